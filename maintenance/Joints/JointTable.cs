/*
 * Lays out a fixed grid of joints and lets callers change its texts and colours in place; it asks
 * the robot for nothing itself. The constructor makes the rows once, splits them over two cards
 * and keeps the heading labels, so later updates write into existing labels instead of building
 * new ones. JointsDataPanel feeds it: SetTitles for the headings, SetValues for the figures and
 * SetState for choice and fault, all by joint number. A press on a row is handled outside too,
 * through its Clicked event.
 */
using System.Numerics;
using Pralix.Host;

namespace Pralix.Maintenance;

/// <summary>
/// Three values of each of the 18 joints, on two cards. A joint goes by its number alone: the robot does not say where
/// on its body a number sits, and a guess would send someone to the wrong encoder.
/// </summary>
public sealed class JointTable : Row
{
    /// <summary>
    /// 18 / 2 gives 9 rows on a card, and a rule above each third row: rows 0, 3 and 6 of the card.
    /// </summary>
    private const int RowsPerRule = 3, JointsPerCard = JointMask.JointCount / 2;

    /// <summary>
    /// One set of three headings for each card. The cards hold these same labels, which is how
    /// SetTitles reaches them after construction.
    /// </summary>
    private readonly Label[][] titles = [Cells(Theme.Small), Cells(Theme.Small)];

    public JointTable() : base(gap: 24)
    {
        Width = Height = Length.Fill;
        // The index in Rows must stay the joint number, since callers index it by joint. Chunks of
        // 9 put joints 0 to 8 on the first card and 9 to 17 on the second; Zip would silently drop
        // a third chunk.
        Rows = [.. Enumerable.Range(0, JointMask.JointCount).Select(joint => new JointRow(joint))];
        foreach (var (heads, rows) in titles.Zip(Rows.Chunk(JointsPerCard)))
            Add(new Card(heads, rows));
    }

    /// <summary>By joint number.</summary>
    public IReadOnlyList<JointRow> Rows { get; }

    public void SetTitles(params ReadOnlySpan<string> texts)
    {
        foreach (var heads in titles)
            Write(heads, texts);
    }

    /// <summary>
    /// The cells set the count: fewer than three texts throws, and any beyond the third are
    /// ignored.
    /// </summary>
    private static void Write(Label[] cells, ReadOnlySpan<string> texts)
    {
        for (var i = 0; i < cells.Length; i++)
            cells[i].Text = texts[i];
    }

    private static Label[] Cells(Font font, bool forValues = false) =>
    [
        .. Enumerable.Range(0, 3).Select(_ => new Label(forValues ? "--" : "")
        {
            Font = font,
            Color = Theme.DimText,
            Align = TextAlign.Right,
            Width = Length.Fill,
            IsReadout = forValues,
        }),
    ];

    /// <summary>
    /// Headings and joint rows both come through here, so the same name width and padding keep the
    /// value columns under their titles.
    /// </summary>
    private static Row Line(Node name, Label[] cells)
    {
        name.Width = 210;
        return new Row { Width = Length.Fill, Padding = new(14, 0) }.With([name, .. cells]);
    }

    /// <summary>One joint. A press chooses it for an encoder reset, or takes that back.</summary>
    public sealed class JointRow : Button
    {
        private static readonly ButtonLook ChosenLook = new(new(Theme.Warning.Faded(0.12f), Radius: 16), Theme.Text);

        private readonly Label[] cells = JointTable.Cells(Theme.Body, forValues: true);
        private readonly Image mark = new("joints/unchosen", 30) { Tint = Theme.DimText };
        private readonly Image faultSign = new("icon_error_white", 28) { Tint = Theme.Fault, Shown = false };

        internal JointRow(int joint)
        {
            (Width, Height, Look) = (Length.Fill, Length.Fill, ButtonLook.Bare);
            var name = new Label(new Phrase($"关节 {joint}", $"Joint {joint}")) { Width = 120 };
            Add(Line(new Row(gap: 14) { mark, name, faultSign }, cells));
        }

        /// <summary>Position, velocity and torque, or the three temperatures.</summary>
        public IReadOnlyList<Label> Cells => cells;

        public void SetValues(params ReadOnlySpan<string> texts) => Write(cells, texts);

        /// <param name="faulty">Null before the robot has said.</param>
        public void SetState(bool chosen, bool? faulty)
        {
            // A choice outranks a fault in the colour of the values, so the fault sign is set
            // apart from it: a chosen, faulty joint has warning-coloured values and still shows
            // its sign. An unknown state gives dim values and no sign.
            Look = chosen ? ChosenLook : ButtonLook.Bare;
            (mark.Sprite, mark.Tint) = chosen ? ("joints/chosen", Theme.Warning) : ("joints/unchosen", Theme.DimText);
            faultSign.Shown = faulty == true;
            var color = chosen ? Theme.Warning
                : faulty switch { true => Theme.Fault, false => Theme.Good, null => Theme.DimText };
            foreach (var cell in cells)
                cell.Color = color;
        }
    }

    private sealed class Card : Column
    {
        private readonly JointRow[] rows;

        public Card(Label[] titles, JointRow[] rows)
        {
            this.rows = rows;
            (Width, Height, Style, Padding) = (Length.Fill, Length.Fill, Theme.Card, new(14, 4, 14, 12));
            var head = Line(new Label(new Phrase("关节", "Joint")) { Font = Theme.Small, Color = Theme.DimText }, titles);
            head.Height = 68;
            Add(head);
            Add(rows);
        }

        protected override void DrawOverChildren(ICanvas canvas)
        {
            // Drawn from the rows' current bounds, so the rules follow the layout. The width less
            // 56, centred, leaves 28 free on either side.
            for (var i = 0; i < rows.Length; i += RowsPerRule)
            {
                var line = Rect.Around(new Vector2(Bounds.Center.X, rows[i].Bounds.Top), Bounds.Width - 56, 2);
                canvas.DrawBox(line, new(Theme.Line));
            }
        }
    }
}
