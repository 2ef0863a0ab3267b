using Pralix.Host;

namespace Pralix.Tests.Host;

public sealed class WriteFailureTests
{
    /// <param name="chinese">With the file's path for {0}, and its folder's for {1}.</param>
    [SmallDiskTheory]
    [InlineData("full", "磁盘已满，请腾出空间", "the disk is full; free some room on it")]
    [InlineData("read-only", "磁盘为只读", "the disk is read-only")]
    [InlineData("folder", "{0} 是一个文件夹", "{0} is a folder")]
    [InlineData("refused", "没有写入 {1} 的权限", "the app may not write to {1}")]
    public void A_file_that_cannot_be_written_is_told_by_its_real_cause(string trouble, string chinese, string english)
    {
        using var disk = new SmallDisk();
        var path = disk["picture.png"];
        if (trouble == "folder")
            Directory.CreateDirectory(path);
        else if (trouble == "full")
            disk.Fill();
        else if (trouble == "read-only")
            disk.MakeReadOnly();

        // Root may write anywhere, so a refusal is what a user without the right would meet.
        var e = trouble == "refused"
            ? new UnauthorizedAccessException($"Access to the path '{path}' is denied.")
            : Assert.ThrowsAny<Exception>(() => File.WriteAllBytes(path, new byte[3 * SmallDisk.PageSize]));

        var expected = new Phrase(string.Format(chinese, path, disk.Path), string.Format(english, path, disk.Path));
        Assert.Equal(expected, WriteFailure.Reason(e, disk.Path, path));
    }

    /// <summary>Causes that a test disk cannot easily make, and those the table does not know.</summary>
    [Theory]
    [InlineData(122, "the disk quota is used up; free some room")]
    [InlineData(27, "the file is larger than the disk allows")]
    [InlineData(5, "the system refused the write (error 5)")]
    [InlineData(0, "something unexpected went wrong, which the log names")]
    public void No_cause_is_told_in_the_systems_own_words(int error, string english)
    {
        Exception e = error == 0 ? new InvalidOperationException("Internal muxer error") : new IOException("Some English", error);

        var reason = WriteFailure.Reason(e, "/data");
        Assert.Equal(english, reason.English);
        Assert.DoesNotContain("English", reason.Chinese + reason.English);
    }
}
