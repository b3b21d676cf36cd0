using Curbside.Game.Content;
using Curbside.Game.Ghosts;
using Curbside.Harness;
using Curbside.Game.State;

namespace Curbside.Game.Tests;

/// <summary>Recorded parks, the kept ghost of a level, and their playback.</summary>
public class GhostTests
{
    static int RigOf(VehicleType t) => Vehicles.BuildsOf(t).ToList().FindIndex(v => v.Trailer != null);
    static int LevelTitled(VehicleType t, string title) => LevelScenes.Layouts(t).ToList().FindIndex(l => l.Title == title);

    public static TheoryData<string, int, int> Parks()
    {
        var d = new TheoryData<string, int, int> { { LevelScenes.CarDay, 0, 0 } };
        d.Add(LevelScenes.TruckDay, LevelTitled(VehicleType.Truck, "Loading dock"), RigOf(VehicleType.Truck));
        return d;
    }

    /// <summary>An autopilot park is kept as the level's ghost, and its tape, read back from the file, parks again in a fresh game on the same path.</summary>
    [Theory, MemberData(nameof(Parks))]
    public void RecordedParkReplaysExactly(string scene, int level, int vehicle)
    {
        ParkTape kept;
        string file;
        using (var h = new GameHost(frameSeconds: LevelPlay.Frame))
        {
            var r = LevelPlay.Play(h, scene, level, vehicle, 150f);
            Assert.Equal(LevelPlayResult.Parked, r.Outcome);
            var rec = GhostPlay.Recorder(h)!;
            Assert.True(rec.Finished && rec.Kept, "the first park is kept");
            var files = Directory.GetFiles(GhostStore.Folder(h.App));
            file = Assert.Single(files);
            Assert.True(new FileInfo(file).Length <= 16 * 1024, $"{new FileInfo(file).Length} bytes");
            kept = GhostStore.Load(h.App, rec.Tape.Level, rec.Tape.Vehicle)!;
            Assert.NotNull(kept);
            Assert.Equal(rec.Tape.Steps, kept.Steps);
        }
        using var fresh = new GameHost(frameSeconds: LevelPlay.Frame);
        var back = GhostPlay.Replay(fresh, scene, level, vehicle, kept);
        Assert.True(back.Parked, "the replay parks again");
        Assert.False(back.Parted);
        Assert.True(back.LargestErrorCm < 0.5f, $"{back.LargestErrorCm} cm from the recording");
    }
}
