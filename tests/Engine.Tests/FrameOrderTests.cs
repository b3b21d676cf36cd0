/*
 * Steps the engine by hand through HeadlessHost and checks when behaviours wake, start, update and
 * stop, and what lookups by name, tag and component type return after the scene changes. A test
 * registers a scene builder under a name, loads it, runs frames, then reads a journal filled by
 * Recorder behaviours, the fields of a Waiter, or the lookups themselves. Builders assign captured
 * locals, so objects made inside them can be used once Load has run the builder. Registering comes
 * before loading, because a load is given only the name.
 */
using System.Collections;
using Curbside.Engine.Core;
using Curbside.Engine.Hosting;

namespace Curbside.Engine.Tests;

/// <summary>Records the steps it sees into a shared journal.</summary>
sealed class Recorder : Behaviour
{
    /// <summary>
    /// Set in the callback given to Add, which has to run before Awake writes the first entry. A
    /// Recorder added without a journal throws on waking.
    /// </summary>
    public List<string> Journal = null!;
    public string Id = "";
    protected override void Awake() => Journal.Add(Id + ".Awake");
    protected override void Start() => Journal.Add(Id + ".Start");
    protected override void Update() => Journal.Add(Id + ".Update");
}

/// <summary>
/// Runs two separate coroutines: a timed one begun by Start, which sets Done once, and an endless
/// one that a test begins through StartTicking.
/// </summary>
sealed class Waiter : Behaviour
{
    /// <summary>
    /// Read when the routine begun by Start builds its wait, so a test sets it in the Add callback.
    /// </summary>
    public float Seconds = 1;
    public bool Done;
    /// <summary>
    /// Goes up each time the endless routine is resumed, so a value that stands still over several
    /// frames shows that the routine has stopped.
    /// </summary>
    public int Ticks;
    protected override void Start() => StartCoroutine(Wait());
    IEnumerator Wait()
    {
        yield return new WaitForSeconds(Seconds);
        Done = true;
    }
    public void StartTicking() => StartCoroutine(Tick());
    IEnumerator Tick()
    {
        // The loop has no exit of its own and ends only when the engine stops resuming it. The
        // yield hands control back each round; without it the first step would never return.
        while (true) { Ticks++; yield return null; }
    }
}

public class FrameOrderTests
{
    /// <summary>
    /// Registers the scene but does not load it, so a test can register more scenes or set things
    /// up first. The caller owns the returned host and disposes it.
    /// </summary>
    static HeadlessHost HostWith(string name, SceneBuilder build)
    {
        var host = new HeadlessHost();
        host.App.Scenes.Register(name, build);
        return host;
    }

    [Fact]
    public void Creation_steps_all_run_before_any_start_and_starts_before_the_first_update()
    {
        var journal = new List<string>();
        using var host = HostWith("Order", s =>
        {
            s.Create("A").Add<Recorder>(r => { r.Journal = journal; r.Id = "A"; });
            s.Create("B").Add<Recorder>(r => { r.Journal = journal; r.Id = "B"; });
        });
        host.Load("Order");
        // Both recorders write to one list, so the order between objects shows as well as the
        // order within each. Load must have run exactly one round of Update by the time it
        // returns, or the list would have a different length.
        Assert.Equal(new[] { "A.Awake", "B.Awake", "A.Start", "B.Start", "A.Update", "B.Update" }, journal);
    }

    [Fact]
    public void A_load_replaces_the_scene_on_the_next_frame_and_survivors_keep_their_routines()
    {
        var journal = new List<string>();
        Waiter? keeper = null;
        using var host = HostWith("One", s =>
        {
            s.Create("Old").Add<Recorder>(r => { r.Journal = journal; r.Id = "Old"; });
            var k = s.Create("Keeper");
            keeper = k.Add<Waiter>();
            s.World.KeepAcrossLoads(k);
        });
        host.App.Scenes.Register("Two", s => s.Create("New").Add<Recorder>(r => { r.Journal = journal; r.Id = "New"; }));
        host.Load("One");
        keeper!.StartTicking();
        // Only asks for the change: the two checks that follow still see scene One and its object,
        // and the switch happens in the next Frame.
        host.App.Scenes.LoadScene("Two");
        Assert.Equal("One", host.ActiveScene);
        Assert.NotNull(host.Find("Old"));
        // Four frames follow this reading, the one that switches scenes and three more. Asking for
        // at least three ticks leaves open whether the routine also runs in the switching frame.
        int before = keeper.Ticks;
        host.Frame();
        Assert.Equal("Two", host.ActiveScene);
        Assert.Null(host.Find("Old"));
        Assert.NotNull(host.Find("Keeper"));
        host.Frames(3);
        Assert.True(keeper.Ticks >= before + 3, "the survivor's routine kept running after the load");
        Assert.Contains("New.Update", journal);
    }

    [Fact]
    public void Waits_and_physics_time_stand_still_at_time_scale_zero()
    {
        Waiter? w = null;
        using var host = HostWith("Wait", s => w = s.Create("W").Add<Waiter>(x => x.Seconds = 1));
        host.Load("Wait");
        // Uses up half of the one-second wait before time is stopped. The later 0.6 s finishes it
        // only if this half was kept: 0.5 + 0.6 = 1.1, while 0.6 alone would fall short.
        host.Seconds(0.5f);
        host.App.Time.timeScale = 0;
        float t = host.App.Time.time;
        // Far longer than the half second left, so a wait that counted unscaled time would finish
        // here and set Done.
        host.Seconds(3);
        Assert.False(w!.Done);
        Assert.Equal(t, host.App.Time.time);
        host.App.Time.timeScale = 1;
        host.Seconds(0.6f);
        Assert.True(w.Done);
    }

    [Fact]
    public void Find_by_tag_ignores_hidden_objects()
    {
        using var host = HostWith("Tags", s =>
        {
            var parent = s.Create("Parent");
            var child = s.Create("Child", parent);
            child.Tag = "Player";
            // Hides the child only through its parent; the child's own active flag is not touched.
            // The tag lookup therefore has to take the ancestors into account.
            parent.SetActive(false);
            s.Create("Shown").Tag = "Other";
        });
        host.Load("Tags");
        Assert.Null(host.FindWithTag("Player"));
        host.FindHidden("Parent")!.SetActive(true);
        Assert.Equal("Child", host.FindWithTag("Player")!.Name);
        Assert.Equal("Shown", host.FindWithTag("Other")!.Name);
    }

    // Each change, made after the lookups have been answered once, and what the lookups find after it.
    public static TheoryData<string, Action<HeadlessHost>, string?, string?> LookupChanges => new()
    {
        { "nothing", _ => { }, "Second", "Second" },
        { "an earlier one shown", h => h.FindHidden("Box")!.SetActive(true), "First", "Second" },
        { "the found one hidden", h => h.Find("Second")!.SetActive(false), "Third", null },
        { "the found one moved under a hidden parent", h => h.Find("Second")!.Transform.SetParent(h.FindHidden("Box")!.Transform), "Third", null },
        { "a hidden one moved out from under its parent", h => h.FindHidden("First")!.Transform.SetParent(null), "First", "Second" },
        { "the found one retagged", h => h.Find("Second")!.Tag = "Untagged", "Third", "Second" },
        { "the found one renamed", h => h.Find("Second")!.Name = "Renamed", "Renamed", null },
        { "the found one renamed and another given its name", h => { h.Find("Second")!.Name = "Old"; h.Find("Third")!.Name = "Second"; }, "Old", "Second" },
        { "the found one destroyed", h => h.App.World.DestroyNow(h.Find("Second")!), "Third", null },
        { "the found one destroyed at the frame's end", h => { h.Find("Second")!.Destroy(); h.Frame(); }, "Third", null },
        { "all tagged ones destroyed, then a new one made", h => { h.App.World.DestroyNow(h.Find("Second")!); h.App.World.DestroyNow(h.Find("Third")!); h.App.World.Create("Late").Tag = "Player"; }, "Late", null },
    };

    /// <summary>
    /// Before the change, First is hidden inside Box, so Second answers both lookups and Third is
    /// the next one tagged. Hiding Second, for example, moves the tag lookup on to Third and leaves
    /// the name lookup with nothing, while showing Box lets First win the tag because it was
    /// created earlier.
    /// </summary>
    [Theory]
    [MemberData(nameof(LookupChanges))]
    public void Lookups_by_tag_and_name_follow_every_change_after_they_were_answered(string change, Action<HeadlessHost> act, string? byTag, string? byName)
    {
        using var host = HostWith("Lookups", s =>
        {
            var box = s.Create("Box");
            s.Create("First", box).Tag = "Player";
            box.SetActive(false);
            s.Create("Second").Tag = "Player";
            s.Create("Third").Tag = "Player";
        });
        host.Load("Lookups");
        // These lookups, one of them for a name nobody has, are answered before the change on
        // purpose: an answer remembered from here and not refreshed would fail the checks after
        // act.
        Assert.Equal("Second", host.FindWithTag("Player")?.Name);
        Assert.Equal("Second", host.Find("Second")?.Name);
        Assert.Null(host.Find("Missing"));
        act(host);
        Assert.True(byTag == host.FindWithTag("Player")?.Name, $"{change}: by tag found {host.FindWithTag("Player")?.Name ?? "nothing"}");
        var named = host.Find("Second");
        // The name alone is not enough: an object that is found must also be active in the
        // hierarchy, so a hidden one with the right name fails.
        Assert.True(byName == named?.Name && (named == null || named.ActiveInHierarchy), $"{change}: by name found {named?.Name ?? "nothing"}");
        Assert.Null(host.Find("Missing"));
        // A hidden object is found by name when asked for, whatever was asked before.
        Assert.Equal("First", host.FindHidden("First")?.Name);
    }

    [Fact]
    public void A_base_types_component_list_holds_every_kind_of_it_in_creation_order()
    {
        var journal = new List<string>();
        using var host = HostWith("Kinds", s =>
        {
            s.Create("R1").Add<Recorder>(r => { r.Journal = journal; r.Id = "1"; });
            s.Create("W").Add<Waiter>();
            s.Create("R2").Add<Recorder>(r => { r.Journal = journal; r.Id = "2"; });
        });
        host.Load("Kinds");
        var world = host.App.World;
        // W was created between the two recorders, so a list put together type by type would give
        // R1, R2, W and fail.
        Assert.Equal(new[] { "R1", "W", "R2" }, world.Components<Behaviour>().Select(b => b.Owner.Name));
        Assert.Equal(new[] { "R1", "R2" }, world.Components<Recorder>().Select(b => b.Owner.Name));
        // Done after the lists have been read once, so they must drop R1 and keep the order of the
        // rest.
        world.DestroyNow(host.Find("R1")!);
        Assert.Equal(new[] { "W", "R2" }, world.Components<Component>().Where(c => c is Behaviour).Select(b => b.Owner.Name));
        Assert.Same(world.Components<Recorder>()[0], host.Find("R2")!.GetComponent<Recorder>());
        // A type with no instances gives an empty list, not null.
        Assert.Empty(world.Components<DestroysOnDestroy>());
    }

    [Fact]
    public void A_hidden_objects_behaviours_wake_when_it_is_first_shown()
    {
        var journal = new List<string>();
        using var host = HostWith("Late", s =>
        {
            var level = s.Create("Level");
            level.Add<Recorder>(r => { r.Journal = journal; r.Id = "L"; });
            level.SetActive(false);
        });
        host.Load("Late");
        // Load has run a whole frame by now, yet nothing is logged: adding a behaviour in the
        // builder does not wake it by itself, and hiding the object before the builder ends holds
        // back every step.
        Assert.Empty(journal);
        host.FindHidden("Level")!.SetActive(true);
        host.Frame();
        Assert.Equal(new[] { "L.Awake", "L.Start", "L.Update" }, journal);
    }

    [Fact]
    public void Routines_stop_when_their_owner_is_destroyed()
    {
        Waiter? w = null;
        using var host = HostWith("Destroy", s => w = s.Create("W").Add<Waiter>());
        host.Load("Destroy");
        w!.StartTicking();
        host.Frame();
        w.Owner.Destroy();
        host.Frame();
        // Read after the frame that carries out Destroy, so a last tick in that frame does not
        // matter. The Waiter is still an ordinary object in memory, and its field can be read
        // after its owner is gone.
        int ticks = w.Ticks;
        host.Frames(5);
        Assert.Equal(ticks, w.Ticks);
        Assert.Null(host.Find("W"));
    }
}

/// <summary>
/// Leaves its parent from within Awake, which changes the parent's list of children while the
/// parent is still being shown.
/// </summary>
sealed class MovesOutOnWake : Behaviour
{
    protected override void Awake() => Transform.SetParent(null);
}

public class HierarchyEdgeTests
{
    [Fact]
    public void A_child_that_leaves_its_parent_while_waking_does_not_hide_its_sibling()
    {
        using var host = new HeadlessHost();
        host.App.Scenes.Register("Wake", s =>
        {
            var group = s.Create("Group");
            s.Create("Leaver", group).Add<MovesOutOnWake>();
            s.Create("Sibling", group);
            group.SetActive(false);
        });
        host.Load("Wake");
        // Showing Group wakes Leaver, which takes itself out of the child list and moves Sibling
        // from index 1 to index 0. A walk that simply went on to index 1 would pass Sibling by and
        // leave it hidden.
        host.FindHidden("Group")!.SetActive(true);
        Assert.True(host.FindHidden("Sibling")!.ActiveInHierarchy);
        Assert.True(host.FindHidden("Leaver")!.ActiveInHierarchy);
    }
}

/// <summary>
/// Starts a second destroy from inside the first one. With Other left null it does nothing.
/// </summary>
sealed class DestroysOnDestroy : Behaviour
{
    public SceneObject? Other;
    protected override void OnDestroy() { if (Other != null) World.DestroyNow(Other); }
}

public class DestroyBookkeepingTests
{
    [Fact]
    public void Unloads_and_destroys_leave_only_live_objects_and_components_in_creation_order()
    {
        var journal = new List<string>();
        using var host = new HeadlessHost();
        SceneObject? keeper = null, loner = null;
        host.App.Scenes.Register("Many", s =>
        {
            // 200 roots with five leaves each give 1000 recorders; the keeper's own makes 1001.
            for (int i = 0; i < 200; i++)
            {
                var root = s.Create("Root" + i);
                for (int j = 0; j < 5; j++) s.Create("Leaf", root).Add<Recorder>(r => { r.Journal = journal; r.Id = "L"; });
            }
            keeper = s.Create("Keeper");
            keeper.Add<Recorder>(r => { r.Journal = journal; r.Id = "K"; });
            s.World.KeepAcrossLoads(keeper);
            // Destroyed from another object's OnDestroy while the unload runs.
            loner = s.Create("Loner");
            s.Create("Trigger").Add<DestroysOnDestroy>(d => d.Other = loner);
        });
        host.App.Scenes.Register("Next", s => s.Create("New").Add<Recorder>(r => { r.Journal = journal; r.Id = "N"; }));
        host.Load("Many");
        var world = host.App.World;
        Assert.Equal(1000 + 1, world.Components<Recorder>().Count);

        // A single destroy mid-scene drops its subtree at once and from its parent's children.
        var root0 = host.Find("Root0")!;
        // Takes a leaf from the middle of the five, leaving four under the root and 1001 - 1 =
        // 1000 recorders.
        world.DestroyNow(root0.Transform.GetChild(2).Owner);
        Assert.Equal(4, root0.Transform.ChildCount);
        Assert.Equal(1000, world.Components<Recorder>().Count);
        // Root0 still has four leaves and they go with it: 1000 - 4 = 996. No frame runs in
        // between, so the lists must be right as soon as DestroyNow returns.
        world.DestroyNow(root0);
        Assert.Equal(996, world.Components<Recorder>().Count);
        Assert.DoesNotContain(world.Objects, o => o.IsDestroyed);

        host.App.Scenes.LoadScene("Next");
        host.Frame();
        Assert.True(loner!.IsDestroyed);
        // Keeper comes first because it was created in the earlier scene; surviving the load must
        // not move it behind New.
        Assert.Equal(new[] { "Keeper", "New" }, world.Objects.Select(o => o.Name));
        Assert.Equal(new[] { keeper!, host.Find("New")! }, world.Components<Recorder>().Select(r => r.Owner));
        Assert.Empty(world.Components<DestroysOnDestroy>());
    }
}
