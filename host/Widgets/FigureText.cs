namespace Pralix.Host;

/// <summary>
/// The text of a figure that is shown in every frame. It is made anew only when the figure changes, so that a frame in
/// which nothing changed builds no string. Figures count as equal only bit for bit, as 0 and -0 may read differently.
/// </summary>
public sealed class FigureText(Func<float, string> format)
{
    private int? shownBits;
    private string text = "";

    public string Of(float figure)
    {
        var bits = BitConverter.SingleToInt32Bits(figure);
        if (bits != shownBits)
            (shownBits, text) = (bits, format(figure));
        return text;
    }
}
