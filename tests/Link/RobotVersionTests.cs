/*
 * Pins how the version text of either robot system is parsed: hyphenated keys match in any case, a
 * bare number keeps its digits as text, and empty text gives null while other input that is no
 * object of strings throws.
 */
using System.Text.Json;
using Pralix.Link;

namespace Pralix.Tests.Link;

public sealed class RobotVersionTests
{
    [Fact]
    public void Keys_match_in_any_case_and_unknown_ones_are_ignored()
    {
        Assert.Equal(
            new RobotSystemAVersion { NV_SYSA = "1.2.3", SerialNumber = "A01", SYSA_IMU = "1.10" },
            RobotSystemAVersion.Parse("""{"nv-sysa":"1.2.3","SN":"A01","SYSA-IMU":1.10,"DPJ-MB":null,"extra":{"a":[1]}}"""));
        // The underscored key counts as unknown, so its later 9 does not replace 2.0.
        Assert.Equal(
            new RobotSystemBVersion { NV_SYSB = "2.0" },
            RobotSystemBVersion.Parse("""{"NV-SYSB":"2.0","NV_SYSB":"9"}"""));
        Assert.Null(RobotSystemAVersion.Parse(""));
    }

    [Theory]
    [InlineData("no such file")]
    [InlineData("[]")]
    [InlineData("null")]
    [InlineData("""{"NV-SYSA":{}}""")]
    [InlineData("""{"NV-SYSA":"\ud800"}""")]
    public void Anything_but_an_object_of_versions_is_an_error(string text) =>
        Assert.ThrowsAny<JsonException>(() => RobotSystemAVersion.Parse(text));
}
