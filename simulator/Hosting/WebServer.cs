using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;

namespace Pralix.Simulator;

/// <summary>One HTTP port that can be closed and opened again. It logs nothing and reads no configuration.</summary>
/// <param name="listen">Chooses the protocol or TLS; plain HTTP/1.1 without it.</param>
public sealed class WebServer(string address, int port, Action<ListenOptions>? listen = null) : ISimulatedServer
{
    private readonly List<Action<IServiceCollection>> services = [];
    private readonly List<Action<WebApplication>> routes = [];
    private WebApplication? running;

    public void AddServices(Action<IServiceCollection> add) => services.Add(add);

    /// <summary>Adds routes or middleware; the action runs anew at every start.</summary>
    public void Map(Action<WebApplication> map) => routes.Add(map);

    public async Task StartAsync()
    {
        if (running is not null)
            return;
        var app = Build();
        try
        {
            await app.StartAsync();
            running = app;
        }
        catch (Exception e) when (e is IOException or SocketException)
        {
            await app.DisposeAsync();
            var reason = e.InnerException is AddressInUseException
                ? "is taken; is another simulator running?"
                : $"cannot be opened: {e.Message}";
            throw new SimulatorException($"Port {port} on {address} {reason}", e);
        }
    }

    public async Task StopAsync()
    {
        if (Interlocked.Exchange(ref running, null) is not { } app)
            return;
        // No grace for open calls: a robot that goes away gives none.
        await app.StopAsync(new CancellationToken(canceled: true));
        await app.DisposeAsync();
    }

    private WebApplication Build()
    {
        var builder = WebApplication.CreateEmptyBuilder(new() { ContentRootPath = AppContext.BaseDirectory });
        builder.WebHost.UseKestrelCore().ConfigureKestrel(kestrel =>
        {
            // Transfers run to gigabytes, and tests hold them up on purpose.
            kestrel.Limits.MaxRequestBodySize = null;
            kestrel.Limits.MinRequestBodyDataRate = kestrel.Limits.MinResponseDataRate = null;
            kestrel.Listen(IPAddress.Parse(address), port, options => listen?.Invoke(options));
        });
        builder.Services.AddRouting().AddSingleton<IHostLifetime, NoSignals>();
        services.ForEach(add => add(builder.Services));
        var app = builder.Build();
        routes.ForEach(map => map(app));
        return app;
    }

    /// <summary>The usual lifetime would take over Ctrl-C and SIGTERM for the whole process.</summary>
    private sealed class NoSignals : IHostLifetime
    {
        public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

        public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    }
}
