using Pralix.Maintenance;

namespace Pralix.Tests.Maintenance;

public sealed class StoredPairTests : IDisposable
{
    private const string Package = "SYSB_OTA_Download.tgz", Info = "sysb_ota.txt", Record = Package + ".record";

    private readonly TempFolder folder = new();
    private readonly StoredPair pair;

    public StoredPairTests()
    {
        pair = new(new OtaFileSet(OtaTarget.SystemB, "", folder.Path));
        File.WriteAllText(folder[Package], "old");
        File.WriteAllText(folder[Info], "old");
    }

    public void Dispose() => folder.Dispose();

    /// <summary>The files that were still waiting for their places when the run was cut off.</summary>
    [Theory]
    [InlineData(Package, Info, Record)]
    [InlineData(Info, Record)]
    [InlineData(Record)]
    public void A_replacement_cut_off_after_its_record_was_written_is_finished_by_the_next_run(params string[] waiting)
    {
        StoreNew();
        PutBack(waiting);

        Assert.Empty(pair.Recover());

        AssertOnlyThePairHolds("new", withRecord: true);
    }

    [Theory]
    [InlineData(Package + ".new.partial", Info + ".offered")]
    [InlineData(Package + ".new")]
    [InlineData(Info + ".new")]
    [InlineData(Package + ".new", Info + ".new")]
    [InlineData(Package + ".new", Info + ".new", Record + ".new")]
    [InlineData(Package, Info + ".new", Record + ".new.partial")]
    public void What_no_whole_record_vouches_for_never_takes_a_stored_files_place(params string[] written)
    {
        Array.ForEach(written, name => File.WriteAllText(folder[name], "new"));
        var package = File.ReadAllText(folder[Package]);

        var removed = pair.Recover();

        Assert.Equal(written.Where(name => name != Package).Order(), removed.Order());
        Assert.Equal([package, "old"], new[] { Package, Info }.Select(name => File.ReadAllText(folder[name])));
    }

    [Theory]
    [InlineData(Package, "newer")]
    [InlineData(Info, "newer")]
    [InlineData(Package, "nex")]
    public void Waiting_files_that_differ_from_their_record_are_removed(string name, string content)
    {
        StoreNew();
        PutBack(Package, Info, Record);
        File.WriteAllText(folder[name + ".new"], content);

        Assert.Equal(3, pair.Recover().Count);

        Assert.Equal(["old", "old"], new[] { Package, Info }.Select(file => File.ReadAllText(folder[file])));
    }

    [Fact]
    public void The_info_file_is_not_replaced_without_its_package()
    {
        Assert.Throws<FileNotFoundException>(() => pair.Replace(new("new"u8.ToArray())));

        pair.Recover();
        AssertOnlyThePairHolds("old", withRecord: false);
    }

    [Fact]
    public void A_folder_in_a_stored_files_place_keeps_the_pair_as_it_was()
    {
        File.Delete(folder[Info]);
        Directory.CreateDirectory(folder[Info]);
        File.WriteAllText(pair.IncomingPackagePath, "new");

        var refused = Assert.Throws<StoredFileBlockedException>(() => pair.Replace(new("new"u8.ToArray())));

        Assert.Equal(folder[Info], refused.FilePath);
        Assert.Equal(["old"], Directory.GetFiles(folder.Path).Select(File.ReadAllText));
    }

    public static TheoryData<string, byte[]?, PackageFault?> Packages => new()
    {
        { "new package", null, null },
        { "", null, new(PackageFaultKind.Empty) },
        { "new", null, new(PackageFaultKind.Shorter, 3, 11) },
        { "new package!", null, new(PackageFaultKind.Longer, 12, 11) },
        { "new packagE", null, new(PackageFaultKind.Changed) },
        { "new package", "garbage"u8.ToArray(), new(PackageFaultKind.RecordDamaged, RecordName: Record) },
        { "new package", [], new(PackageFaultKind.RecordDamaged, RecordName: Record) },
        { "new package", new byte[5000], new(PackageFaultKind.RecordDamaged, RecordName: Record) },
    };

    [Theory]
    [MemberData(nameof(Packages))]
    public void A_package_is_checked_against_its_record(string package, byte[]? record, PackageFault? fault)
    {
        StoreNew("new package");
        File.WriteAllText(folder[Package], package);
        if (record is not null)
            File.WriteAllBytes(folder[Record], record);

        Assert.Equal(fault, pair.CheckPackage());
    }

    [Fact]
    public void A_record_that_cannot_be_read_keeps_its_package_back()
    {
        StoreNew();
        File.Delete(folder[Record]);
        Directory.CreateDirectory(folder[Record]);

        Assert.Equal(new(PackageFaultKind.RecordUnreadable, RecordName: Record), pair.CheckPackage());
    }

    [Theory]
    [InlineData("old", null)]
    [InlineData("", PackageFaultKind.Empty)]
    public void A_package_stored_before_records_were_kept_is_taken_unless_it_is_empty(string package, PackageFaultKind? kind)
    {
        File.WriteAllText(folder[Package], package);

        Assert.Equal(kind, pair.CheckPackage()?.Kind);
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

    private void StoreNew(string package = "new")
    {
        File.WriteAllText(pair.IncomingPackagePath, package);
        pair.Replace(new("new"u8.ToArray()));
    }

    /// <summary>Sends stored files back to wait beside the old pair, as if the replacement had been cut off.</summary>
    private void PutBack(params string[] names)
    {
        foreach (var name in names)
        {
            File.Move(folder[name], folder[name + ".new"]);
            if (name != Record)
                File.WriteAllText(folder[name], "old");
        }
    }

    private void AssertOnlyThePairHolds(string content, bool withRecord)
    {
        Assert.Equal([content, content], new[] { Package, Info }.Select(name => File.ReadAllText(folder[name])));
        Assert.Equal(
            withRecord ? [Package, Record, Info] : [Package, Info],
            Directory.GetFiles(folder.Path).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }
}
