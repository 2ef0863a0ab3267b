namespace Pralix.Host;

/// <summary>The system's side of a text field.</summary>
public interface ITextInput
{
    string Clipboard { get; set; }

    /// <summary>Starts delivering typed text. An input method shows its candidates beside the field.</summary>
    void BeginEditing(Rect field, bool masked);

    void EndEditing();
}
