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

    /// <summary>A replay that parts from its pose track by more than 5 cm (here, a track moved 10 cm aside part-way) says so once and follows the track.</summary>
    [Fact]
    public void A_replay_that_parts_from_its_pose_track_follows_the_track()
    {
        ParkTape tape;
        using (var h = new GameHost(frameSeconds: LevelPlay.Frame))
        {
            Assert.Equal(LevelPlayResult.Parked, LevelPlay.Play(h, LevelScenes.CarDay, 0).Outcome);
            tape = GhostPlay.Recorder(h)!.Tape;
        }
        for (int i = 40; i < tape.PoseCount; i++) tape.Poses[i * 7] += 100;
        using var fresh = new GameHost(frameSeconds: LevelPlay.Frame);
        var back = GhostPlay.Replay(fresh, LevelScenes.CarDay, 0, 0, tape);
        Assert.True(back.Parted);
        Assert.Single(fresh.LogLines, l => l.Contains("parted from its pose track"));
        tape.Pose(tape.PoseCount - 1, 0, out var end, out _);
        var at = Curbside.Game.Kit.VehicleKit.ActivePlayer(fresh.App.World)!.Transform.Position;
        Assert.True(System.Numerics.Vector3.Distance(end, at) < 0.05f, $"{at} against the track's end {end}");
    }

    /// <summary>A kept ghost better than the park stays (and drives beside it); a worse one is replaced by the park.</summary>
    [Fact]
    public void A_better_park_replaces_the_ghost_and_a_worse_one_does_not()
    {
        using var h = new GameHost(frameSeconds: LevelPlay.Frame);
        Assert.Equal(LevelPlayResult.Parked, LevelPlay.Play(h, LevelScenes.CarDay, 0).Outcome);
        var park = GhostPlay.Recorder(h)!.Tape;
        string file = Path.Combine(GhostStore.Folder(h.App), GhostStore.FileName(park.Level, park.Vehicle));
        float parkSeconds = park.Seconds;

        foreach (var (stars, seconds, replaced) in new[] { (3, 1f, false), (park.Stars, parkSeconds + 5f, true), (park.Stars, parkSeconds - 5f, false), (1, 1f, park.Stars > 1) })
        {
            var ghost = GhostStore.Load(h.App, park.Level, park.Vehicle)!;
            ghost.Stars = stars; ghost.Seconds = seconds;
            Assert.True(GhostStore.Save(h.App, ghost));
            Assert.Equal(LevelPlayResult.Parked, LevelPlay.Play(h, LevelScenes.CarDay, 0).Outcome);
            Assert.NotNull(h.FindComponent<GhostCar>());
            var rec = GhostPlay.Recorder(h)!;
            Assert.Equal(replaced, rec.Kept);
            var now = GhostStore.Load(h.App, park.Level, park.Vehicle)!;
            Assert.Equal(replaced ? rec.Tape.Seconds : seconds, now.Seconds);
            string line = h.Find("Ghost Line")!.GetComponent<Curbside.Engine.UI.Text>()!.Value;
            Assert.Contains(replaced ? "GHOST BEATEN" : "THE GHOST", line);
        }
    }

    /// <summary>The kept ghost drives from the start beside the player; the pause menu's switch and the free camera hide it.</summary>
    [Fact]
    public void The_ghost_drives_its_park_and_the_switch_and_free_camera_hide_it()
    {
        using var h = new GameHost(frameSeconds: LevelPlay.Frame);
        Assert.Equal(LevelPlayResult.Parked, LevelPlay.Play(h, LevelScenes.CarDay, 0).Outcome);
        var kept = GhostPlay.Recorder(h)!.Tape;
        LevelPlay.Enter(h, LevelScenes.CarDay);
        var ghost = h.FindComponent<GhostCar>()!;
        h.Seconds(4f);
        kept.PoseAt(ghost.Clock, 0, out var want, out _);
        Assert.True(System.Numerics.Vector3.Distance(want, ghost.Shell!.Transform.Position) < 0.01f);
        Assert.True(ghost.Shell.ActiveSelf);
        Assert.Null(ghost.Shell.GetComponent<Curbside.Engine.Physics.Rigidbody>());

        h.PressKey(Curbside.Engine.Input.Key.Escape); h.Frame();
        h.Click("Ghost Toggle");
        Assert.Equal(Keys.No, h.Prefs.GetInt(GhostCar.SwitchKey));
        h.Click("Resume Button"); h.Frames(2);
        Assert.False(ghost.Shell.ActiveSelf);
        h.Prefs.SetInt(GhostCar.SwitchKey, Keys.Yes); h.Frames(2);
        Assert.True(ghost.Shell.ActiveSelf);
        h.PressKey(Curbside.Engine.Input.Key.F); h.Frames(3);
        Assert.False(ghost.Shell.ActiveSelf);
    }

    public static TheoryData<VehicleType, string, string?, bool> Shells() => new()
    {
        { VehicleType.Car, LevelScenes.CarDay, null, false },
        { VehicleType.Bus, LevelScenes.BusDay, null, false },
        { VehicleType.Truck, LevelScenes.TruckDay, "Trailer dock", true },
    };

    /// <summary>
    /// The ghost of each class (the articulated truck's trailer too) keeps the whole outline of what it copies,
    /// wheels included, in a few hundred triangles (under half the model's): cheap to draw see-through.
    /// </summary>
    [Theory, MemberData(nameof(Shells))]
    public void The_ghost_keeps_the_vehicles_outline_in_few_triangles(VehicleType type, string scene, string? level, bool rig)
    {
        using var h = new GameHost(frameSeconds: LevelPlay.Frame);
        LevelPlay.PrepareStore(h.Prefs, type, level == null ? 0 : LevelTitled(type, level), rig ? RigOf(type) : 0);
        var v = LevelPlay.Enter(h, scene)!;
        var copied = new List<Curbside.Engine.Core.SceneObject> { v.Owner };
        if (v.GetComponent<Curbside.Game.Vehicle.TrailerHitch>()?.trailer is { } towed) copied.Add(towed);
        Assert.Equal(rig ? 2 : 1, copied.Count);
        foreach (var root in copied)
        {
            var shell = GhostCar.ShellMesh(root, "Ghost");
            var renderers = new List<Curbside.Engine.Rendering.MeshRenderer>();
            root.GetComponentsInChildren(renderers);
            System.Numerics.Matrix4x4.Invert(root.Transform.LocalToWorld, out var toRoot);
            var full = new Curbside.Engine.Rendering.MeshBuilder();
            foreach (var r in renderers) if (r.Mesh != null) full.Add(r.Mesh, r.Transform.LocalToWorld * toRoot);
            var model = full.Build("Model");
            float off = System.Numerics.Vector3.Max(System.Numerics.Vector3.Abs(shell.BoundsMin - model.BoundsMin), System.Numerics.Vector3.Abs(shell.BoundsMax - model.BoundsMax)) is var d ? MathF.Max(d.X, MathF.Max(d.Y, d.Z)) : 0;
            Assert.True(off < 0.05f, $"{root.Name}: the ghost's outline {shell.BoundsMin}..{shell.BoundsMax} is {off * 100:0.0} cm off the model's {model.BoundsMin}..{model.BoundsMax}");
            int triangles = shell.Indices.Length / 3;
            Assert.True(triangles <= 1000 && triangles * 2 < model.Indices.Length / 3, $"{root.Name}: {triangles} triangles in the ghost, against {model.Indices.Length / 3} in the model");
        }
    }

    /// <summary>Files that are no ghost of this level and vehicle are passed over with a log line, and the level plays without a ghost.</summary>
    [Fact]
    public void Damaged_oversized_foreign_and_linked_out_ghost_files_are_passed_over()
    {
        using var h = new GameHost(frameSeconds: LevelPlay.Frame);
        Assert.Equal(LevelPlayResult.Parked, LevelPlay.Play(h, LevelScenes.CarDay, 0).Outcome);
        var park = GhostPlay.Recorder(h)!.Tape;
        string folder = GhostStore.Folder(h.App), file = Path.Combine(folder, GhostStore.FileName(park.Level, park.Vehicle));
        var good = File.ReadAllBytes(file);
        var foreign = GhostStore.Load(h.App, park.Level, park.Vehicle)!;
        foreign.Level = "car.somewhere-else";
        string outside = Path.Combine(h.DataFolder, "elsewhere.ghost");
        File.WriteAllBytes(outside, good);

        var cases = new (string what, Action make)[]
        {
            ("damaged", () => { var b = (byte[])good.Clone(); b[b.Length / 2] ^= 0x5a; File.WriteAllBytes(file, b); }),
            ("cut short", () => File.WriteAllBytes(file, good[..(good.Length / 2)])),
            ("oversized", () => File.WriteAllBytes(file, new byte[ParkTape.MaxFileBytes + 1])),
            ("foreign", () => File.WriteAllBytes(file, foreign.Encode())),
            ("linked out", () => File.CreateSymbolicLink(file, outside)),
            ("a folder", () => Directory.CreateDirectory(file)),
        };
        foreach (var (what, make) in cases)
        {
            if (Directory.Exists(file)) Directory.Delete(file); else File.Delete(file);
            make();
            int lines = h.LogLines.Count;
            Assert.True(GhostStore.Load(h.App, park.Level, park.Vehicle) == null, what);
            Assert.True(h.LogLines.Skip(lines).Any(l => l.Contains("passed over")), what + ": no log line");
            LevelPlay.Enter(h, LevelScenes.CarDay);
            Assert.True(h.FindComponent<GhostCar>() == null, what);
        }
    }

    /// <summary>The recorder's work at every physics step (quantising, the tape, the pose track) and its per-frame steps allocate nothing.</summary>
    [Fact]
    public void Recording_a_drive_allocates_nothing_per_frame()
    {
        using var h = new GameHost(frameSeconds: LevelPlay.Frame);
        LevelPlay.PrepareStore(h.Prefs, VehicleType.Car, 0, 0);
        LevelPlay.Enter(h, LevelScenes.CarDay);
        h.HoldKey(Curbside.Engine.Input.Key.W);
        h.HoldKey(Curbside.Engine.Input.Key.A);
        h.Frames(100);
        var rec = GhostPlay.Recorder(h)!;
        var v = Curbside.Game.Kit.VehicleKit.ActivePlayer(h.App.World)!;
        Assert.Same(rec, v.InputTap);
        int steps = rec.Tape.Steps;
        Assert.True(steps >= 100, $"{steps} steps recorded");
        // The level's own frame is measured elsewhere; here what the recorder adds to it, step by step.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) { v.SteerInput = (i % 7) * 0.1f; rec.StepInputs(v); }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(steps + 1000, rec.Tape.Steps);
    }

    /// <summary>Two tries left without a park offer SHOW ME; it plays the autopilot's drive as a ghost while the vehicle waits, and the throttle takes over.</summary>
    [Fact]
    public void Show_me_is_offered_after_two_missed_tries_and_the_player_can_take_over()
    {
        using var h = new GameHost(frameSeconds: LevelPlay.Frame);
        LevelPlay.PrepareStore(h.Prefs, VehicleType.Car, 0, 0);
        for (int attempt = 0; attempt < 3; attempt++)
        {
            LevelPlay.Enter(h, LevelScenes.CarDay);
            Assert.Equal(attempt >= ShowMe.TriesForOffer, h.Find("Show Me Button") != null);
            if (attempt == ShowMe.TriesForOffer) break;
            // A short drive, then the level is left: a try without a park.
            h.HoldKey(Curbside.Engine.Input.Key.W);
            h.Frames(40);
            h.ReleaseKey(Curbside.Engine.Input.Key.W);
            h.Frames(2);
        }
        var v = Curbside.Game.Kit.VehicleKit.ActivePlayer(h.App.World)!;
        var show = h.FindComponent<ShowMe>()!;
        h.Click("Show Me Button");
        Assert.NotEqual(ShowMe.State.Idle, show.Now);
        // The drive is worked out in a game of its own on another thread; the level runs on meanwhile.
        var wall = System.Diagnostics.Stopwatch.StartNew();
        while (show.Now == ShowMe.State.Preparing && wall.Elapsed.TotalSeconds < 60) h.Frame();
        Assert.Equal(ShowMe.State.Playing, show.Now);
        h.Frame();
        var waitAt = v.Transform.Position;
        var ghostAt = show.Demo!.Shell!.Transform.Position;
        h.Frames(150);
        Assert.True(System.Numerics.Vector3.Distance(waitAt, v.Transform.Position) < 0.02f, "the vehicle waits");
        Assert.True(System.Numerics.Vector3.Distance(ghostAt, show.Demo!.Shell!.Transform.Position) > 2f, "the ghost drives");
        h.HoldKey(Curbside.Engine.Input.Key.W);
        h.Frames(60);
        Assert.Equal(ShowMe.State.Idle, show.Now);
        Assert.Null(h.Find("Show Me Ghost"));
        Assert.True(System.Numerics.Vector3.Distance(waitAt, v.Transform.Position) > 0.5f, "the player drives again");
    }

    /// <summary>REPLAY from the success menu plays the park again unjudged, and its keys, pad and time bar pause, change speed and view, and seek.</summary>
    [Fact]
    public void Replay_controls_work_through_keys_pad_and_the_time_bar()
    {
        using var h = new GameHost(frameSeconds: LevelPlay.Frame);
        Assert.Equal(LevelPlayResult.Parked, LevelPlay.Play(h, LevelScenes.CarDay, 0).Outcome);
        h.Frames(3);
        int coins = h.Prefs.GetInt(Keys.Coins);
        int before = h.App.Scenes.LoadCount;
        h.Click("Replay Button");
        h.RunUntil(() => h.App.Scenes.LoadCount >= before + 2 && !h.App.Scenes.LoadPending, 3f);
        h.Frames(2);
        var player = h.FindComponent<TapePlayer>()!;
        var director = h.FindComponent<ReplayDirector>()!;
        Assert.NotNull(player);
        Assert.Null(h.FindComponent<ParkRecorder>());
        float total = player.tape!.DriveSeconds;
        var v = Curbside.Game.Kit.VehicleKit.ActivePlayer(h.App.World)!;

        h.Seconds(3f);
        Assert.InRange(player.Seconds, 2.5f, 3.5f);
        h.PressKey(Curbside.Engine.Input.Key.Space);
        h.Frame();
        Assert.True(director.Paused);
        Assert.Equal(0f, h.App.Time.timeScale);
        var still = v.Transform.Position;
        h.Frames(30);
        Assert.Equal(still, v.Transform.Position);

        h.PressKey(Curbside.Engine.Input.Key.Right); h.Frame();
        Assert.InRange(player.Seconds, 4.5f, 5.5f);
        player.tape.PoseAt(player.Seconds, 0, out var track, out _);
        Assert.True(System.Numerics.Vector3.Distance(track, v.Transform.Position) < 0.02f, "placed on the track while paused");
        h.PressButton(Curbside.Engine.Input.GamepadButton.DpadLeft); h.Frame();
        Assert.InRange(player.Seconds, 2.5f, 3.5f);

        // The time bar: a press at its middle seeks to half the drive.
        h.Click("Replay Scrub Bar");
        Assert.InRange(player.Seconds, total / 2 - 0.3f, total / 2 + 0.3f);

        // A tap is a key down for one frame: presses in a row are a frame apart.
        h.PressKey(Curbside.Engine.Input.Key.Up); h.Frames(2);
        h.PressKey(Curbside.Engine.Input.Key.Up); h.Frames(2);
        Assert.Equal(4f, director.Speed);
        h.PressButton(Curbside.Engine.Input.GamepadButton.DpadDown); h.Frames(2);
        for (int i = 0; i < 4; i++) { h.PressKey(Curbside.Engine.Input.Key.Down); h.Frames(2); }
        Assert.Equal(0.25f, director.Speed);
        h.PressButton(Curbside.Engine.Input.GamepadButton.Start); h.Frame();
        Assert.False(director.Paused);
        Assert.Equal(0.25f, h.App.Time.timeScale);
        float at = player.Seconds;
        h.Seconds(2f);
        Assert.InRange(player.Seconds - at, 0.3f, 0.7f);

        h.PressKey(Curbside.Engine.Input.Key.V); h.Frame();
        Assert.True(director.Above);
        Assert.Equal(h.FindComponent<Curbside.Game.Vehicle.TopDownFraming>()!.topDownView, h.FindComponent<Curbside.Game.Vehicle.SmoothFollow>()!.viewIndex);

        // To the end at full speed: the replay is not judged again.
        h.Click("Replay Faster Button"); h.Click("Replay Faster Button"); h.Click("Replay Faster Button"); h.Click("Replay Faster Button");
        h.Seconds(total / 4f + 2f);
        Assert.True(player.Ended);
        Assert.Equal(coins, h.Prefs.GetInt(Keys.Coins));

        before = h.App.Scenes.LoadCount;
        h.PressKey(Curbside.Engine.Input.Key.Escape);
        h.RunUntil(() => h.App.Scenes.LoadCount >= before + 2 && !h.App.Scenes.LoadPending, 3f);
        h.Frames(2);
        Assert.Equal(1f, h.App.Time.timeScale);
        Assert.Null(h.FindComponent<TapePlayer>());
        Assert.NotNull(h.FindComponent<ParkRecorder>());
    }
}
