using Pralix.Host;

namespace Pralix.Tests.Support;

public sealed class FakeTextInput : ITextInput
{
    public string Clipboard { get; set; } = "";

    public bool IsEditing { get; private set; }

    public void BeginEditing(Rect field, bool masked) => IsEditing = true;

    public void EndEditing() => IsEditing = false;
}
