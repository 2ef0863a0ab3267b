using System.Text;
using Pralix.Host;

namespace Pralix.Tests.Host;

public sealed class StoredFileTests
{
    [Theory]
    [InlineData("pipe", FileKind.Pipe, "it is a named pipe, not a file")]
    [InlineData("folder", FileKind.Folder, "it is a folder, not a file")]
    [InlineData("dangling link", FileKind.DanglingLink, "it is a link to a file that does not exist")]
    [InlineData("link to a device", FileKind.Device, "it is a device, not a file")]
    public void Only_a_regular_file_is_opened_and_anything_else_is_named_by_what_it_is(
        string kind, FileKind expected, string reason)
    {
        using var folder = new TempFolder();
        var path = folder["stored.txt"];
        SpecialFiles.Make(kind, path);

        Assert.Equal(expected, FileKinds.Of(path));
        // A pipe would hold the thread in open(2) until a writer came, so the test ends only when nothing was opened.
        var e = Assert.Throws<StoredFileException>(() => StoredFile.ReadAllText(path, 1024));
        Assert.Equal((expected, reason), (e.Kind, e.Reason.English));
    }

    [Fact]
    public void A_link_to_a_file_is_read_and_told_apart_from_the_file()
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder["real.txt"], "MotionHost: 127.0.0.1");
        File.CreateSymbolicLink(folder["link.txt"], folder["real.txt"]);

        Assert.Equal("MotionHost: 127.0.0.1", StoredFile.ReadAllText(folder["link.txt"], 1024));
        Assert.Equal((FileKind.Regular, true, false),
            (FileKinds.Of(folder["link.txt"]), FileKinds.IsLink(folder["link.txt"]), FileKinds.IsLink(folder["real.txt"])));
        Assert.Equal(FileKind.None, FileKinds.Of(folder["missing.txt"]));
        Assert.Throws<FileNotFoundException>(() => StoredFile.ReadAllBytes(folder["missing.txt"], 1024));
    }

    [Theory]
    [InlineData(1024, true)]
    [InlineData(1025, false)]
    public void A_file_is_read_up_to_its_bound(int size, bool read)
    {
        using var folder = new TempFolder();
        File.WriteAllBytes(folder["big"], new byte[size]);

        if (read)
            Assert.Equal(size, StoredFile.ReadAllBytes(folder["big"], 1024).Length);
        else
            Assert.Equal(1024, Assert.Throws<StoredFileException>(() => StoredFile.ReadAllBytes(folder["big"], 1024)).Limit);
    }

    [Theory]
    [InlineData("utf-8")]
    [InlineData("utf-16")]
    [InlineData("utf-16BE")]
    public void Text_is_read_by_its_byte_order_mark(string encoding)
    {
        var coding = Encoding.GetEncoding(encoding);
        byte[] bytes = [.. coding.Preamble, .. coding.GetBytes("HikPass: 用户:密码")];

        Assert.Equal("HikPass: 用户:密码", StoredFile.Decode(bytes));
    }
}
