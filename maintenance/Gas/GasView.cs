using Pralix.Host;

namespace Pralix.Maintenance;

/// <summary>What stands in the driving panel's gas popup.</summary>
public sealed class GasView : Column
{
    public const string NoReading = "--";

    public readonly Label Temperature_data = Value(), Humidity_data = Value(), Oxygen_data = Value();
    public readonly Label Carbon_Monoxide_data = Value(), Propane_data = Value(), VOC_data = Value();

    /// <summary>Nothing asks the bridge for a position, so these are not shown.</summary>
    public readonly Label Longitude_data = Value(), Longitudinal_Hemispheres_data = Value();
    public readonly Label Latitude_data = Value(), Latitudinal_Hemispheres_data = Value();

    public GasView() : base(gap: 20)
    {
        MinWidth = 440;
        Add(
            new Label(new Phrase("气体传感器", "Gas Sensor")) { Font = Theme.Strong, Anchor = Anchors.Left },
            Line(new("温度", "Temperature"), Temperature_data),
            Line(new("湿度", "Humidity"), Humidity_data),
            Line(new("氧气", "Oxygen"), Oxygen_data),
            Line(new("一氧化碳", "Carbon Monoxide"), Carbon_Monoxide_data),
            Line(new("丙烷", "Propane"), Propane_data),
            Line(new("VOC", "VOC"), VOC_data),
            new Column(gap: 20) { Width = Length.Fill, Shown = false }.With(
                Line(new("经度", "Longitude"), Longitude_data, Longitudinal_Hemispheres_data),
                Line(new("纬度", "Latitude"), Latitude_data, Latitudinal_Hemispheres_data)));
    }

    private static Label Value() => new(NoReading) { Font = Theme.Strong, Align = TextAlign.Right };

    private static Row Line(Phrase name, params ReadOnlySpan<Node> values) =>
        new Row(gap: 32) { Width = Length.Fill }
            .With(new Label(name) { Color = Theme.DimText, Width = Length.Fill })
            .With(values);
}
