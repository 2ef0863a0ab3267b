namespace Pralix.Host;

/// <summary>A key by its place on the keyboard, named as on a US layout.</summary>
public enum Key
{
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Space, Return, Escape, Tab, Backspace, UpArrow, DownArrow, LeftArrow, RightArrow, PageUp, PageDown,
}

/// <summary>What a key or shortcut means to a text field.</summary>
public enum EditCommand
{
    Left, Right, Home, End, Backspace, Delete, SelectAll, Copy, Cut, Paste,

    /// <summary>Ends the editing.</summary>
    Finish,

    /// <summary>Ends the editing and presses the form's confirming button, if it can be pressed.</summary>
    Confirm,

    /// <summary>Edits the form's next or previous text field, in the order of the screen.</summary>
    Next, Previous,
}
