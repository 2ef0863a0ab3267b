using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Pralix.Host;
using Pralix.Media;

namespace Pralix.Simulator;

/// <summary>What a garbling server sends after each login, in place of the robot's introduction and offer.</summary>
public enum Garbling
{
    None,

    /// <summary>Frames that are not Socket.IO, and peer messages that are not JSON.</summary>
    Malformed,

    /// <summary>One peer message of 10 MB.</summary>
    Huge,

    /// <summary>An offer whose session description cannot be read.</summary>
    BrokenOffer,

    /// <summary>25,000 unreadable peer messages in 5 s.</summary>
    Flood,
}

/// <summary>The robot's signalling server, with the peer behind it that offers first-person video to whoever logs in.</summary>
public sealed class SignallingServer : ISimulatedServer
{
    public const int Port = 8096;

    private readonly WebServer web;
    private readonly string? certificatePath;
    private X509Certificate2? certificate;
    private volatile SignallingConnection? newest;
    private int logins;

    internal SignallingServer(string address, string? dataFolder, SimulatedCamera camera, Log log)
    {
        Url = $"https://{address}:{Port}";
        certificatePath = dataFolder is null ? null : Path.Combine(dataFolder, "signalling.pem");
        web = new(address, Port, listen => listen.UseHttps(https => https.ServerCertificateSelector = (_, _) => certificate));
        web.Map(app => app.UseWebSockets().Run(async http =>
        {
            if (http.Request.Path != "/socket.io/" || http.Request.Query["EIO"] != $"{EngineVersion}"
                || !http.WebSockets.IsWebSocketRequest)
            {
                http.Response.StatusCode = StatusCodes.Status400BadRequest;
                return;
            }
            using var channel = new SocketIoChannel(await http.WebSockets.AcceptWebSocketAsync());
            await (newest = new(this, channel, camera, log)).RunAsync(http.RequestAborted);
        }));
    }

    public string Url { get; }

    /// <summary>3 or 4; the other is turned down.</summary>
    public int EngineVersion { get; set; } = 3;

    public TimeSpan PingInterval { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>Who the video is offered by.</summary>
    public string PeerName { get; set; } = "Robot";

    /// <summary>When set, every login is refused with this code.</summary>
    public int? LoginError { get; set; }

    /// <summary>When set, every login is accepted and then dropped at once with a server-disconnect.</summary>
    public bool DropsEachLogin { get; set; }

    /// <summary>When set, every login is taken and never answered, while the connection stays up.</summary>
    public bool SilentLogin { get; set; }

    public Garbling Garbling { get; set; }

    /// <summary>Counts the logins asked for, refused and dropped ones too.</summary>
    public int Logins => Volatile.Read(ref logins);

    /// <summary>What clients have sent to the peer.</summary>
    public Recent<PeerMessage> Received { get; } = [];

    /// <summary>The connection of the client that came last.</summary>
    public SignallingConnection Client => newest ?? throw new InvalidOperationException("No client has connected.");

    public Task StartAsync()
    {
        certificate ??= LoadCertificate();
        if (certificate is null)
            ChangeCertificate();
        return web.StartAsync();
    }

    public Task StopAsync() => web.StopAsync();

    internal void CountLogin() => Interlocked.Increment(ref logins);

    /// <summary>Makes a new self-signed certificate, as a reinstalled robot does.</summary>
    public void ChangeCertificate()
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var now = DateTimeOffset.UtcNow;
        certificate = new CertificateRequest("CN=Pralix simulator", key, HashAlgorithmName.SHA256)
            .CreateSelfSigned(now.AddDays(-1), now.AddYears(20));
        if (certificatePath is not null)
        {
            var pem = $"{certificate.ExportCertificatePem()}\n{key.ExportPkcs8PrivateKeyPem()}\n";
            AtomicFile.Write(certificatePath, Encoding.ASCII.GetBytes(pem), ownerOnly: true);
        }
    }

    private X509Certificate2? LoadCertificate()
    {
        try
        {
            return File.Exists(certificatePath) ? X509Certificate2.CreateFromPemFile(certificatePath) : null;
        }
        catch (CryptographicException e)
        {
            throw new SimulatorException($"{certificatePath} is damaged; delete it to have a new certificate made.", e);
        }
    }
}
