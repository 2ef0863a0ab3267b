namespace Pralix.Simulator;

/// <summary>Servers that stop and start together, as the computer that runs them does.</summary>
public sealed class ServerGroup(string name, IReadOnlyList<ISimulatedServer> servers) : ISimulatedServer
{
    /// <summary>From <see cref="StopAsync"/> to <see cref="StartAsync"/>.</summary>
    public bool IsStopped { get; private set; }

    public async Task StartAsync()
    {
        await Task.WhenAll(servers.Select(server => Task.Run(server.StartAsync)));
        IsStopped = false;
    }

    public async Task StopAsync()
    {
        IsStopped = true;
        await Task.WhenAll(servers.Select(server => Task.Run(server.StopAsync)));
    }

    public override string ToString() => name;
}
