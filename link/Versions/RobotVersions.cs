/*
 * Turns the version texts of the robot's two systems into records with one string per component.
 * Parse hands the text to RobotVersionJson, which matches keys without regard to case and returns
 * null for a blank text, while "{}" gives a record whose versions are all empty. Text that is not
 * a JSON object throws a JsonException.
 */
using System.Text.Json.Serialization;

namespace Pralix.Link;

/// <summary>The versions of the robot's system A; one that the robot does not name is empty.</summary>
public sealed record RobotSystemAVersion
{
    /// <summary>
    /// The attribute is needed because a C# name cannot hold a hyphen: "dpj-mb" still matches, but
    /// "DPJ_MB" is skipped as an unknown key.
    /// </summary>
    [JsonPropertyName("DPJ-MB")] public string DPJ_MB { get; init; } = "";
    [JsonPropertyName("DPJ-PB")] public string DPJ_PB { get; init; } = "";
    [JsonPropertyName("NV-SYSA")] public string NV_SYSA { get; init; } = "";
    [JsonPropertyName("SYSA-CAMSHA")] public string SYSA_CAMSHA { get; init; } = "";
    [JsonPropertyName("SYSA-CHARGE")] public string SYSA_CHARGE { get; init; } = "";
    [JsonPropertyName("SYSA-IMU")] public string SYSA_IMU { get; init; } = "";
    [JsonPropertyName("SYSA-JOINT")] public string SYSA_JOINT { get; init; } = "";
    [JsonPropertyName("SYSA-JOYBK")] public string SYSA_JOYBK { get; init; } = "";
    [JsonPropertyName("SYSA-MCS")] public string SYSA_MCS { get; init; } = "";
    [JsonPropertyName("SYSA-OWTC")] public string SYSA_OWTC { get; init; } = "";
    [JsonPropertyName("SYSA-OWTS")] public string SYSA_OWTS { get; init; } = "";
    [JsonPropertyName("SYSA-RPS")] public string SYSA_RPS { get; init; } = "";
    [JsonPropertyName("SYSA-SYSTEM")] public string SYSA_SYSTEM { get; init; } = "";
    /// <summary>
    /// An unquoted number is accepted too: 1024 is read as "1024".
    /// </summary>
    [JsonPropertyName("SN")] public string SerialNumber { get; init; } = "";

    /// <inheritdoc cref="RobotVersionJson.Parse"/>
    public static RobotSystemAVersion? Parse(string text) => RobotVersionJson.Parse<RobotSystemAVersion>(text);
}

/// <summary>The versions of the robot's system B; one that the robot does not name is empty.</summary>
public sealed record RobotSystemBVersion
{
    /// <summary>
    /// These keys share none with system A, so parsing system A's text here yields a record of
    /// empty versions, not an exception.
    /// </summary>
    [JsonPropertyName("NV-SYSB")] public string NV_SYSB { get; init; } = "";
    [JsonPropertyName("SYSB-VOICE")] public string SYSB_VOICE { get; init; } = "";
    [JsonPropertyName("SYSB-PERCEPTION")] public string SYSB_PERCEPTION { get; init; } = "";
    [JsonPropertyName("SYSB-NAV")] public string SYSB_NAV { get; init; } = "";

    /// <inheritdoc cref="RobotVersionJson.Parse"/>
    public static RobotSystemBVersion? Parse(string text) => RobotVersionJson.Parse<RobotSystemBVersion>(text);
}
