using System.Net.Security;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using System.Text;

namespace Pralix.Media;

/// <summary>Trusts a robot's self-signed certificate at first use, and from then on no other on that robot's network.</summary>
internal sealed class CertificateMemory(string dataFolder, string networkName, Log log)
{
    private readonly string path = Path.Combine(dataFolder, "certificates", $"robot-{Uri.EscapeDataString(networkName)}.sha256");

    /// <returns>Why the certificate is refused, or null.</returns>
    public string? Check(X509Certificate? certificate, SslPolicyErrors errors)
    {
        if (errors == SslPolicyErrors.None)
            return null;
        if (certificate is null)
            return "The server showed no certificate.";
        var fingerprint = certificate.GetCertHashString(HashAlgorithmName.SHA256);
        try
        {
            if (File.Exists(path))
            {
                return File.ReadAllText(path).Trim().Equals(fingerprint, StringComparison.OrdinalIgnoreCase)
                    ? null
                    : $"The certificate of the robot on \"{networkName}\" has changed and is refused. " +
                      $"If the robot was replaced or reinstalled, forget the old one by deleting {path}";
            }
            AtomicFile.Write(path, Encoding.ASCII.GetBytes(fingerprint + "\n"));
            log.Debug($"Remembered the certificate of the robot on \"{networkName}\": SHA-256 {fingerprint}");
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"The robot's certificate cannot be checked: {e.Message}";
        }
    }
}
