/*
 * Checks four pure helpers of the upgrade code: version comparison, reading a version from an info
 * file, size and progress text, and the look of an upload status. Each test hands literal input to
 * a static helper and compares the result, so no robot, server or clock takes part. The rows are
 * the specification: a change to a helper that alters a result belongs here as a changed or added
 * row.
 */
using Pralix.Host;
using Pralix.Maintenance;

namespace Pralix.Tests.Maintenance;

public sealed class UpgradeRulesTests
{
    /// <summary>
    /// Missing parts count as zero, so 1.2 equals 1.2.0, and an underscore separates like a dot. A
    /// part such as 20260101120000 exceeds 32 bits and must still compare as a number. Null means
    /// no order: one unreadable side is enough.
    /// </summary>
    [Theory]
    [InlineData("1.2.10", "1.2.9", 1)]
    [InlineData("1.2", "1.2.0", 0)]
    [InlineData("2.0", "10.0", -1)]
    [InlineData("1.2.0.1", "1.2", 1)]
    [InlineData("1_2.4.0", "1_2.3.9", 1)]
    [InlineData("1_2.3", "1.2.3", 0)]
    [InlineData("1.20260101120000", "1.20251231235959", 1)]
    [InlineData("2.0-beta", "1.0", null)]
    [InlineData("2.0", "v1.0", null)]
    [InlineData("1..2", "1.0", null)]
    [InlineData("", "1.0", null)]
    public void Versions_compare_part_by_part_as_numbers(string offered, string robot, int? order) =>
        Assert.Equal(order, OtaVersions.CompareVersions(offered, robot));

    /// <summary>
    /// The key must open the line and be followed by a colon, but its case is ignored. A lone
    /// carriage return also ends a line, and only the first colon splits, so "1:5" stays whole.
    /// </summary>
    [Theory]
    [InlineData("# NV-SYSA: 9.9\r\nnv-sysa:  1.2.3 \r\nNV-SYSA: 4", "1.2.3")]
    [InlineData("NV-SYSB: 2\rNV-SYSA:1:5", "1:5")]
    [InlineData(" NV-SYSA: 1.2.3", null)]
    [InlineData("NV-SYSA 1.2.3", null)]
    [InlineData("NV-SYSA2: 1.2.3", null)]
    public void The_offered_version_is_the_first_line_that_starts_with_the_key(string content, string? version) =>
        Assert.Equal(version, OtaInfoFile.ExtractVersion(content, "NV-SYSA"));

    /// <summary>
    /// The key has to stand at the line start, so Text must drop the mark's bytes.
    /// </summary>
    [Fact]
    public void A_byte_order_mark_does_not_hide_the_first_key() =>
        Assert.Equal("1.5", OtaInfoFile.ExtractVersion(new OtaInfoFile("\uFEFFNV-SYSA: 1.5"u8.ToArray()).Text, "NV-SYSA"));

    /// <summary>
    /// TB is the largest unit, which is why 2048 TB goes no higher.
    /// </summary>
    [Theory]
    [InlineData(0, "0 B")]
    [InlineData(1023, "1023 B")]
    [InlineData(1024, "1 KB")]
    [InlineData(1536, "1.5 KB")]
    [InlineData(1_048_576, "1 MB")]
    [InlineData(1_100_000, "1.05 MB")]
    [InlineData(3L << 30, "3 GB")]
    [InlineData(2048L << 40, "2048 TB")]
    public void Sizes_have_at_most_two_decimals(long bytes, string text)
    {
        Assert.Equal(text, FileSizes.FormatFileSize(bytes));
        // The percentage comes from the fraction passed in, not from the two sizes: a total of 0 B
        // still reads 25.0 %.
        Assert.Equal($"25.0 % (3 MB/{text})", FileSizes.FormatProgress(0.25f, 3 << 20, bytes));
    }

    /// <summary>
    /// Failure words win over success words: "2 of 3 parts completed" is still an error.
    /// </summary>
    [Theory]
    [InlineData("Upload completed (100%)", "成功: ", true)]
    [InlineData("全部文件上传完成", "成功: ", true)]
    [InlineData("附加文件上传成功. File ID: 7", "成功: ", true)]
    [InlineData("Upload failed: Unavailable - Check logs for details", "错误: ", false)]
    [InlineData("Upload failed: 2 of 3 parts completed", "错误: ", false)]
    [InlineData("附加文件上传失败: no space", "错误: ", false)]
    [InlineData("Processing (40%)", "", null)]
    [InlineData("Failed: Disk full", "", null)]
    public void An_upload_status_is_shown_by_the_words_it_holds(string status, string prefix, bool? good)
    {
        var (text, color, sprite) = UploadStatusLook.Of(status);

        var expected = good switch
        {
            true => (Theme.Good, "versionPanel/upload_successful"),
            false => (Theme.Fault, "versionPanel/white_upload"),
            null => (Theme.Text, (string?)null),
        };
        Assert.Equal((prefix + status, expected), (text, (color, sprite)));
    }
}
