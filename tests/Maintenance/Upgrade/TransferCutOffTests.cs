/*
 * Checks that the exit question names the transfer an exit would interrupt, in the operator's
 * language, and stops naming it once the transfer has ended. Begin starts one of four kinds of
 * work and returns while the simulator holds it halfway, so the window can be closed in the middle
 * of it. The question's text, the exit and the log are then checked.
 */
using System.IO.Compression;
using Pralix.Host;
using Pralix.Simulator;

namespace Pralix.Tests.Maintenance;

public sealed class TransferCutOffTests : VersionScreenTest
{
    [Theory]
    [InlineData("upload", true, "The upload to the robot will be cut off.")]
    [InlineData("download", false, "正在进行的下载将被中断。")]
    [InlineData("log export", true, "The log export under way will be cut off.")]
    [InlineData("log export", false, "正在进行的日志导出将被中断。")]
    [InlineData("log upload", true, "The log upload under way will be cut off.")]
    [InlineData("log upload", false, "正在进行的日志上传将被中断。")]
    public async Task The_exit_question_names_what_an_exit_would_cut_off_and_the_exit_logs_it(
        string work, bool english, string cutOff)
    {
        await Open(options: new() { English = english });
        var question = app.View.driving.returnPanel;
        await Begin(work);

        // Closing the window does not end the app yet: it raises the question, and the exit
        // follows from the confirm button.
        app.CloseWindow();
        Assert.True(question.cutOffText.IsActive);
        Assert.Equal(cutOff, question.cutOffText.Text);
        app.Look($"exit-question-during-{work.Replace(' ', '-')}");
        app.Press(question.confirmButton);

        Assert.True(app.System.Exited);
        Assert.True(app.Log.Has("The exit cuts off"));
    }

    [Fact]
    public async Task Once_the_transfer_has_ended_the_question_no_longer_names_it()
    {
        await Open();
        var question = app.View.driving.returnPanel;
        await Begin("download");
        app.CloseWindow();
        Assert.True(question.cutOffText.IsActive);

        // Lifting the trouble lets the stalled download run on, and the upload of both files
        // follows it.
        Simulator.Updates.Trouble = UpdateTrouble.None;
        await app.Until(() => Uploaded.Count() == 2);
        // The robot has both files before the upload's last reply has come back to the app.
        await app.Until(() => !question.cutOffText.IsActive);

        // Just the warning goes away. The question itself stays open until the operator answers
        // it, and Escape closes it without an exit.
        Assert.True(question.IsActive);
        app.PressKey(Key.Escape);
        Assert.False(question.IsActive || app.System.Exited);
    }

    /// <summary>
    /// Starts the named work and waits for a sign that it is really under way; without that wait
    /// the window could be closed before there is anything to cut off. A name not listed here is
    /// taken for the log export.
    /// </summary>
    private async Task Begin(string work)
    {
        switch (work)
        {
            case "upload":
                Store();
                Simulator.Upgrades.Cut = new(AfterChunks: 1, CutKind.Stall);
                app.Press(View.LocalUpdateButton);
                await app.UntilWithoutClock(() => View.updateProgressPanel.upload.valueText.Text == "Finalizing upload");
                break;
            case "download":
                Simulator.Updates.Trouble = new() { File = Rk3588.Package, StallAfter = 100_000 };
                app.Press(View.NetUpdateButton);
                await app.UntilWithoutClock(() => View.updateProgressPanel.download.ring.Fill > 0);
                break;
            case "log upload":
                // Only a whole gzip stream is uploaded.
                using (var archive = new GZipStream(File.Create(app.Data["2020_01_01_00_00_00_Old_SYSA_Robot_Log.tgz"]), CompressionLevel.Fastest))
                    archive.Write("log"u8);
                // Keeps the simulator from completing the log upload, so that it is still running
                // when the question appears.
                Simulator.HoldsLogUploads = true;
                app.Press(View.returnButton);
                app.Press(app.OpenLab().logPanelButton);
                app.Press(app.App.Logs.View.uploadButton);
                await app.UntilWithoutClock(() => Simulator.LogUploads.Any());
                break;
            default:
                app.Press(View.returnButton);
                app.Press(app.OpenLab().logPanelButton);
                // 1,000,003 bytes in chunks of 2,000 make 501 chunks. The stall after 251 of them
                // comes just past the middle, so the text stands at 50%.
                Simulator.Logs.Archive = FileContent.Generated(1_000_003);
                (Simulator.Logs.ChunkSize, Simulator.Logs.Cut) = (2000, new(251, CutKind.Stall));
                app.Press(app.App.Logs.View.deriveButton);
                await app.UntilWithoutClock(() => app.App.Logs.View.deriveText.Text == "50%");
                break;
        }
    }
}
