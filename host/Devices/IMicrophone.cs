namespace Pralix.Host;

public interface IMicrophone
{
    /// <summary>Samples per second of what a microphone delivers, in one channel.</summary>
    const int SampleRate = 16_000;

    IReadOnlyList<string> Devices { get; }

    /// <summary>Listens until the result is disposed, and hands over what it hears on the UI thread.</summary>
    /// <param name="device">One of <see cref="Devices"/>, or null for the default.</param>
    /// <exception cref="IOException">There is no such microphone, or it cannot be opened.</exception>
    IDisposable Listen(string? device, Action<float[]> heard);
}
