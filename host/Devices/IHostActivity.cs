namespace Pralix.Host;

/// <summary>What the app asks of the system that it runs on.</summary>
public interface IHostActivity
{
    /// <summary>The system language, read anew each time.</summary>
    bool IsEnglish { get; }

    /// <summary>The answer for each permission arrives through <paramref name="answered"/>, on the UI thread.</summary>
    void RequestPermissions(IEnumerable<string> permissions, Action<string, PermissionAnswer> answered);

    void KeepDisplayAwake();

    void Vibrate();

    /// <summary>Ends the app in order after the current frame.</summary>
    void exitApp();
}

public enum PermissionAnswer { Granted, Denied, DeniedForGood }
