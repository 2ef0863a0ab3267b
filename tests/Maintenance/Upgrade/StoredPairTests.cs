using Pralix.Maintenance;

namespace Pralix.Tests.Maintenance;

public sealed class StoredPairTests : IDisposable
{
    private const string Package = "SYSB_OTA_Download.tgz", Info = "sysb_ota.txt";

    private readonly TempFolder folder = new();
    private readonly StoredPair pair;

    public StoredPairTests()
    {
        pair = new(new OtaFileSet(OtaTarget.SystemB, "", folder.Path));
        File.WriteAllText(folder[Package], "old");
        File.WriteAllText(folder[Info], "old");
    }

    public void Dispose() => folder.Dispose();

    [Theory]
    [InlineData("old", Package + ".new.partial", Info + ".offered")]
    [InlineData("old", Package + ".new")]
    [InlineData("new", Package + ".new", Info + ".new")]
    [InlineData("new", Package, Info + ".new")]
    public void Wherever_a_run_was_cut_off_the_next_one_finds_a_matching_pair(string expected, params string[] written)
    {
        Array.ForEach(written, name => File.WriteAllText(folder[name], "new"));

        pair.Recover();

        AssertOnlyThePairHolds(expected);
    }

    [Fact]
    public void The_info_file_is_not_replaced_without_its_package()
    {
        Assert.Throws<FileNotFoundException>(() => pair.Replace(new("new"u8.ToArray())));

        pair.Recover();
        AssertOnlyThePairHolds("old");
    }

    [Fact]
    public void Neither_default_info_file_counts_as_a_real_one()
    {
        Assert.True(pair.HasRealInfo);
        foreach (var info in new[] { OtaInfoFile.OnlineDefault(default, Package), OtaInfoFile.LocalDefault(default, Package) })
        {
            File.WriteAllBytes(folder[Info], info.Bytes);
            Assert.False(pair.HasRealInfo);
        }
    }

    private void AssertOnlyThePairHolds(string content) =>
        Assert.Equal([content, content], Directory.GetFiles(folder.Path).Select(File.ReadAllText));
}
