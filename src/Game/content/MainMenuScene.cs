using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Rendering;
using Curbside.Engine.UI;
using Curbside.Game.Menus;

namespace Curbside.Game.Content;

/// <summary>The main menu: a dusk street behind the title, the three garages, settings, rate, video and quit.</summary>
public static class MainMenuScene
{
    public const string Name = "MainMenu";

    [GameScene(Name)]
    static void Build(Scene s)
    {
        s.Environment.Sky = Color.Bytes(60, 96, 160);
        s.Environment.Horizon = Color.Bytes(250, 178, 120);
        s.Environment.Ambient = new Color(0.42f, 0.40f, 0.45f);
        s.Environment.Fog = Color.Bytes(210, 160, 130);
        s.Environment.FogDistance = 260;

        var cam = s.Create("Main Camera");
        cam.Transform.Position = new Vector3(-9, 3.2f, -12);
        cam.Transform.LookAt(new Vector3(2, 1.2f, 6));
        cam.Add<Camera>(c => c.FieldOfView = 50);

        var sun = s.Create("Sun");
        sun.Transform.Rotation = MathX.FromEuler(28, -55, 0);
        sun.Add<Light>(l => { l.Color = Color.Bytes(255, 222, 190); l.Intensity = 1.1f; });

        Backdrop(s);

        var ui = UiKit.Canvas(s, "Menu Canvas");
        var utility = ui.Add<MainUtility>();
        var menu = ui.Add<MainMenu>();
        var rate = ui.Add<Rateus>();
        var video = ui.Add<youtube>();

        // Title block, top left, over a soft band so it reads on any backdrop.
        var band = UiKit.Panel_(ui, "Title Band", new Vector2(0, 0), new Vector2(0, 0), new Vector2(620, 720), Color.Bytes(10, 20, 40, 150), 0);
        UiKit.Rect(band).AnchorMax = new Vector2(0, 1);
        UiKit.Rect(band).Size = new Vector2(560, 0);
        UiKit.Rect(band).Pivot = new Vector2(0, 0.5f);
        UiKit.Label(band, "Title", "CURBSIDE", new Vector2(0, 0), new Vector2(56, 60), new Vector2(480, 110), 88, UiKit.Accent, TextAnchor.MiddleLeft, bold: true);
        UiKit.Label(band, "Subtitle", "Park it. Perfectly.", new Vector2(0, 0), new Vector2(60, 160), new Vector2(480, 40), 28, UiKit.TextMuted, TextAnchor.MiddleLeft);

        var loading = UiKit.LoadingScreen(ui).screen;
        menu.Loading = loading;
        utility.Loading = loading;

        UiKit.Label(band, "Choose Label", "CHOOSE YOUR RIDE", new Vector2(0, 0), new Vector2(60, 238), new Vector2(480, 36), 22, UiKit.TextMuted, TextAnchor.MiddleLeft, bold: true);
        var y = 280f;
        foreach (var (label, scene, icon) in new[] { ("Cars", "Garage Car", "play"), ("Buses", "Garage Bus", "play"), ("Trucks", "Garage Truck", "play") })
        {
            UiKit.Button(band, label + " Button", label.ToUpperInvariant(), new Vector2(0, 0), new Vector2(60, y), new Vector2(440, 74),
                () => menu.LoadLevel(scene), UiKit.Style.Primary, 32, icon);
            y += 92;
        }

        var settings = SettingsPanel(ui, utility);
        UiKit.Button(band, "Settings Button", "SETTINGS", new Vector2(0, 0), new Vector2(60, y + 8), new Vector2(212, 60), () => utility.SetTrue(settings), UiKit.Style.Secondary, 24, "gear");
        UiKit.Button(band, "Quit Button", "QUIT", new Vector2(0, 0), new Vector2(288, y + 8), new Vector2(212, 60), utility.Exit, UiKit.Style.Danger, 24, "close");

        UiKit.Button(ui, "Rate Button", "RATE US", new Vector2(1, 1), new Vector2(-246, -36), new Vector2(200, 56), rate.Rate, UiKit.Style.Ghost, 22, "star");
        UiKit.Button(ui, "Video Button", "VIDEOS", new Vector2(1, 1), new Vector2(-36, -36), new Vector2(190, 56), video.subscribe, UiKit.Style.Ghost, 22, "play");

        // The settings panel draws over the menu; the loading screen over everything.
        settings.Transform.SetAsLastSibling();
        loading.Transform.SetAsLastSibling();
    }

    static SceneObject SettingsPanel(SceneObject ui, MainUtility utility)
    {
        var root = ui.World.Create("SettingsPanel", ui);
        root.Add<RectTransform>().Stretch();
        root.Add<Image>(i => i.Color = UiKit.Dim);
        var panel = UiKit.Panel_(root, "Settings Window", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(760, 560));
        UiKit.Label(panel, "Settings Title", "SETTINGS", new Vector2(0.5f, 0), new Vector2(0, 52), new Vector2(600, 60), 44, UiKit.Accent, bold: true);
        var body = UiKit.Group(panel, "Settings Body");
        UiKit.Rect(body).Size = new Vector2(-60, -200);
        UiKit.Rect(body).Position = new Vector2(0, 10);
        SettingsScreen.Build(body);
        UiKit.Button(panel, "Settings Close", "DONE", new Vector2(0.5f, 1), new Vector2(0, -54), new Vector2(240, 64), () => utility.SetFalse(root), UiKit.Style.Primary, 28, "check");
        root.SetActive(false);
        return root;
    }

    static void Backdrop(Scene s)
    {
        var asphalt = new Material("Standard", Color.Bytes(52, 55, 62)) { Glossiness = 0.1f };
        var kerb = new Material("Standard", Color.Bytes(190, 190, 185));
        var paint = new Material("Standard", Color.Bytes(240, 240, 235));
        var grass = new Material("Standard", Color.Bytes(86, 128, 70));
        var buildingMats = new[] { Color.Bytes(176, 120, 96), Color.Bytes(120, 132, 150), Color.Bytes(200, 186, 160), Color.Bytes(96, 104, 120) }
            .Select(c => new Material("Standard", c)).ToArray();
        var window = new Material("Standard", Color.Bytes(255, 214, 140)) { Emission = Color.Bytes(255, 200, 120) };

        Box(s, "Ground", new Vector3(0, -0.05f, 20), new Vector3(200, 0.1f, 160), grass);
        Box(s, "Road", new Vector3(0, 0, 0), new Vector3(200, 0.02f, 12), asphalt);
        Box(s, "Car Park", new Vector3(4, 0, 14), new Vector3(40, 0.02f, 16), asphalt);
        for (int i = 0; i < 9; i++) Box(s, "Bay Line " + i, new Vector3(-12 + i * 4, 0.02f, 14), new Vector3(0.15f, 0.01f, 5.5f), paint);
        for (int i = -10; i < 10; i++) Box(s, "Lane Dash " + i, new Vector3(i * 8, 0.02f, 0), new Vector3(3, 0.01f, 0.18f), paint);
        Box(s, "Kerb North", new Vector3(0, 0.08f, 6.2f), new Vector3(200, 0.16f, 0.4f), kerb);
        Box(s, "Kerb South", new Vector3(0, 0.08f, -6.2f), new Vector3(200, 0.16f, 0.4f), kerb);

        var rnd = new Random(7);
        for (int i = 0; i < 12; i++)
        {
            float w = 8 + rnd.Next(6), h = 8 + rnd.Next(22), x = -50 + i * 10;
            var b = Box(s, "Building " + i, new Vector3(x, h / 2, 34 + rnd.Next(10)), new Vector3(w, h, 9), buildingMats[i % buildingMats.Length]);
            for (int f = 1; f < h / 3.2f; f++)
                if (rnd.NextDouble() < 0.6) Box(s, b.Name + " Window " + f, new Vector3(x + (float)(rnd.NextDouble() - 0.5) * (w - 3), f * 3.2f, b.Transform.Position.Z - 4.55f), new Vector3(1.6f, 1.2f, 0.1f), window);
        }

        // A few parked cars in the bays, simple shapes in the game's palette.
        var carCols = new[] { Color.Bytes(220, 50, 47), Color.Bytes(38, 139, 210), Color.Bytes(250, 250, 250), Color.Bytes(255, 196, 41) };
        var glass = new Material("Standard", Color.Bytes(40, 56, 74)) { Glossiness = 0.9f };
        var tyre = new Material("Standard", Color.Bytes(22, 22, 24));
        for (int i = 0; i < 4; i++)
        {
            var root = s.Create("Parked Car " + i);
            root.Transform.Position = new Vector3(-10 + i * 8, 0, 14);
            var body = new Material("Standard", carCols[i]) { Glossiness = 0.6f };
            Box(s, "Body", new Vector3(0, 0.62f, 0), new Vector3(1.8f, 0.6f, 4.2f), body, root);
            Box(s, "Cabin", new Vector3(0, 1.15f, -0.2f), new Vector3(1.6f, 0.5f, 2.2f), glass, root);
            foreach (var (x, z) in new[] { (-0.85f, 1.35f), (0.85f, 1.35f), (-0.85f, -1.35f), (0.85f, -1.35f) })
            {
                var w = s.Create("Wheel", root);
                w.Transform.LocalPosition = new Vector3(x, 0.34f, z);
                w.Transform.LocalRotation = MathX.FromEuler(0, 0, 90);
                w.Transform.LocalScale = new Vector3(0.68f, 0.25f, 0.68f);
                w.Add<MeshRenderer>(r => { r.Mesh = Mesh.Cylinder; r.SharedMaterial = tyre; });
            }
        }

        var pole = new Material("Standard", Color.Bytes(70, 74, 80));
        var lamp = new Material("Standard", Color.Bytes(255, 236, 190)) { Emission = Color.Bytes(255, 226, 170) };
        for (int i = 0; i < 6; i++)
        {
            Box(s, "Lamp Post " + i, new Vector3(-30 + i * 12, 2.5f, 6.8f), new Vector3(0.18f, 5, 0.18f), pole);
            Box(s, "Lamp " + i, new Vector3(-30 + i * 12, 5, 6.2f), new Vector3(0.5f, 0.18f, 1.2f), lamp);
        }
    }

    static SceneObject Box(Scene s, string name, Vector3 pos, Vector3 size, Material m, SceneObject? parent = null)
    {
        var o = s.Create(name, parent);
        o.Transform.LocalPosition = pos;
        o.Transform.LocalScale = size;
        o.Add<MeshRenderer>(r => { r.Mesh = Mesh.Cube; r.SharedMaterial = m; });
        return o;
    }
}
