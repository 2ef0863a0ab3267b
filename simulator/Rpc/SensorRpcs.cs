/*
 * Reports the gas readings held in the robot's state.
 */
using Grpc.Core;
using SensorBridge;

namespace Pralix.Simulator;

internal sealed class SensorRpcs(RobotModel robot) : SensorBridge.SensorBridge.SensorBridgeBase
{
    public override Task<GasData> GetGasData(NUllRequest request, ServerCallContext _)
    {
        // Read once, so that all values in the reply belong to the same state.
        var gas = robot.State.Gas;
        return Task.FromResult(new GasData
        {
            Temperature = gas.Temperature,
            Humidity = gas.Humidity,
            Oxygen = gas.Oxygen,
            CarbonMonoxide = gas.CarbonMonoxide,
            Propane = gas.Propane,
            Voc = gas.Voc,
        });
    }
}
