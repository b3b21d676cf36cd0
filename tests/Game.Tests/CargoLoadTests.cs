/*
 * Checks two separate pieces of cargo play in small scenes built by the tests. For the loads,
 * selectcargo stores the chosen index in the preferences and itemloader shows the matching object,
 * so a choice travels from the panel through the saved key to the bed and appears after a frame.
 * For the minimap, StayInside2 places a marker from its parent, the camera and a map size. Each
 * test works on its own host, disposed at the end.
 */
using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Game.Cargo;
using Curbside.Harness;
using Curbside.Game.State;

namespace Curbside.Game.Tests;

/// <summary>The cargo choice and the loads it shows, and the minimap markers.</summary>
public sealed class CargoLoadTests : IDisposable
{
    readonly GameHost host = new();

    public void Dispose() => host.Dispose();

    void LoadScene()
    {
        if (!host.App.Scenes.Exists("Cargo Test"))
            host.App.Scenes.Register("Cargo Test", s =>
            {
                var loads = new SceneObject?[3];
                for (int i = 0; i < 3; i++)
                {
                    loads[i] = s.Create("Load" + i);
                    // The loads start hidden, so one that a test finds shown was switched on by
                    // the running components.
                    loads[i]!.SetActive(false);
                }
                s.Create("Loader").Add<itemloader>(l => l.Levels = loads);
                var panel = s.Create("Cargo Panel");
                panel.Tag = Tags.CargoPick;
                panel.Add<selectcargo>();
            });
        host.Load("Cargo Test");
    }

    bool Shown(string name) => host.FindHidden(name)!.ActiveSelf;
    /// <summary>
    /// Looked up among hidden objects too, because SelectLevel hides the panel and a test may
    /// choose again afterwards.
    /// </summary>
    selectcargo Panel => host.FindHidden("Cargo Panel")!.GetComponent<selectcargo>()!;

    [Fact]
    public void Without_a_choice_load_0_shows_from_the_first_frame_and_a_choice_takes_its_place()
    {
        LoadScene();
        Assert.True(Shown("Load0"));
        Assert.False(Shown("Load1"));
        Assert.False(Shown("Load2"));

        // Storing the index and hiding the panel are checked straight after the call, but the
        // loads only after the next frame.
        Panel.SelectLevel(2);
        Assert.Equal(2, host.Prefs.GetInt(Keys.CargoLevelID));
        Assert.False(Shown("Cargo Panel"));
        host.Frame();
        // One load at a time on the bed.
        Assert.False(Shown("Load0"));
        Assert.False(Shown("Load1"));
        Assert.True(Shown("Load2"));

        Panel.SelectLevel(1);
        host.Frame();
        Assert.False(Shown("Load0"));
        Assert.True(Shown("Load1"));
        Assert.False(Shown("Load2"));
    }

    [Fact]
    public void Restarting_the_scene_forgets_the_choice()
    {
        LoadScene();
        Panel.SelectLevel(1);
        host.Frames(2);
        Assert.True(Shown("Load1"));

        host.Load("Cargo Test");
        // The key held 1 before this load, so reading 0 here shows that loading the scene clears
        // the choice.
        Assert.Equal(0, host.Prefs.GetInt(Keys.CargoLevelID));
        host.Frame();
        Assert.True(Shown("Load0"));
        Assert.False(Shown("Load1"));
    }

    [Theory]
    [InlineData(3)]
    [InlineData(-1)]
    public void A_choice_outside_the_loads_shows_nothing_more(int id)
    {
        LoadScene();
        // Valid indices are 0 to 2, so 3 and -1 lie just outside each end. The number is stored
        // unchanged, yet the load already showing stays.
        Panel.SelectLevel(id);
        host.Frames(3);
        Assert.Equal(id, host.Prefs.GetInt(Keys.CargoLevelID));
        Assert.True(Shown("Load0"));
        Assert.False(Shown("Load1"));
        Assert.False(Shown("Load2"));
    }

    [Fact]
    public void A_choice_with_the_panel_already_gone_is_still_stored()
    {
        LoadScene();
        var panel = Panel;
        // The component is fetched first and its object switched off, so the call runs on a panel
        // that is already inactive.
        panel.Owner.SetActive(false);
        panel.SelectLevel(1);
        Assert.Equal(1, host.Prefs.GetInt(Keys.CargoLevelID));
        host.Frame();
        Assert.True(Shown("Load1"));
    }

    // Marker parent position, minimap size, camera position -> where the marker ends the frame.
    public static TheoryData<Vector3, float, Vector3, Vector3> MarkerCases => new()
    {
        // Size 0: pinned under the camera whatever the parent does.
        { new(12, 0, -7), 0f, new(3, 40, 4), new(3, 25, 4) },
        // Inside the square: exactly over the parent, at the marker's own height.
        { new(12, 0, -7), 50f, new(3, 40, 4), new(12, 25, -7) },
        // Off the map to the east and south: on the nearest edge.
        { new(100, 0, -90), 30f, new(0, 40, 0), new(30, 25, -30) },
        // Off one side only: slides along that edge.
        { new(-45, 0, 10), 30f, new(0, 40, 0), new(-30, 25, 10) },
    };

    /// <summary>
    /// X and Z are each held within the camera's position plus or minus the size, and Y stays the
    /// marker's own. With the camera at 0 and size 30, a parent at X 100, Z -90 gives 30 and -30; a
    /// parent at X -45, Z 10 gives -30 and 10, since only X is out of range.
    /// </summary>
    [Theory]
    [MemberData(nameof(MarkerCases))]
    public void A_minimap_marker_sits_over_its_parent_or_on_the_nearest_edge(Vector3 parentAt, float size, Vector3 camAt, Vector3 expected)
    {
        host.App.Scenes.Register("Marker Test", s =>
        {
            var cam = s.Create("Minimap Cam");
            cam.Transform.Position = camAt;
            var target = s.Create("Target");
            target.Transform.Position = parentAt;
            var marker = s.Create("Marker", target);
            // The parents all lie at height 0, so this local 25 is also the world height each case
            // expects.
            marker.Transform.LocalPosition = new Vector3(0, 25, 0);
            marker.Add<StayInside2>(m => { m.MinimapCam = cam.Transform; m.MinimapSize = size; });
        });
        host.Load("Marker Test");
        host.Frame();
        var p = host.Find("Marker")!.Transform.Position;
        Assert.Equal(expected.X, p.X, 3);
        Assert.Equal(expected.Y, p.Y, 3);
        Assert.Equal(expected.Z, p.Z, 3);

        // The parent moving back under the camera brings the marker back over it.
        host.Find("Target")!.Transform.Position = camAt with { Y = 0 };
        // With the parent at the camera's X and Z, even size 0 leaves the marker over it, so one
        // check fits all the cases. It also shows that a marker once held at an edge returns to
        // its parent.
        host.Frame();
        p = host.Find("Marker")!.Transform.Position;
        Assert.Equal(camAt.X, p.X, 3);
        Assert.Equal(camAt.Z, p.Z, 3);
    }
}
