using TanukiIsland.Game;
using TanukiIsland.Tests.Data;
using Xunit;

namespace TanukiIsland.Tests.Hardening;

/// <summary>A device that refuses a save's writes: the old record stays loadable and the save says it failed.</summary>
[Collection("Game")]
public class SaveFaultTests
{
    public static TheoryData<long, bool> Disks => new()
    {
        // free bytes, whether the flush to the device fails even when the bytes fit
        { 0, false },        // nothing fits: the checksum list cannot even start
        { 40, false },       // the checksum list is cut short
        { 100, false },      // the list fits, the record gets a few bytes
        { 3000, false },     // the record is cut part-way
        { 1 << 20, true },   // every byte fits, the device then fails to sync
    };

    [Theory]
    [ExpectsLoggedErrors("a save that fails on a full disk is reported as an error")]
    [MemberData(nameof(Disks))]
    public void A_save_on_a_full_disk_fails_openly_and_leaves_the_previous_record(long free, bool failFlush)
    {
        using var w = new DataWorld();
        var s = w.FreshGame();
        s.coin = 111;
        s.goldLeafTime = 500;
        Assert.True(CommonData.saveStorageData());
        var stamp = s.saveDateTime;
        var before = Directory.GetFiles(w.Folder).OrderBy(f => f).Select(f => (f, File.ReadAllBytes(f))).ToArray();

        w.Clock.Now = w.Clock.Now.AddSeconds(100);
        s.coin = 222;
        var disk = new FullDiskWriter(free, failFlush);
        CommonData.FileWriter = disk;
        Assert.False(CommonData.saveStorageData());
        Assert.True(disk.Opened > 0);
        var line = Assert.Single(w.LogLines);
        Assert.Matches(@"^\[error\] StorageAll could not be written \(IOException: (No space left on device|Input/output error)\); the previous file stays$", line);
        // Nothing claims a save that did not happen: the record keeps the last save's time.
        Assert.Equal(stamp, s.saveDateTime);
        // The files in place are exactly those of the last good save, with no temporary left over.
        Assert.Equal(before.Select(b => Path.GetFileName(b.f)), Directory.GetFiles(w.Folder).OrderBy(f => f).Select(Path.GetFileName));
        Assert.Equal(before[0].Item2, File.ReadAllBytes(w.PathOf("StorageAll")));

        // The next start loads the last good record, with the time since it credited once.
        DataWorld.ResetStatics();
        w.LogLines.Clear();
        CommonData.loadStorageData();
        Assert.Equal((CommonData.LoadOutcome.Loaded, 111L, 400f), (CommonData.lastLoadOutcome, CommonData._storageAll!.coin, CommonData._storageAll.goldLeafTime));
        Assert.Empty(w.LogLines);

        // With room again the save goes through and the failed one left nothing in its way.
        CommonData._storageAll.coin = 333;
        Assert.True(CommonData.saveStorageData());
        CommonData.loadStorageData();
        Assert.Equal((CommonData.LoadOutcome.Loaded, 333L), (CommonData.lastLoadOutcome, CommonData._storageAll.coin));
        File.Delete(w.PathOf("StorageAll"));
        CommonData.loadStorageData();
        Assert.Equal((CommonData.LoadOutcome.Backup, 111L), (CommonData.lastLoadOutcome, CommonData._storageAll.coin));
    }
}
