namespace Pralix.Simulator;

/// <summary>Something that listens while the simulator runs.</summary>
public interface ISimulatedServer
{
    /// <summary>Ends once the port is open.</summary>
    /// <exception cref="SimulatorException">The port is taken.</exception>
    Task StartAsync();

    /// <summary>Closes the port and drops every connection. Does nothing unless the server runs.</summary>
    Task StopAsync();
}
