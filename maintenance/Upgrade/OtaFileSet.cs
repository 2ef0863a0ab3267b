namespace Pralix.Maintenance;

public enum OtaTarget
{
    SystemARk3588,
    SystemAJetson,
    SystemB,
}

/// <summary>Where a target's package and info file lie, on the update server and in the data folder.</summary>
public sealed record OtaFileSet(OtaTarget Target, string UpdateServer, string DataFolder)
{
    public const string SYSTEMA_OTA_PACKAGE_LOCAL_FILE_NAME = "SYSA_OTA_Download.tgz";
    public const string SYSTEMA_OTA_INFO_LOCAL_FILE_NAME = "robot_ota.txt";
    public const string SYSTEMA_1_2_OTA_PACKAGE_LOCAL_FILE_NAME = "JETSON_OTA_Download.tgz";
    public const string SYSTEMA_1_2_OTA_INFO_LOCAL_FILE_NAME = "jetson_ota.txt";
    public const string SYSTEMB_OTA_PACKAGE_LOCAL_FILE_NAME = "SYSB_OTA_Download.tgz";
    public const string SYSTEMB_OTA_INFO_LOCAL_FILE_NAME = "sysb_ota.txt";

    public string RemoteApkUrl => Remote(Names.Package);

    public string RemoteTxtUrl => Remote(Names.Info);

    public string LocalApkPath => Path.Combine(DataFolder, Names.Package);

    public string LocalTxtPath => Path.Combine(DataFolder, Names.Info);

    /// <summary>The key under which the info file offers its version.</summary>
    public string VersionKey => Target == OtaTarget.SystemB ? "NV-SYSB" : "NV-SYSA";

    private (string Package, string Info) Names => Target switch
    {
        OtaTarget.SystemARk3588 => (SYSTEMA_OTA_PACKAGE_LOCAL_FILE_NAME, SYSTEMA_OTA_INFO_LOCAL_FILE_NAME),
        OtaTarget.SystemAJetson => (SYSTEMA_1_2_OTA_PACKAGE_LOCAL_FILE_NAME, SYSTEMA_1_2_OTA_INFO_LOCAL_FILE_NAME),
        _ => (SYSTEMB_OTA_PACKAGE_LOCAL_FILE_NAME, SYSTEMB_OTA_INFO_LOCAL_FILE_NAME),
    };

    /// <summary>The version of a robot's system A tells which computer it runs on.</summary>
    public static OtaTarget SystemATarget(string? systemAVersion) =>
        systemAVersion?.Contains("1_2") == true ? OtaTarget.SystemAJetson : OtaTarget.SystemARk3588;

    private string Remote(string name) => $"{UpdateServer.TrimEnd('/')}/{name}";
}
