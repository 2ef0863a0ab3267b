using Pralix.Host;

namespace Pralix.Tests.Host;

public sealed class DiskRoomTests
{
    [SmallDiskTheory]
    [InlineData(0, false)]
    [InlineData(100 * 1024, false)]
    [InlineData(900 * 1024, true)]
    public void A_file_is_begun_only_where_it_fits_beside_the_reserve(long bytes, bool refused)
    {
        using var disk = new SmallDisk(kilobytes: 2048);
        var folder = Path.Combine(disk.Path, "not yet made");
        var free = DiskRoom.Free(folder);
        Assert.InRange(free, 1900 * 1024, 2048 * 1024);

        var refusal = Record.Exception(() => DiskRoom.Claim(folder, bytes, reserve: free - 500 * 1024));

        Assert.Equal(refused, refusal is not null);
        if (refusal is NoRoomException room)
        {
            Assert.Equal((bytes, free), (room.Needed, room.Free));
            Assert.Equal($"there is not room enough: it needs 900 KB, {ByteSize.Text(free)} free", room.Reason.English);
            Assert.Equal(room.Reason, WriteFailure.Reason(room, folder));
        }
    }
}
