/*
 * Follows the six gas readings from the simulated sensor service to the popup that the emergency
 * button opens. Asking starts with the popup, so the tests press first and then let the clock run
 * until the texts change. When the service fails or falls silent the last readings stay for a
 * while, then turn to dashes until it answers again.
 */
using SensorBridge;

namespace Pralix.Tests.Maintenance;

public sealed class GasPopupTests
{
    private static readonly string[] Live = ["23.5℃", "45.2%RH", "20.9%", "0ppm", "0LEL%", "0.12ppm"];
    private static readonly string[] None = ["--", "--", "--", "--", "--", "--"];

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task Readings_come_from_the_first_showing_on_and_long_ones_fit(bool english)
    {
        await using var app = await AppHarness.LinkedAsync(new() { English = english });
        // Longer than the 1 s between calls, so a request sent before the popup is open would show
        // in the count below.
        await app.Pass(1.5);
        app.Press(app.View.driving.emergencyButton);
        Assert.Equal(None, Readings(app));
        Assert.Equal(0, app.Simulator.Received.Count("GetGasData"));

        await app.Until(() => Readings(app).SequenceEqual(Live));
        Assert.True(app.Simulator.Received.Last<NUllRequest>("GetGasData")!.State);
        app.Look("gas");

        app.Simulator.Robot.Set(s => s with { Gas = new(CarbonMonoxide: 0.1f) });
        // 0.1f widened to double prints all these digits, which gives a long text to check the
        // layout with.
        await app.Until(() => Readings(app)[3] == "0.10000000149011612ppm");
        app.Look("gas-long");
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 3)] // the next call goes out after 1 s and is given up 2 s later
    public async Task A_failing_or_silent_bridge_blanks_the_readings_until_it_answers_again(bool silent, double blankAfter)
    {
        await using var app = await AppHarness.LinkedAsync();
        app.Press(app.View.driving.emergencyButton);
        await app.Until(() => Readings(app).SequenceEqual(Live));

        if (silent)
            app.Simulator.SensorService.FallSilent();
        else
            app.Simulator.SensorService.Fail();
        // Looks half a second before and after the limit: a silent service still shows values at
        // 2.5 s and none at 3.5 s.
        await app.Pass(blankAfter - 0.5);
        Assert.Equal(Live, Readings(app));
        await app.Pass(1);
        await app.UntilWithoutClock(() => Readings(app).SequenceEqual(None));

        app.Simulator.SensorService.Recover();
        await app.Until(() => Readings(app).SequenceEqual(Live));
    }

    /// <summary>
    /// The order must be that of Live, as the texts are compared by position.
    /// </summary>
    private static string[] Readings(AppHarness app)
    {
        var gas = app.App.Gas.View;
        return LabSteps.Texts(
            [gas.Temperature_data, gas.Humidity_data, gas.Oxygen_data, gas.Carbon_Monoxide_data, gas.Propane_data, gas.VOC_data]);
    }
}
