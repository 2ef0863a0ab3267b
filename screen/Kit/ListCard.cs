using System.Numerics;
using Pralix.Host;

namespace Pralix.Screen;

/// <summary>A card of rows, with a line between each two that are shown.</summary>
public sealed class ListCard : Column
{
    public const float RowHeight = 150, Inset = 50;

    public ListCard(params ReadOnlySpan<Node> rows)
    {
        (Width, Style) = (Length.Fill, Theme.Card);
        Add(rows);
    }

    /// <summary>A row with its title at the left and its controls at the right.</summary>
    public static Row Item(Phrase title, params ReadOnlySpan<Node> controls) =>
        NewRow().With(new Label(title) { Font = Theme.Large, Width = Length.Fill }).With(controls);

    /// <summary>A row that opens another page.</summary>
    public static Button Link(string icon, Phrase title) =>
        new Button { Look = ButtonLook.Bare with { Box = new(default, Radius: Theme.Card.Radius) }, Width = Length.Fill }.With(
            NewRow().With(
                new Image(icon, 48) { Tint = Theme.Accent },
                new Label(title) { Font = Theme.Large, Width = Length.Fill },
                new Image("forward", 38) { Tint = Theme.DimText }));

    /// <summary>The card in a view that fills a page's list area.</summary>
    public ScrollView Scrolling() => new(this) { Width = Length.Fill, Height = Length.Fill };

    /// <summary>A line above each shown row but the first. In every frame, so without a query.</summary>
    protected override void DrawOverChildren(ICanvas canvas)
    {
        var first = true;
        for (var i = 0; i < Children.Count; i++)
        {
            if (Children[i] is not { Shown: true } row)
                continue;
            var line = Rect.Around(new Vector2(Bounds.Center.X, row.Bounds.Top), Bounds.Width - 2 * Inset, 2);
            if (!first)
                canvas.DrawBox(line, new(Theme.Line));
            first = false;
        }
    }

    private static Row NewRow() => new(gap: 28) { Width = Length.Fill, Height = RowHeight, Padding = new(Inset, 0) };
}
