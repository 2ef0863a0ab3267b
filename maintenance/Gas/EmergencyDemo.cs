/*
 * Polls the gas sensor bridge in the background and shows the latest reading on the UI's labels.
 * Setup starts Poll, which puts each reply, or null after a failed call, into streamCall;
 * FrameStep picks it up from there and rewrites the labels when it has changed. The two sides
 * share only that field. OnTeardown cancels the token, which ends the polling and closes its
 * channel.
 */
using System.Globalization;
using Grpc.Core;
using Microsoft.Extensions.Logging;
using Pralix.Host;
using Pralix.Link;
using Pralix.Screen;
using SensorBridge;
using static SensorBridge.SensorBridge;

namespace Pralix.Maintenance;

/// <summary>The gas popup. From its first showing on, it asks the sensor bridge once a second, also while it is hidden.</summary>
public sealed class EmergencyDemo(Node emergency_demo, ScreenContext context) : BasePanel(emergency_demo, context)
{
    public const int port = 50051;

    private static readonly TimeSpan Period = TimeSpan.FromSeconds(1);

    private readonly CancellationTokenSource ended = new();
    private GasData? shown;
    /// <summary>
    /// Volatile since Poll writes it from other threads. A reading is replaced whole, so a frame
    /// never mixes two.
    /// </summary>
    private volatile GasData? streamCall;

    public GasView View { get; } = new();

    /// <summary>
    /// A non-empty setting wins over the perception host. It is read once, when the panel is made.
    /// </summary>
    public string robotIPAddress { get; } =
        context.Settings.SensorBridgeHost is not "" and var host ? Utils.NormalizeHost(host) : context.Utils.PERCEPTION_HOST_IP;

    /// <summary>The latest reading. Null before the first and after a failed call: an old one must not pass for live.</summary>
    public GasData? mStreamCall => streamCall;

    /// <summary>Fills the labels once a second, as the frame step does, and logs the temperature.</summary>
    public async Task ReceiveResponses()
    {
        while (!ended.IsCancellationRequested)
        {
            FrameStep();
            Log.Trace($"EmergencyDemo temperature: {shown?.Temperature}");
            // Without ConfigureAwait(false), as the next pass writes labels again.
            await Clock.Delay(Period);
        }
    }

    protected override void OnCreate() => Node.Add(View);

    protected override void Setup()
    {
        Poll(ended.Token).Forget(Log);
        Log.Debug("EmergencyDemo Start last");
    }

    protected override void FrameStep()
    {
        // Read once, so that the reading compared is also the one shown, even if Poll replaces it
        // meanwhile.
        var gas = streamCall;
        if (ReferenceEquals(gas, shown))
            return;
        shown = gas;
        Show(View.Temperature_data, gas?.Temperature, "℃");
        Show(View.Humidity_data, gas?.Humidity, "%RH");
        Show(View.Oxygen_data, gas?.Oxygen, "%");
        Show(View.Carbon_Monoxide_data, gas?.CarbonMonoxide, "ppm");
        Show(View.Propane_data, gas?.Propane, "LEL%");
        Show(View.VOC_data, gas?.Voc, "ppm");
    }

    protected override void OnTeardown()
    {
        Log.Debug("EmergencyDemo ends");
        ended.Cancel();
    }

    /// <summary>
    /// Zero is a reading and shows as "0ppm"; only null gives "--". The invariant culture keeps the
    /// decimal point on every device.
    /// </summary>
    private static void Show(Label label, double? reading, string unit) =>
        label.Text = reading is { } value ? value.ToString(CultureInfo.InvariantCulture) + unit : GasView.NoReading;

    private async Task Poll(CancellationToken end)
    {
        Log.Debug("EmergencyDemo start connect bridge grpc");
        using var channel = new RobotChannel(robotIPAddress, port, RobotChannel.SmallReplies, dropWhenUnacknowledged: true);
        var bridge = new SensorBridgeClient(channel.Invoker);
        Log.Debug("EmergencyDemo end connect bridge grpc");

        string? lastFailure = null;
        while (true)
        {
            // The wait comes first, so a failed call is not retried at once either. Cancelling
            // throws here, which leaves the loop and disposes the channel.
            await Task.Delay(Period, Context.Time, end).ConfigureAwait(false);
            Log.Trace("EmergencyDemo GetGasData");
            try
            {
                var call = CallLimit.Run(options => bridge.GetGasDataAsync(new() { State = true }, options), Context.Time, end);
                streamCall = await call.ConfigureAwait(false);
                lastFailure = null;
            }
            catch (RpcException e)
            {
                // Closing can surface as an RpcException from the call under way; without this
                // check it would be logged as a failure.
                end.ThrowIfCancellationRequested();
                streamCall = null;
                // Only a change of message warns: ten equal failures in a row give one warning and
                // nine traces. A success resets this.
                var level = e.Message == lastFailure ? LogLevel.Trace : LogLevel.Warning;
                Log.Write(level, $"EmergencyDemo GetGasData failed: {CallFailure.Reason(e)}");
                lastFailure = e.Message;
            }
        }
    }
}
