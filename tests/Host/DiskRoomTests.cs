/*
 * Checks on a disk of 2 MB that room is claimed only for a file that fits beside a reserve, and
 * that a refusal tells its numbers.
 */
using Pralix.Host;

namespace Pralix.Tests.Host;

public sealed class DiskRoomTests
{
    [SmallDiskTheory]
    [InlineData(0, null)]
    [InlineData(100 * 1024, null)]
    [InlineData(900 * 1024, "there is not room enough: it needs 900 KB and {1} to spare, {0} free")]
    [InlineData(3000 * 1024, "there is not room enough: it needs 2.93 MB, {0} free")]
    public void A_file_is_begun_only_where_it_fits_beside_the_reserve(long bytes, string? reason)
    {
        using var disk = new SmallDisk(kilobytes: 2048);
        var folder = Path.Combine(disk.Path, "not yet made");
        var free = DiskRoom.Free(folder);
        Assert.InRange(free, 1900 * 1024, 2048 * 1024);
        // Leaves 500 KB to use: 100 KB fits, 900 KB would fit only by eating into the reserve,
        // which the message therefore names, and 3000 KB is more than the whole disk, so the
        // reserve is not mentioned.
        var reserve = free - 500 * 1024;

        var refusal = Record.Exception(() => DiskRoom.Claim(folder, bytes, reserve));

        Assert.Equal(reason is not null, refusal is not null);
        if (refusal is NoRoomException room)
        {
            Assert.Equal((bytes, free), (room.Needed, room.Free));
            Assert.Equal(string.Format(reason!, ByteSize.Text(free), ByteSize.Text(reserve)), room.Reason.English);
            Assert.Equal(room.Reason, WriteFailure.Reason(room, folder));
        }
    }
}
