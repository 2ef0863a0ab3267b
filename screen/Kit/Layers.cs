namespace Pralix.Screen;

/// <summary>What lies over what inside one panel, from the bottom up. Ordinary controls are at 0.</summary>
public static class Layers
{
    public const int Backdrop = -20, Video = -10, Popup = 10, Notice = 20, Page = 30, Dialog = 40, Overlay = 50;

    /// <summary>The exit question, which the window's close button can bring up whatever is shown.</summary>
    public const int ExitQuestion = 60;

    /// <summary>Nothing on the driving panel lies above this.</summary>
    public const int Stop = 100;
}
