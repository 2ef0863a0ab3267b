namespace Pralix.Host;

/// <summary>The app's look. No text is under 24 units, and nothing to press under 60.</summary>
public static class Theme
{
    public static readonly Color Ground = Color.Rgb(0x0D1117), Surface = Color.Rgb(0x161C26), Line = Color.Rgb(0x2B3442);
    public static readonly Color Text = Color.Rgb(0xF2F5F9), DimText = Color.Rgb(0x9AA7B8);

    /// <summary>For what cannot be used, and for a figure that is no longer current.</summary>
    public static readonly Color Faint = DimText.Faded(0.45f);

    public static readonly Color Accent = Color.Rgb(0x3FA9F5), Good = Color.Rgb(0x3DD68C), Warning = Color.Rgb(0xF5B83D);

    /// <summary>
    /// As a solid area this is kept for STOP; a fault is shown in <see cref="Fault"/>, as a text or an outline.
    /// </summary>
    public static readonly Color Stop = Color.Rgb(0xE5484D), Fault = Color.Rgb(0xFF7B7F);

    public static readonly Font Small = new(24), Body = new(28), Large = new(34);
    public static readonly Font Strong = new(28, FontWeight.SemiBold), Title = new(40, FontWeight.SemiBold);

    public static readonly BoxStyle Card = new(Surface, Line, Radius: 24), Chip = new(Surface, Line, Radius: 16);

    /// <summary>Behind a dialog.</summary>
    public static readonly BoxStyle Shade = new(Color.Black.Faded(0.6f));

    /// <summary>A radius that makes a pill or a circle of any box.</summary>
    public const float Round = 10_000;
}
