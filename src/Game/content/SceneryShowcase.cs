using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Rendering;

namespace Curbside.Game.Content;

/// <summary>
/// Every scenery piece laid out as a level-sized harbour-side car park, by day and by night, seen from
/// where a chase camera would be: for judging the look and the frame rate.
/// </summary>
public static class SceneryShowcase
{
    public const string Day = "Scenery Showcase", Night = "Scenery Showcase Night";
    public const string Overview = "Scenery Showcase Overview", NightOverview = "Scenery Showcase Night Overview";

    internal static void BuildDay(Scene s) => Build(s, false);
    internal static void BuildNight(Scene s) => Build(s, true);
    internal static void BuildOverview(Scene s) => Build(s, false, true);
    internal static void BuildNightOverview(Scene s) => Build(s, true, true);

    /// <summary>The showcase layout on any scene; returns the kit after it is finished.</summary>
    public static Scenery Build(Scene s, bool night, bool overview = false)
    {
        if (night) Lighting.Night(s); else Lighting.Day(s);
        var cam = s.Create("Main Camera");
        cam.Tag = "MainCamera";
        // From a chase camera's height behind a car on the main road, or from above the far corner.
        cam.Transform.Position = overview ? new Vector3(-62, 26, -66) : new Vector3(2, 4.2f, -38);
        cam.Transform.LookAt(overview ? new Vector3(6, 0, 4) : new Vector3(0, 1.2f, -22));
        cam.Add<Camera>(c => { c.FieldOfView = 60; c.Far = 800; });

        var k = new Scenery(s);
        // The land ends at the quay (z = 40).
        k.Ground(new Vector3(0, 0, -40), new Vector2(240, 160));

        // Main road across, the access road up to the car park.
        k.Road(new Vector3(-120, 0, -30), new Vector3(120, 0, -30), 9);
        k.Road(new Vector3(0, 0, -60), new Vector3(0, 0, -34.5f), 7);
        k.Road(new Vector3(0, 0, -25.5f), new Vector3(0, 0, -12), 7, centreLine: false);
        k.Kerb(new Vector3(-120, 0, -25.35f), new Vector3(-3.6f, 0, -25.35f));
        k.Kerb(new Vector3(3.6f, 0, -25.35f), new Vector3(120, 0, -25.35f));
        k.Kerb(new Vector3(-120, 0, -34.65f), new Vector3(-3.6f, 0, -34.65f), striped: true);
        k.Kerb(new Vector3(3.6f, 0, -34.65f), new Vector3(120, 0, -34.65f), striped: true);

        // The car park and its bays.
        k.Lot(new Vector3(0, 0, 8), new Vector2(64, 40));
        k.ParkingBays(new Vector3(-14, 0, 2), 8, 2.7f, 5.2f, 0);
        k.ParkingBays(new Vector3(14, 0, 2), 6, 3.0f, 5.4f, 0, 60);
        k.ParkingBays(new Vector3(-14, 0, -3), 8, 2.7f, 5.2f, 180);
        k.ParkingBays(new Vector3(16, 0, 14), 4, 3.6f, 12f, 0, yellow: true);
        foreach (var x in new[] { -32f, 32f }) k.Kerb(new Vector3(x, 0, -12), new Vector3(x, 0, 28));
        k.Kerb(new Vector3(-32, 0, -12), new Vector3(-3.6f, 0, -12));
        k.Kerb(new Vector3(3.6f, 0, -12), new Vector3(32, 0, -12));
        for (int i = 0; i < 6; i++) k.Bollard(new Vector3(-3.6f + i * 1.44f, 0, 27.4f));
        for (int i = 0; i < 5; i++) k.Cone(new Vector3(-2 + i * 1.1f, 0, -16));
        k.Barrier(new Vector3(-8, 0, -16), 90, 2);
        k.Barrier(new Vector3(-10.2f, 0, -16), 90, 2);
        k.Barrier(new Vector3(9, 0, -16), 90, 2);

        // Street lights along the road and round the lot.
        for (int i = -4; i <= 4; i++) k.StreetLight(new Vector3(i * 24 + 12, 0, -24.6f), 180);
        foreach (var x in new[] { -31f, 31f })
            for (int j = 0; j < 3; j++) k.StreetLight(new Vector3(x, 0, -6 + j * 14), x < 0 ? 90 : -90);

        // Bus stop on the main road's near side; a fence and hedges around the lot.
        k.BusStop(new Vector3(-22, 0, -22.2f), 180);
        k.Fence(new Vector3(-32.6f, 0, -12), new Vector3(-32.6f, 0, 28));
        k.Hedge(new Vector3(33, 0, -12), new Vector3(33, 0, 24));

        // The harbour: a dock shed on the east side, the quay and the sea.
        var bays = k.LoadingDock(new Vector3(58, 0, 10), -90, 3);
        k.Lot(new Vector3(46, 0, 10), new Vector2(26, 24));
        k.Quay(new Vector3(-120, 0, 40), new Vector3(120, 0, 40));
        k.Lot(new Vector3(0, 0, 34), new Vector2(240, 12));
        var sea = k.Sea(new Vector3(0, -1.2f, 110), new Vector2(320, 140));
        SettingsLoaderRig.Attach(s, SettingsLoaderRig.CreateAmbient(s), sea, cam.GetComponent<Camera>());
        k.Water(new Vector3(-70, 0, -20), new Vector3(-70, 0, 34), 5);

        // Buildings behind the road, trees on the verges.
        var styles = new[] { BuildingStyle.Shop, BuildingStyle.Apartments, BuildingStyle.Office, BuildingStyle.Apartments, BuildingStyle.Shop, BuildingStyle.Warehouse };
        for (int i = 0; i < 6; i++)
        {
            float x = -75 + i * 30;
            float h = 6.4f + (i * 5 % 4) * 3.2f;
            k.Building(new Vector3(x, 0, -48), new Vector3(20, h, 12), styles[i], 0, i);
        }
        k.Building(new Vector3(-50, 0, 8), new Vector3(16, 12.8f, 14), BuildingStyle.Office, 90, 2);
        k.Building(new Vector3(-50, 0, -10), new Vector3(14, 9.6f, 12), BuildingStyle.Apartments, 90, 4);
        for (int i = 0; i < 10; i++)
        {
            k.Tree(new Vector3(-108 + i * 24, 0, -38), 5.5f + (i % 3), i % 3);
            // Keep the access road clear.
            if (i != 4) k.Tree(new Vector3(-96 + i * 24, 0, -21), 6f, (i + 1) % 3);
        }
        for (int j = 0; j < 4; j++) k.Tree(new Vector3(38, 0, -8 + j * 9), 6f, j % 2);
        k.Backdrop(new Vector3(0, 0, 0), 230, 50, 120);
        k.Finish();

        // Parked vans in the dock bays to give the loading dock its scale.
        foreach (var b in bays[..1])
        {
            var van = s.Create("Parked Van");
            van.Transform.Position = b.Centre + new Vector3(0, 1.5f, 0);
            van.Transform.Rotation = MathX.FromEuler(0, b.Heading, 0);
            van.Transform.LocalScale = new Vector3(2.4f, 2.6f, 8);
            van.Add<MeshRenderer>(r => { r.Mesh = Mesh.Cube; r.SharedMaterial = new Material("Standard", Color.Bytes(220, 224, 230)) { Glossiness = 0.5f }; });
        }
        return k;
    }
}
