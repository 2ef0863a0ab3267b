/*
 * Lays out the gas popup as a title above a row of paired cells, each with a dim name over its
 * value. The constructor builds the tree once; afterwards EmergencyDemo only changes the text of
 * the public value labels.
 */
using Pralix.Host;

namespace Pralix.Maintenance;

/// <summary>What stands in the driving panel's gas popup.</summary>
public sealed class GasView : Column
{
    /// <summary>
    /// Both the text before the first reading and what EmergencyDemo puts back when a reading is
    /// lost.
    /// </summary>
    public const string NoReading = "--";

    /// <summary>
    /// Field initializers run before the constructor's body, so the labels exist by the time the
    /// cells take them in.
    /// </summary>
    public readonly Label Temperature_data = Value(), Humidity_data = Value(), Oxygen_data = Value();
    public readonly Label Carbon_Monoxide_data = Value(), Propane_data = Value(), VOC_data = Value();

    /// <summary>Nothing asks the bridge for a position, so these are not shown.</summary>
    public readonly Label Longitude_data = Value(), Longitudinal_Hemispheres_data = Value();
    public readonly Label Latitude_data = Value(), Latitudinal_Hemispheres_data = Value();

    /// <summary>Wide and low, to fit between STOP and the right stick.</summary>
    public GasView() : base(gap: 14)
    {
        Padding = new(8, 0);
        var position = Pair(
            Cell(new("经度", "Longitude"), Longitude_data, Longitudinal_Hemispheres_data),
            Cell(new("纬度", "Latitude"), Latitude_data, Latitudinal_Hemispheres_data));
        // Hidden but still added below, so the position labels keep their place in the tree.
        position.Shown = false;
        Add(
            new Label(new Phrase("气体传感器", "Gas Sensor")) { Font = Theme.Strong, Anchor = Anchors.Left },
            new Row(gap: 32).With(
                Pair(Cell(new("温度", "Temperature"), Temperature_data), Cell(new("湿度", "Humidity"), Humidity_data)),
                Pair(Cell(new("氧气", "Oxygen"), Oxygen_data), Cell(new("一氧化碳", "Carbon Monoxide"), Carbon_Monoxide_data)),
                Pair(Cell(new("丙烷", "Propane"), Propane_data), Cell(new("VOC", "VOC"), VOC_data)),
                position));
    }

    private static Label Value() => new(NoReading) { Font = Theme.Strong };

    /// <summary>
    /// The width is a minimum, so that short values do not make a column narrower than 150.
    /// </summary>
    private static Column Pair(Node upper, Node lower) => new Column(gap: 14) { MinWidth = 150 }.With(upper, lower);

    /// <summary>
    /// Takes one value or several side by side, as longitude does with its hemisphere.
    /// </summary>
    private static Column Cell(Phrase name, params ReadOnlySpan<Node> values) => new Column { Anchor = Anchors.Left }.With(
        new Label(name) { Font = Theme.Small, Color = Theme.DimText, Anchor = Anchors.Left },
        new Row(gap: 12) { Anchor = Anchors.Left }.With(values));
}
