/*
 * Creates a uniquely named temporary folder at construction and deletes it with its contents on
 * disposal.
 */
namespace Pralix.Tests.Support;

public sealed class TempFolder : IDisposable
{
    public string Path { get; } = Directory.CreateTempSubdirectory("pralix-test-").FullName;

    public string this[string name] => System.IO.Path.Combine(Path, name);

    public void Dispose() => Directory.Delete(Path, recursive: true);
}
