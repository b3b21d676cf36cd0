/*
 * Tests the cargo area and the vehicle's triggers by moving bodies from place to place and reading
 * what the components did. CargoScene and TriggerScene register a small scene with the shared
 * GameHost, load it and run a few frames; MoveTo then sets an object down elsewhere and runs more
 * frames so that the overlap can change. One of the two builders has to run before MoveTo, Area or
 * MenuShown, because these look objects up by the names the builders give. xUnit makes a new
 * instance of the class for each test, so no host, count or clock carries over.
 */
using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Physics;
using Curbside.Game.Cargo;
using Curbside.Harness;

using Curbside.Game.State;

namespace Curbside.Game.Tests;

/// <summary>The cargo area's loss count and the triggers the player's vehicle sets off, on real physics.</summary>
public sealed class CargoTriggerTests : IDisposable
{
    /// <summary>
    /// Well clear of the cargo area, whose box ends at z = 3.
    /// </summary>
    static readonly Vector3 Outside = new(0, 1, 30);
    readonly GameHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>A body floating in place (no gravity), so the test alone decides where it is.</summary>
    static SceneObject Body(Scene s, string name, string tag, Vector3 at)
    {
        var o = s.Create(name);
        o.Tag = tag;
        o.Transform.Position = at;
        o.Add<Rigidbody>(b => { b.UseGravity = false; b.Mass = 30; });
        o.Add<BoxCollider>(c => c.Size = new Vector3(0.5f));
        return o;
    }

    /// <summary>
    /// Puts the pieces in a zigzag inside the area, which spans x -1.5 to 1.5, y 0 to 2 and z -3 to
    /// 3. Piece 5, for example, lands at x = -1 + 2 = 1 and z = -2 + 3.5 = 1.5. A count above seven
    /// would put pieces across the far edge, and their leaving could no longer be relied on.
    /// </summary>
    void CargoScene(int pieces, bool withManager = true)
    {
        host.App.Scenes.Register("Cargo Area Test", s =>
        {
            var area = s.Create("Cargo Area");
            area.Transform.Position = new Vector3(0, 1, 0);
            area.Add<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector3(3, 2, 6); });
            area.Add<loadinside>();
            var manager = s.Create("Scene Manager");
            // Without the manager the object and its menu still exist and merely lack the tag, so
            // MenuShown keeps working in that case too.
            if (withManager) manager.Tag = Tags.SceneManager;
            var menu = s.Create("Cargo Lost Menu", manager);
            menu.SetActive(false);
            manager.Add<finishfaileditemmen>(f => f.Finishfailitemmen = menu);
            for (int i = 0; i < pieces; i++) Body(s, "Piece " + i, Tags.Item, new Vector3(-1 + (i % 3), 0.6f, -2 + i * 0.7f));
            Body(s, "Spare Wheel", "Untagged", new Vector3(0, 1.5f, 2.5f));
        });
        host.Load("Cargo Area Test");
        // The pieces must be seen inside the area before a test takes them out, or there would be
        // no exit to count.
        host.Frames(3);
    }

    loadinside Area => host.Find("Cargo Area")!.GetComponent<loadinside>()!;
    /// <summary>
    /// The menu starts inactive, hence the lookup through FindHidden.
    /// </summary>
    bool MenuShown => host.FindHidden("Cargo Lost Menu")!.ActiveSelf;

    void MoveTo(string piece, Vector3 at)
    {
        // The body jumps straight to its new place, so nothing on the way between is touched.
        host.Find(piece)!.Transform.Position = at;
        host.Frames(3);
    }

    [Fact]
    public void The_fourth_loss_lets_the_level_go_on_and_the_fifth_stops_it()
    {
        CargoScene(6);
        // Two units between the lost pieces keep their half-unit boxes from touching outside.
        for (int i = 0; i < 4; i++) MoveTo("Piece " + i, Outside + new Vector3(i * 2, 0, 0));
        Assert.Equal(4, Area.itemsfallen);
        Assert.False(MenuShown);
        Assert.Equal(1f, host.App.Time.timeScale);

        MoveTo("Piece 4", Outside + new Vector3(10, 0, 0));
        Assert.Equal(5, Area.itemsfallen);
        Assert.True(MenuShown);
        Assert.Equal(0f, host.App.Time.timeScale);

        // Frozen: nothing moves and nothing more is counted until a menu restarts time.
        var t = host.App.Time.time;
        // Piece 5 stands at z = 1.5 and would have to travel 1.75 units to clear the area. At 20
        // units a second that takes less than 0.1 s, so a running clock would soon show a sixth
        // loss.
        host.Find("Piece 5")!.GetComponent<Rigidbody>()!.Velocity = new Vector3(0, 0, 20);
        host.Frames(30);
        Assert.Equal(t, host.App.Time.time);
        Assert.Equal(5, Area.itemsfallen);
    }

    [Fact]
    public void A_piece_that_leaves_comes_back_and_leaves_again_counts_twice_and_entering_counts_nothing()
    {
        CargoScene(2);
        // The count follows exits, not distinct pieces: 1 after the first exit, still 1 on the
        // return, 2 after the second exit.
        MoveTo("Piece 0", Outside);
        Assert.Equal(1, Area.itemsfallen);
        MoveTo("Piece 0", new Vector3(0, 1, 0));
        Assert.Equal(1, Area.itemsfallen);
        MoveTo("Piece 0", Outside);
        Assert.Equal(2, Area.itemsfallen);
    }

    [Fact]
    public void Something_other_than_cargo_leaving_counts_nothing()
    {
        CargoScene(1);
        // The wheel starts inside the area at z = 2.5 and really does leave it; its tag is what
        // keeps the count at 0.
        MoveTo("Spare Wheel", Outside);
        Assert.Equal(0, Area.itemsfallen);
    }

    [Fact]
    public void Without_the_scene_manager_losses_are_counted_but_the_level_goes_on()
    {
        CargoScene(6, withManager: false);
        // Six losses go past the fifth, which is the one that stops the level when the manager is
        // tagged.
        for (int i = 0; i < 6; i++) MoveTo("Piece " + i, Outside + new Vector3(i * 2, 0, 0));
        Assert.Equal(6, Area.itemsfallen);
        Assert.False(MenuShown);
        Assert.Equal(1f, host.App.Time.timeScale);
    }

    /// <summary>
    /// The callback gets the scene and the zone while the scene is being built, so a test can add
    /// the component it wants and the objects that component switches.
    /// </summary>
    void TriggerScene(Action<Scene, SceneObject> addTo)
    {
        host.App.Scenes.Register("Trigger Test", s =>
        {
            var zone = s.Create("Zone");
            zone.Transform.Position = new Vector3(0, 1, 0);
            zone.Add<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector3(4, 2, 4); });
            addTo(s, zone);
            // The vehicle's tag sits on its body; the collider that enters is a child piece of its own.
            var car = Body(s, "Car", Tags.Player, new Vector3(0, 1, -20));
            // With the body's own box off, the child tagged Front is what enters the zone, and a
            // component has to get from it to the body to find the Player tag.
            car.GetComponent<BoxCollider>()!.Enabled = false;
            var front = s.Create("Car Front", car);
            front.Tag = Tags.Front;
            front.Add<BoxCollider>(c => c.Size = new Vector3(1, 1, 1));
            Body(s, "Stray", "Untagged", new Vector3(8, 1, -20));
        });
        host.Load("Trigger Test");
        host.Frames(2);
    }

    [Fact]
    public void The_pickup_and_the_fuel_station_show_their_panels_for_the_player_only()
    {
        TriggerScene((s, zone) =>
        {
            var panel = s.Create("Choice"); panel.SetActive(false);
            var offer = s.Create("Offer"); offer.SetActive(false);
            zone.Add<cargoselect>(c => c.NoFuel = panel);
            zone.Add<FillGas>(f => f.NoFuel = offer);
        });
        // The stray goes first because a panel stays shown once it is opened; after the car's
        // visit its check would prove nothing.
        MoveTo("Stray", new Vector3(0, 1, 0));
        Assert.False(host.FindHidden("Choice")!.ActiveSelf);
        Assert.False(host.FindHidden("Offer")!.ActiveSelf);

        MoveTo("Car", new Vector3(0, 1, 0));
        Assert.True(host.FindHidden("Choice")!.ActiveSelf);
        Assert.True(host.FindHidden("Offer")!.ActiveSelf);

        // Leaving hides nothing.
        MoveTo("Car", new Vector3(0, 1, -20));
        Assert.True(host.FindHidden("Choice")!.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Mission_entry_switches_its_objects_and_acts_inverted_when_disabled(bool enabled)
    {
        TriggerScene((s, zone) =>
        {
            var on = s.Create("Road Block"); on.SetActive(false);
            var off = s.Create("Old Arrow");
            // With the component enabled, Level0 = true turns Road Block on and Level1 = false
            // turns Old Arrow off, each from the opposite starting state.
            zone.Add<Entermission>(e => { e.Level00 = on; e.Level01 = off; e.Level0 = true; e.Level1 = false; });
        });
        host.Find("Zone")!.GetComponent<Entermission>()!.Enabled = enabled;
        MoveTo("Car", new Vector3(0, 1, 0));
        Assert.Equal(enabled, host.FindHidden("Road Block")!.ActiveSelf);
        Assert.Equal(!enabled, host.FindHidden("Old Arrow")!.ActiveSelf);
    }

    [Fact]
    public void Mission_entry_stops_at_a_missing_object()
    {
        TriggerScene((s, zone) =>
        {
            var a = s.Create("First"); a.SetActive(false);
            var c = s.Create("Third"); c.SetActive(false);
            // Level01 is left unset between two valid objects. First being shown and Third staying
            // hidden proves that the objects are handled in order and that the gap ends the work.
            zone.Add<Entermission>(e => { e.Level00 = a; e.Level02 = c; e.Level0 = true; e.Level2 = true; });
        });
        MoveTo("Car", new Vector3(0, 1, 0));
        Assert.True(host.FindHidden("First")!.ActiveSelf);
        Assert.False(host.FindHidden("Third")!.ActiveSelf);
    }
}
