/*
 * Checks that a line break, even \r\n, becomes one space, and that the limit counts characters
 * while the size told is in UTF-8 bytes: the last text keeps 6 of 17 characters and has 2 x 3 + 15
 * = 21 bytes.
 */
using Pralix.Host;

namespace Pralix.Tests.Host;

public sealed class ExcerptTests
{
    [Theory]
    [InlineData("{\"NV-SYSA\": \"1.4.0\"}", 1024, "{\"NV-SYSA\": \"1.4.0\"}")]
    [InlineData("{\r\n  \"NV-SYSA\": \"1.4.0\"\n}", 1024, "{   \"NV-SYSA\": \"1.4.0\" }")]
    [InlineData("版本\n1.4.0 and more", 6, "版本 1.4… (21 bytes)")]
    public void A_text_is_logged_on_one_line_and_what_is_cut_off_is_told_by_its_size(string text, int longest, string line) =>
        Assert.Equal(line, Excerpt.Of(text, longest));
}
