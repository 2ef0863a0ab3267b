/*
 * Sets up the robot's gRPC services on their fixed ports and gives each a ServiceControl through
 * which it can be made to fail. AddRpcServices has to run before the service properties are read,
 * since it is what fills them. Each service is registered by Offer, which puts a CallGate with
 * that service's control in front of its calls.
 */
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.Extensions.DependencyInjection;

namespace Pralix.Simulator;

public sealed partial class RobotSimulator
{
    public const int CommandPort = 48053, StatePort = 48054, PtzPort = 48057, MiddlewarePort = 50051;

    public ServiceControl CommandService { get; private set; }

    public ServiceControl StateService { get; private set; }

    public ServiceControl PtzService { get; private set; }

    public ServiceControl MiddlewareService { get; private set; }

    public ServiceControl SensorService { get; private set; }

    /// <summary>
    /// Built anew at each read from the properties, so it needs no upkeep of its own.
    /// </summary>
    public IReadOnlyList<ServiceControl> Services => [CommandService, StateService, PtzService, MiddlewareService, SensorService];

    /// <summary>The service that offers an rpc of that name; null for none.</summary>
    public ServiceControl? ServiceOf(string rpc) => rpc switch
    {
        _ when Rcentry.CmdIssuanceEntry.Descriptor.FindMethodByName(rpc) is not null => CommandService,
        _ when Rcentry.StateFeedbackEntry.Descriptor.FindMethodByName(rpc) is not null => StateService,
        _ when Hpdentry.HikPtzDriverEntry.Descriptor.FindMethodByName(rpc) is not null => PtzService,
        _ when global::Robot.Middleware.RobotServiceMiddleware.Descriptor.FindMethodByName(rpc) is not null => MiddlewareService,
        _ when SensorBridge.SensorBridge.Descriptor.FindMethodByName(rpc) is not null => SensorService,
        _ => null,
    };

    /// <summary>Texts by file name that are served in place of the version files made from the robot's state.</summary>
    public ConcurrentDictionary<string, string> VersionFiles { get; } = new();

    public RobotLogs Logs { get; } = new();

    /// <summary>
    /// Tells the compiler that these properties are set once the method returns. A service added to
    /// the class needs its name here too.
    /// </summary>
    [MemberNotNull(nameof(CommandService), nameof(StateService), nameof(PtzService))]
    [MemberNotNull(nameof(MiddlewareService), nameof(SensorService))]
    private void AddRpcServices()
    {
        CommandService = Offer(new CommandRpcs(Robot), Port(Address, CommandPort));
        StateService = Offer(new StateRpcs(Robot, Logs), Port(Address, StatePort));
        PtzService = Offer(new PtzRpcs(Robot), Port(PtzAddress, PtzPort));
        // One server carries both the middleware and the sensor bridge. Stopping it through either
        // control takes both down, while failures set on a control stay with its own service.
        var shared = Port(Address, MiddlewarePort);
        MiddlewareService = Offer(new MiddlewareRpcs(this), shared);
        SensorService = Offer(new SensorRpcs(Robot), shared);

        // gRPC runs over HTTP/2, and without TLS a port cannot negotiate the version, so it offers
        // this one alone.
        WebServer Port(string address, int port) =>
            Serve(new WebServer(address, port, listen => listen.Protocols = HttpProtocols.Http2));
    }

    private ServiceControl Offer<T>(T service, WebServer port) where T : class
    {
        var control = new ServiceControl(port, Time);
        // Registering the instance as a singleton makes all calls share it; gRPC would otherwise
        // create a service object per call. The interceptor is added for T only, so two services
        // on one port keep separate gates.
        port.AddServices(services => services.AddSingleton(service).AddGrpc()
            .AddServiceOptions<T>(options => options.Interceptors.Add<CallGate>(control, Received)));
        port.Map(app => app.MapGrpcService<T>());
        return control;
    }
}
