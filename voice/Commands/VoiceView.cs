/*
 * Lays out the voice screen as three stacked cards, for the status, the waiting commands and
 * example phrases, with the stop button in a corner. It holds no logic of its own: VoiceController
 * subscribes to the buttons, fills the command texts and calls Show in each frame.
 */
using Pralix.Host;
using Pralix.Screen;

namespace Pralix.Voice;

public sealed class VoiceView : Page
{
    public readonly Label statusHeading = new() { Font = Theme.Title }, statusText = new() { Color = Theme.DimText, Wrap = true };
    public readonly Label CurrentCommandsText = new() { Font = Theme.Title, Wrap = true, Width = Length.Fill };
    public readonly Label noCommandsText = new(new Phrase("无", "None")) { Font = Theme.Title, Color = Theme.DimText };
    public readonly StopButton urgencyButton = new();

    private readonly Panel ring = new() { Width = 132, Height = 132 };
    private readonly Image microphone = new("microphone", 72);

    public VoiceView() : base(Texts.Of("voice_controll"))
    {
        noCommandsText.Anchor = Anchors.TopLeft;
        var status = Card(new Row(gap: 36) { ring.With(microphone), Lines(statusHeading, statusText) });
        // Both labels share one node and so occupy the same place. The controller shows "None"
        // just while the command text is empty, or the two would overlap.
        var waiting = Card(Lines(
            Heading(new("等待执行的指令", "Waiting commands")),
            new Node { new ScrollView(CurrentCommandsText).Filling(), noCommandsText }.Filling()).Filling());
        // Gives this card the height that the status and the examples leave free.
        waiting.Height = Length.Fill;
        var examples = Card(Lines(
            Heading(new("可以这样说", "Things to say")),
            new Row(gap: 16)
            {
                Example("启动", "Power on"), Example("站起来", "Stand up"), Example("向前走", "Forward"), Example("左转", "Turn left"),
                Example("打个招呼", "Greet"), Example("趴下", "Lie down"), Example("停", "Stop"),
            }));

        // Narrower than the list area, to keep clear of STOP.
        body.Add(new Column(gap: 24) { Width = 1380, Height = Length.Fill }.With(status, waiting, examples));
        // Added to the page itself and not to the body, so it stays out of the column of cards.
        Add(urgencyButton.InCorner(Anchors.TopRight, inward: new(0, 106)));
    }

    /// <summary>
    /// Takes the phrases through the given texts, so the status follows the language that they
    /// stand for.
    /// </summary>
    public void Show(VoiceStatus status, LanguageJson texts)
    {
        (statusHeading.Text, statusText.Text) = (texts[status.Heading], texts[status.Line]);
        (microphone.Sprite, microphone.Tint) = (status.Icon, status.Color);
        ring.Style = new(status.Color.Faded(0.12f), status.Color, Radius: Theme.Round);
    }

    private static Panel Card(Node content)
    {
        // Overwrites any width that the caller has set on the content.
        content.Width = Length.Fill;
        return new Panel { Width = Length.Fill, Style = Theme.Card, Padding = new(ListCard.Inset, 40) }.With(content);
    }

    /// <summary>
    /// Changes the nodes passed in: each loses its own anchor and width, so that all lines start at
    /// the left and fill the column.
    /// </summary>
    private static Column Lines(params Node[] lines)
    {
        foreach (var line in lines)
            (line.Anchor, line.Width) = (Anchors.Left, Length.Fill);
        return new Column(gap: 14) { Width = Length.Fill }.With(lines);
    }

    private static Label Heading(Phrase caption) => new(caption) { Color = Theme.DimText };

    /// <summary>Only Mandarin is recognised, so the English screen gives the words to say and what they mean.</summary>
    private static Label Example(string words, string meaning) =>
        new(new Phrase($"“{words}”", $"{words}\n{meaning}")) { Wrap = true, Align = TextAlign.Center, Width = Length.Fill };
}
