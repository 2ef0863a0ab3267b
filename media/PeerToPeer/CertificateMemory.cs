using System.Net.Security;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using System.Text;

namespace Pralix.Media;

/// <summary>Why a certificate is refused: the line for the log, and what the operator is to be told.</summary>
/// <param name="File">The remembered certificate concerned, or empty.</param>
/// <param name="Why">Why that file cannot be written, where that is the cause.</param>
internal sealed record CertificateRefusal(string Reason, SignallingFailure Cause, string File = "", Phrase? Why = null);

/// <summary>Trusts a robot's self-signed certificate at first use, and from then on no other on that robot's network.</summary>
internal sealed class CertificateMemory(string dataFolder, string networkName, Log log)
{
    /// <summary>A fingerprint and a line end take 66; anything much longer is no remembered certificate.</summary>
    private const int MostBytes = 256, FingerprintDigits = 64;

    private readonly string path = Path.Combine(dataFolder, "certificates", $"robot-{Uri.EscapeDataString(networkName)}.sha256");

    /// <returns>Why the certificate is refused, or null.</returns>
    public CertificateRefusal? Check(X509Certificate? certificate, SslPolicyErrors errors)
    {
        if (errors == SslPolicyErrors.None)
            return null;
        if (certificate is null)
            return new("The server showed no certificate.", SignallingFailure.NoCertificate);
        var fingerprint = certificate.GetCertHashString(HashAlgorithmName.SHA256);
        string? remembered;
        try
        {
            remembered = Remembered();
        }
        catch (StoredFileException e)
        {
            return Damaged($"cannot be read ({e.Message})", e.Reason);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Damaged($"cannot be read ({e.Message})");
        }
        if (remembered is not null)
        {
            if (remembered.Length != FingerprintDigits || !remembered.All(char.IsAsciiHexDigit))
                return Damaged("is damaged: it holds no fingerprint");
            return remembered.Equals(fingerprint, StringComparison.OrdinalIgnoreCase)
                ? null
                : new($"The certificate of the robot on \"{networkName}\" has changed and is refused. " +
                      $"If the robot was replaced or reinstalled, forget the old one by deleting {path}",
                      SignallingFailure.CertificateChanged, path);
        }
        try
        {
            AtomicFile.Write(path, Encoding.ASCII.GetBytes(fingerprint + "\n"));
            log.Debug($"Remembered the certificate of the robot on \"{networkName}\": SHA-256 {fingerprint}");
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new($"The certificate of the robot on \"{networkName}\" cannot be stored, and is refused: {e.Message}",
                SignallingFailure.CertificateNotStored, path, WriteFailure.Reason(e, Path.GetDirectoryName(path)!, path));
        }
    }

    /// <returns>The fingerprint as the file holds it, trimmed; null when there is no file.</returns>
    private string? Remembered()
    {
        // A named pipe would hold the connection's thread for good.
        if (FileKinds.Of(path) == FileKind.None)
            return null;
        using var file = StoredFile.OpenRead(path, bufferSize: 0);
        var bytes = new byte[MostBytes + 1];
        var length = file.ReadAtLeast(bytes, bytes.Length, throwOnEndOfStream: false);
        return Encoding.ASCII.GetString(bytes, 0, length).Trim();
    }

    /// <param name="why">What stands in the file's place, where it is no file.</param>
    private CertificateRefusal Damaged(string what, Phrase? why = null) => new(
        $"The remembered certificate of the robot on \"{networkName}\" {what}, so the robot's is refused. " +
        $"Delete {path} to remember the robot's certificate anew",
        SignallingFailure.CertificateDamaged, path, why);
}
