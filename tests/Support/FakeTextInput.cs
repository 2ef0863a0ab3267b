using Pralix.Host;

namespace Pralix.Tests.Support;

public sealed class FakeTextInput : ITextInput
{
    public string Clipboard { get; set; } = "";

    public bool IsEditing { get; private set; }

    /// <summary>Whether the field being edited was said to hold a secret, which an input method must not keep.</summary>
    public bool IsMasked { get; private set; }

    public void BeginEditing(Rect field, bool masked) => (IsEditing, IsMasked) = (true, masked);

    public void EndEditing() => (IsEditing, IsMasked) = (false, false);
}
