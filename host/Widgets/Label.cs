using System.Numerics;

namespace Pralix.Host;

public enum TextAlign { Left, Center, Right }

/// <summary>A text. What finds no room ends in an ellipsis, so it never runs over its neighbours.</summary>
public sealed class Label(string text = "") : Node
{
    // Layout asks first with the room that there might be, then with the room that there is.
    private TextLayout? latest, before;
    private Dictionary<(char, Font), (string Text, float Width)>? characters;

    public Label(Phrase caption) : this() => Caption = caption;

    /// <summary>The text that the label gets, in the device's language, before the first frame.</summary>
    public Phrase? Caption { get; set; }

    public string Text { get; set => Change(ref field, value); } = text;

    public Font Font { get; set => Change(ref field, value); } = Theme.Body;

    public Color Color { get; set; } = Theme.Text;

    public TextAlign Align { get; set; }

    public bool Wrap { get; init; }

    public int MaxLines { get; init; } = 1000;

    /// <summary>
    /// For a text from elsewhere, of any length: it is shown on one line, each run of line breaks and other control
    /// characters as one blank, and ends in an ellipsis where it finds no room.
    /// </summary>
    public bool OneLine { get; init; }

    /// <summary>For a number that keeps changing: it is drawn digit by digit, so a new value needs no new picture.</summary>
    public bool IsReadout { get; init; }

    /// <summary>Whether some of the text found no room in the last layout.</summary>
    public bool IsCut => LayOut(ContentArea.Width) is var layout && (layout.IsCut || HeightOf(layout) > Bounds.Height + 0.5f);

    protected override Vector2 MeasureContent(float room)
    {
        var layout = LayOut(room);
        return new(MathF.Ceiling(layout.Width), HeightOf(layout));
    }

    protected override void Draw(ICanvas canvas)
    {
        var area = ContentArea;
        var layout = LayOut(area.Width);
        var y = area.Center.Y + (HeightOf(layout) - Font.LineHeight) / 2;
        for (var i = 0; i < layout.Lines.Count; i++, y -= Font.LineHeight)
        {
            var (line, width) = layout.Lines[i];
            var start = new Vector2(area.X + (area.Width - width) * (int)Align / 2, y);
            if (IsReadout)
                DrawCharacters(canvas, line, start);
            else if (line != "")
                canvas.DrawText(line, start, Font, Color);
        }
    }

    private void DrawCharacters(ICanvas canvas, string line, Vector2 at)
    {
        characters ??= [];
        foreach (var character in line)
        {
            if (!characters.TryGetValue((character, Font), out var piece))
                characters[(character, Font)] = piece = ($"{character}", Metrics.TextWidth([character], Font));
            canvas.DrawText(piece.Text, at, Font, Color);
            at.X += piece.Width;
        }
    }

    private float HeightOf(TextLayout layout) => layout.Lines.Count * Font.LineHeight;

    private TextLayout LayOut(float width)
    {
        if (latest?.Suits(width) != true)
            (latest, before) = (before?.Suits(width) == true ? before : NewLayout(width), latest);
        return latest;
    }

    private TextLayout NewLayout(float width) => OneLine
        ? new(TextLayout.OnOneLine(Text), Font, width, wrap: false, maxLines: 1, Metrics)
        : new(Text, Font, width, Wrap, MaxLines, Metrics);

    private void Change<T>(ref T property, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(property, value))
            (property, latest, before) = (value, null, null);
    }
}
