using Pralix.Host;

namespace Pralix.Maintenance;

/// <summary>What the upgrade client and the download manager write to.</summary>
public interface ILogger
{
    void Log(string message);

    void LogError(string message);

    void LogWarning(string message);
}

/// <summary>Writes to the app's log.</summary>
public sealed class DebugLogger(Log log) : ILogger
{
    public void Log(string message) => log.Debug("[OTA_INFO] " + message);

    public void LogError(string message) => log.Error("[OTA_ERROR] " + message);

    public void LogWarning(string message) => log.Warning("[OTA_WARNING] " + message);
}

/// <summary>Writes to standard output, errors and warnings too.</summary>
public sealed class ConsoleLogger : ILogger
{
    public void Log(string message) => Console.WriteLine("[OTA_INFO] " + message);

    public void LogError(string message) => Console.WriteLine("[OTA_ERROR] " + message);

    public void LogWarning(string message) => Console.WriteLine("[OTA_WARNING] " + message);
}
