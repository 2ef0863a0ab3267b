/*
 * Plays clips through PlayClipAsync, which gives back the pictures and the failure or null: the
 * splash clip has to end on its ground colour, and a missing, empty or damaged one has to fail.
 */
using Pralix.App;

namespace Pralix.Tests.Media;

public class ClipPlayerTests : MediaRig
{
    [Fact]
    public async Task The_splash_clip_plays_to_its_end_and_fades_to_the_ground_colour()
    {
        var (feed, failure) = await PlayClipAsync(Path.Combine(OperatorApp.ArtFolder, "splash.webm"));

        Assert.Null(failure);
        Assert.True(Shows(feed, new(0x0D, 0x11, 0x17), new(1280, 720)));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("This is no video, however long one goes on reading it.")]
    public async Task A_missing_or_damaged_clip_fails(string? content)
    {
        // Null writes nothing, which makes the row of the missing clip.
        if (content is not null)
            await File.WriteAllTextAsync(Folder["clip ! fakesink.webm"], content);

        Assert.NotNull((await PlayClipAsync(Folder["clip ! fakesink.webm"])).Failure);
    }
}
