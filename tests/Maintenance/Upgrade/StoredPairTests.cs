/*
 * Exercises StoredPair on real files in a temporary folder: replacing the stored package and info
 * file, finishing or discarding a replacement that was cut off, and checking the pair against its
 * record. Each case starts from an old pair without a record. StoreNew carries out a whole
 * replacement, and PutBack then turns it back into a half-done one, so StoreNew has to run first.
 * The results are read from what Recover, Replace and Check report and from the files left in the
 * folder.
 */
using Pralix.Host;
using Pralix.Maintenance;

namespace Pralix.Tests.Maintenance;

public sealed class StoredPairTests : IDisposable
{
    /// <summary>
    /// Record is the package's name plus ".record", and a waiting file is its final name plus
    /// ".new". These are constants because attribute arguments must be.
    /// </summary>
    private const string Package = "SYSB_OTA_Download.tgz", Info = "sysb_ota.txt", Record = Package + ".record";

    private readonly TempFolder folder = new();
    private readonly StoredPair pair;

    /// <summary>
    /// xUnit builds a new instance for each case, so the folder starts out holding just these two
    /// files, both "old", with no record beside them.
    /// </summary>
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
        // The cases follow the order in which files take their places: package, info file, record.
        // With all three waiting nothing has moved yet; with the record alone waiting, both files
        // are already in place.
        StoreNew();
        PutBack(waiting);

        Assert.Empty(pair.Recover().Removed);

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
        // In the last case this overwrites the stored package itself, as if it had moved into
        // place while its record was still being written.
        Array.ForEach(written, name => File.WriteAllText(folder[name], "new"));
        // Read before the recovery, because the expected content is "new" in the last case and
        // "old" in the others.
        var package = File.ReadAllText(folder[Package]);

        var removed = pair.Recover().Removed;

        // What stood at the waiting names is removed and reported. The package in its final place
        // is left out, since recovery must keep it even where its content is new.
        Assert.Equal(written.Where(name => name != Package).Order(), removed.Order());
        Assert.Equal([package, "old"], new[] { Package, Info }.Select(name => File.ReadAllText(folder[name])));
    }

    [Theory]
    [InlineData(Package, "newer")]
    [InlineData(Info, "newer")]
    [InlineData(Package, "nex")]
    public void Waiting_files_that_differ_from_their_record_are_removed(string name, string content)
    {
        // The record vouches for "new" in both files. "newer" differs in length already, while
        // "nex" has the same three bytes' length and can be told by its content alone.
        StoreNew();
        PutBack(Package, Info, Record);
        File.WriteAllText(folder[name + ".new"], content);

        // One altered file condemns the whole set: package, info file and record are removed
        // together, so no mixed pair can come of it.
        Assert.Equal(3, pair.Recover().Removed.Count);

        Assert.Equal(["old", "old"], new[] { Package, Info }.Select(file => File.ReadAllText(folder[file])));
    }

    [Fact]
    public void The_info_file_is_not_replaced_without_its_package()
    {
        // Nothing was written to IncomingPackagePath, so the replacement has no package to move.
        // The recovery afterwards must find nothing it could finish, and the old info file has to
        // stay.
        Assert.Throws<FileNotFoundException>(() => pair.Replace(new("new"u8.ToArray())));

        pair.Recover();
        AssertOnlyThePairHolds("old", withRecord: false);
    }

    [Fact]
    public void A_folder_in_a_stored_files_place_keeps_the_pair_as_it_was()
    {
        // A folder at the info file's name cannot be replaced by a file, so the replacement must
        // be refused before the old package is given up.
        File.Delete(folder[Info]);
        Directory.CreateDirectory(folder[Info]);
        File.WriteAllText(pair.IncomingPackagePath, "new");

        var refused = Assert.Throws<StoredFileBlockedException>(() => pair.Replace(new("new"u8.ToArray())));

        Assert.Equal(folder[Info], refused.FilePath);
        // GetFiles does not list folders, so a single "old" means that the old package stayed and
        // that neither the incoming package nor a record was left behind.
        Assert.Equal(["old"], Directory.GetFiles(folder.Path).Select(File.ReadAllText));
    }

    /// <summary>
    /// Each row gives the package content, the bytes to put over the record (null keeps the true
    /// one) and the expected fault. The record was made for "new package", which is 11 bytes: "new"
    /// has 3, "new package!" has 12, and "new packagE" has 11 again, so its content gives it away.
    /// An empty package is reported as Empty, not as Shorter.
    /// </summary>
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
        // The true record has to be written before the package is overwritten, or it would vouch
        // for the altered content.
        StoreNew("new package");
        File.WriteAllText(folder[Package], package);
        if (record is not null)
            File.WriteAllBytes(folder[Record], record);

        Assert.Equal(fault, PackageFault());
    }

    [Fact]
    public void A_record_that_cannot_be_read_keeps_its_package_back()
    {
        StoreNew();
        // A folder in the record's place is not the same as no record: a package without a record
        // may be taken, but one whose record exists and cannot be read is held back.
        File.Delete(folder[Record]);
        Directory.CreateDirectory(folder[Record]);

        Assert.Equal(
            new(PackageFaultKind.RecordUnreadable, RecordName: Record, Detail: StoredFileException.Reasons(FileKind.Folder, null)),
            PackageFault());
    }

    [Theory]
    [InlineData("old", null)]
    [InlineData("", PackageFaultKind.Empty)]
    public void A_package_stored_before_records_were_kept_is_taken_unless_it_is_empty(string package, PackageFaultKind? kind)
    {
        // The constructor stored no record, so there is no size or hash to compare with, and
        // emptiness is the one fault that can still be found.
        File.WriteAllText(folder[Package], package);

        Assert.Equal(kind, PackageFault()?.Kind);
    }

    [Fact]
    public void Neither_default_info_file_counts_as_a_real_one()
    {
        // The info file still reads "old" here, which is no default text and therefore counts as
        // real. Both defaults are then tried in its place.
        Assert.True(pair.HasRealInfo);
        foreach (var info in new[] { OtaInfoFile.OnlineDefault(default, Package), OtaInfoFile.LocalDefault(default, Package) })
        {
            File.WriteAllBytes(folder[Info], info.Bytes);
            Assert.False(pair.HasRealInfo);
        }
    }

    [Theory]
    [InlineData("NV-SYSB: 1.5.0\n", null)]
    [InlineData("NV-SYSB: 1.5\n", PackageFaultKind.Shorter)]
    [InlineData("NV-SYSB: 9.9.9\n", PackageFaultKind.Changed)]
    [InlineData("# SYSA_OTA_Download.tgz\nNV-SYSB: 1.5.0\n", PackageFaultKind.Longer)]
    [InlineData(null, PackageFaultKind.Missing)]
    public void The_info_file_is_checked_against_its_record_too(string? info, PackageFaultKind? kind)
    {
        // StoreNew is not used because the info file needs a text of its own. The recorded one has
        // 15 bytes: "1.5" makes it 13, "9.9.9" keeps it at 15, and the added first line makes it
        // longer.
        File.WriteAllText(pair.IncomingPackagePath, "new package");
        pair.Replace(new("NV-SYSB: 1.5.0\n"u8.ToArray()));
        // Deleted first, so that the null case leaves the file missing.
        File.Delete(folder[Info]);
        if (info is not null)
            File.WriteAllText(folder[Info], info);

        var check = pair.Check();

        Assert.Equal(kind, check.Fault?.Fault.Kind);
        if (kind is null)
            Assert.Equal(("NV-SYSB: 1.5.0\n", 11L), (check.Info!.Text, check.Package!.Size));
        else
            Assert.Equal((Info, true), (check.Fault!.Name, check.Fault.IsInfo));
    }

    [Fact]
    public void What_is_sent_is_what_the_record_vouches_for()
    {
        StoreNew("new package");
        // Read straight from the disk, so that the result of Check is compared with the record
        // itself and not with another answer of the pair.
        var record = PairRecord.Read(folder[Record], new OtaFileSet(OtaTarget.SystemB, "", folder.Path))!;

        var check = pair.Check();

        Assert.Equal((record.Package, "new"), (check.Package, check.Info!.Text));
    }

    [Theory]
    [InlineData("pipe", Package, "cannot be read: it is a named pipe, not a file")]
    [InlineData("folder", Package, "cannot be read: it is a folder, not a file")]
    [InlineData("dangling link", Package, "cannot be read: it is a link to a file that does not exist")]
    [InlineData("pipe", Info, "cannot be read: it is a named pipe, not a file")]
    [InlineData("folder", Record, "cannot be checked, as its record SYSB_OTA_Download.tgz.record cannot be read: "
        + "it is a folder, not a file")]
    [InlineData("pipe", Record, "cannot be checked, as its record SYSB_OTA_Download.tgz.record cannot be read: "
        + "it is a named pipe, not a file")]
    public void A_stored_file_of_another_kind_is_named_by_what_it_is(string kind, string name, string reason)
    {
        StoreNew("new package");
        // The special file can only be made once the regular one has left the name free.
        File.Delete(folder[name]);
        SpecialFiles.Make(kind, folder[name]);

        var fault = pair.Check().Fault;

        // A fault of the record is reported under the package's name, because it is the package
        // that cannot be checked; the record is named in the reason.
        Assert.Equal((name == Info ? Info : Package, reason), (fault?.Name, fault?.Fault.Reason.English));
    }

    [Theory]
    [InlineData("new package", null)]
    [InlineData("new", "is a link to {0}, which is shorter than when it was downloaded: 3 B of 11 B")]
    public void A_package_that_is_a_link_is_taken_for_what_it_leads_to(string content, string? reason)
    {
        // The record is made for the 11 bytes of a regular package. The link that replaces it is
        // judged by its target's content: the same 11 bytes pass, and 3 bytes are too short.
        StoreNew("new package");
        File.Delete(folder[Package]);
        File.WriteAllText(folder["elsewhere"], content);
        File.CreateSymbolicLink(folder[Package], folder["elsewhere"]);

        var check = pair.Check();

        Assert.Equal(reason is null ? null : string.Format(reason, folder["elsewhere"]), check.Fault?.Fault.Reason.English);
        // Check hands out a package only where it found no fault, so the size is null in the
        // second case.
        Assert.Equal(reason is null ? 11 : null, check.Package?.Size);
    }

    [Theory]
    [InlineData(Info + ".new", "folder")]
    [InlineData(Record + ".new", "folder")]
    [InlineData(Record + ".new.partial", "folder")]
    [InlineData(Package + ".new", "pipe")]
    [InlineData(Info + ".offered", "dangling link")]
    public void Whatever_stands_at_a_waiting_name_is_cleared_so_that_the_next_replacement_goes_through(string name, string kind)
    {
        SpecialFiles.Make(kind, folder[name]);
        // The file inside shows that a folder is moved aside with its content, while a pipe or a
        // dangling link is simply deleted.
        if (kind == "folder")
            File.WriteAllText(Path.Combine(folder[name], "mine"), "kept");

        var recovery = pair.Recover();
        // The replacement needs the waiting names itself, so it succeeds only if the recovery has
        // cleared them.
        StoreNew("new package");

        Assert.Equal("new", File.ReadAllText(folder[Info]));
        if (kind == "folder")
        {
            Assert.Equal([(name, name + ".moved")], recovery.MovedAside);
            Assert.Equal("kept", File.ReadAllText(Path.Combine(folder[name + ".moved"], "mine")));
        }
        else
        {
            Assert.Equal([name], recovery.Removed);
        }
    }

    [SmallDiskFact]
    public void A_leftover_that_a_read_only_disk_keeps_is_told_and_the_whole_pair_is_still_used()
    {
        using var disk = new SmallDisk();
        var onDisk = new StoredPair(new OtaFileSet(OtaTarget.SystemB, "", disk.Path));
        File.WriteAllText(onDisk.IncomingPackagePath, "new package");
        onDisk.Replace(new("NV-SYSB: 1.5.0\n"u8.ToArray()));
        // The order matters: the whole pair, its record and the leftover must be on the disk
        // before it turns read-only. The leftover is then reported as kept, and the pair still
        // passes its check.
        File.WriteAllText(onDisk.IncomingPackagePath + ".partial", "half");
        disk.MakeReadOnly();

        var recovery = onDisk.Recover();

        Assert.Equal(Package + ".new.partial", Assert.Single(recovery.Kept).Name);
        Assert.Null(onDisk.Check().Fault);
    }

    /// <summary>
    /// Gives null both when the pair has no fault and when the fault lies in the info file, so
    /// callers see faults of the package alone.
    /// </summary>
    private PackageFault? PackageFault() => pair.Check().Fault is { IsInfo: false } fault ? fault.Fault : null;

    /// <summary>
    /// Replaces the pair by way of the incoming path, where the package must stand before Replace
    /// is called. The info file becomes "new" whatever the package holds.
    /// </summary>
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
            // The record gets no old counterpart, because the old pair had none.
            if (name != Record)
                File.WriteAllText(folder[name], "old");
        }
    }

    private void AssertOnlyThePairHolds(string content, bool withRecord)
    {
        Assert.Equal([content, content], new[] { Package, Info }.Select(name => File.ReadAllText(folder[name])));
        // Compares the complete list of files, so a forgotten waiting file fails the test. In
        // ordinal order capitals come before small letters, which puts sysb_ota.txt last.
        Assert.Equal(
            withRecord ? [Package, Record, Info] : [Package, Info],
            Directory.GetFiles(folder.Path).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }
}
