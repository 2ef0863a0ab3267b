using Rcentry;

namespace Pralix.Screen;

/// <summary>The text key of the enable label for each drive state that the robot reports; the label decides a press.</summary>
public static class EnableOffer
{
    /// <summary>"disable" while the drives are on, "enabling" while they are switched on, when a press sends nothing, and
    /// "enable" otherwise, a failed enabling included.</summary>
    public static string KeyFor(DriverEnableState drives) => drives switch
    {
        DriverEnableState.Enabled => "disable",
        DriverEnableState.Enabling => "enabling",
        _ => "enable",
    };
}
