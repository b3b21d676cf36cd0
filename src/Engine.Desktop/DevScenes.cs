/*
 * Registers builder functions with a SceneManager under fixed names; each builder fills the empty
 * Scene it is given with a sun, a main camera, objects and a canvas. The two full-screen variants
 * run the showcase builder and add an object that asks for a resolution. Box, Ui, Sun, MainCamera
 * and Checker hold the steps that the builders share. The class keeps no state, so what one step
 * needs from another is passed along: the showcase hands its camera to the UI builder, which
 * projects world positions through it to place labels.
 */
using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Rendering;
using Curbside.Engine.UI;

namespace Curbside.Engine.Desktop;

/// <summary>
/// Scenes for checking the renderer by eye and for benchmarks; they are not part of the game.
/// "DevShowcase": an asymmetric yard (red on the right, blue on the left, a tall pillar ahead on the
/// right) with every material kind, a minimap and a UI panel. "DevCrowd": about 300 objects.
/// </summary>
public static class DevScenes
{
    public const string Showcase = "DevShowcase";
    public const string Crowd = "DevCrowd";
    /// <summary>The showcase after asking for full screen at 900 x 506 (drawn small and scaled up).</summary>
    public const string FullScreen506 = "DevFullScreen506";
    /// <summary>The showcase after asking for full screen at 1920 x 1080 (never larger than the monitor).</summary>
    public const string FullScreen1080 = "DevFullScreen1080";

    /// <summary>
    /// Passes builders, not finished scenes. A name that already exists keeps its registration, so
    /// calling this twice changes nothing.
    /// </summary>
    public static void RegisterAll(SceneManager scenes)
    {
        if (!scenes.Exists(Showcase)) scenes.Register(Showcase, BuildShowcase);
        if (!scenes.Exists(Crowd)) scenes.Register(Crowd, BuildCrowd);
        // The callback sets the size fields on the new component, and DevScreenRequest passes them
        // to Screen.SetResolution in its Start. FullScreen is not set here, so it keeps its
        // default of true.
        if (!scenes.Exists(FullScreen506)) scenes.Register(FullScreen506, s => { BuildShowcase(s); s.Create("Screen").Add<DevScreenRequest>(r => { r.Width = 900; r.Height = 506; }); });
        if (!scenes.Exists(FullScreen1080)) scenes.Register(FullScreen1080, s => { BuildShowcase(s); s.Create("Screen").Add<DevScreenRequest>(r => { r.Width = 1920; r.Height = 1080; }); });
    }

    /// <summary>
    /// Integer division turns a pixel into a cell number, and an even sum of column and row picks
    /// colour a. With the defaults a cell is 16 pixels wide: pixel (20, 5) lies in cell (1, 0), the
    /// sum is 1, so it gets b. Multiplying before dividing keeps this working when size is not a
    /// multiple of cells.
    /// </summary>
    static Texture Checker(string name, Color a, Color b, int cells = 8, int size = 128) =>
        Texture.Generate(size, size, (x, y) => ((x * cells / size) + (y * cells / size)) % 2 == 0 ? a : b, name);

    /// <summary>
    /// Size goes straight into the local scale, and without a mesh the cube is used. Callers treat
    /// pos as the centre of solid shapes, so something 2 high stands on the ground at y = 1. Yaw is
    /// in degrees, about the vertical axis.
    /// </summary>
    static SceneObject Box(Scene s, string name, Vector3 pos, Vector3 size, Material m, Mesh? mesh = null, float yaw = 0)
    {
        var o = s.Create(name);
        o.Transform.Position = pos;
        o.Transform.LocalScale = size;
        o.Transform.Rotation = MathX.FromEuler(0, yaw, 0);
        o.Add<MeshRenderer>(r => { r.Mesh = mesh ?? Mesh.Cube; r.SharedMaterial = m; });
        return o;
    }

    static void Sun(Scene s, float pitch = 50, float yaw = -30)
    {
        var sun = s.Create("Sun");
        sun.Transform.Rotation = MathX.FromEuler(pitch, yaw, 0);
        sun.Add<Light>(l => { l.Type = LightType.Directional; l.Color = new Color(1f, 0.96f, 0.88f); l.Intensity = 1.05f; });
    }

    /// <summary>
    /// Returns the object rather than the Camera, so a caller that needs to project points has to
    /// fetch the component from it.
    /// </summary>
    static SceneObject MainCamera(Scene s, Vector3 pos, Vector3 euler, float fov = 60)
    {
        var cam = s.Create("Main Camera");
        cam.Tag = "MainCamera";
        cam.Transform.Position = pos;
        cam.Transform.Rotation = MathX.FromEuler(euler);
        cam.Add<Camera>(c => { c.FieldOfView = fov; c.Far = 400; });
        return cam;
    }

    static void BuildShowcase(Scene s)
    {
        s.Environment.FogDistance = 160;
        Sun(s);
        // Kept for the pinned labels below, which depend on this position, angle and field of
        // view.
        var cam = MainCamera(s, new Vector3(0, 4.5f, -11), new Vector3(16, 0, 0));

        var ground = new Material("Standard", Color.White, "Ground") { MainTexture = Checker("Asphalt", Color.Bytes(92, 96, 104), Color.Bytes(76, 80, 88)), TextureScale = new Vector2(20, 20), Glossiness = 0.05f };
        Box(s, "Ground", new Vector3(0, 0, 20), new Vector3(80, 1, 80), ground, Mesh.Plane);

        Box(s, "Red +X", new Vector3(4, 1, 2), new Vector3(2, 2, 2), new Material("Standard", Color.Bytes(220, 50, 45), "Red") { Glossiness = 0.5f });
        // Yaw is passed by name to skip the mesh argument, which leaves this one a cube.
        Box(s, "Blue -X", new Vector3(-4, 0.5f, 2), new Vector3(1.5f, 1, 3), new Material("Mobile/Diffuse", Color.Bytes(50, 90, 220), "Blue"), yaw: 25);
        Box(s, "Green pillar +Z+X", new Vector3(2.5f, 3, 12), new Vector3(1, 6, 1), new Material("Standard", Color.Bytes(60, 190, 80), "Green"), Mesh.Cylinder);
        Box(s, "Yellow sphere", new Vector3(-1.5f, 0.8f, 6), new Vector3(1.6f, 1.6f, 1.6f), new Material("Standard", Color.Bytes(240, 200, 40), "Yellow") { Glossiness = 0.8f }, Mesh.Sphere);
        Box(s, "Glass", new Vector3(0.8f, 1, 3.5f), new Vector3(1.4f, 1.4f, 1.4f), new Material("Transparent", new Color(0.55f, 0.85f, 1f, 0.4f), "Glass"), Mesh.Sphere);
        Box(s, "Lamp", new Vector3(-6, 2.5f, 8), new Vector3(0.5f, 0.5f, 0.5f), new Material("Unlit", Color.Bytes(255, 240, 180), "Lamp"), Mesh.Sphere);
        var lamp = s.Create("Lamp light");
        // The sphere above only looks lit; this separate object gives the light, 0.3 below the
        // sphere's centre. Move the two together.
        lamp.Transform.Position = new Vector3(-6, 2.2f, 8);
        lamp.Add<Light>(l => { l.Type = LightType.Point; l.Color = new Color(1f, 0.8f, 0.4f); l.Intensity = 1.6f; l.Range = 9; });
        var water = new Material("Water", new Color(0.2f, 0.45f, 0.6f, 0.85f), "Sea") { MainTexture = Checker("Ripple", new Color(0.9f, 0.95f, 1f), new Color(0.75f, 0.85f, 0.95f), 4, 64), TextureScale = new Vector2(6, 6) };
        water.SetVector("_ScrollSpeed", new Vector4(0.03f, 0.01f, -0.02f, 0.025f));
        // Raised 0.05 because the sea overlaps the ground plane at y = 0; at equal heights the two
        // surfaces would flicker.
        Box(s, "Sea", new Vector3(-18, 0.05f, 30), new Vector3(30, 1, 30), water, Mesh.Plane);
        // Parking bay lines on the right side only.
        var paint = new Material("Unlit", new Color(0.95f, 0.95f, 0.9f), "Paint");
        for (int i = 0; i < 4; i++) Box(s, "Bay line", new Vector3(7 + i * 3, 0.02f, 8), new Vector3(0.15f, 0.02f, 5), paint);

        // Minimap: straight down, orthographic, top-right corner with a frame.
        var mini = s.Create("Minimap");
        mini.Transform.Position = new Vector3(0, 40, 6);
        mini.Transform.Rotation = MathX.FromEuler(90, 0, 0);
        // The viewport is in fractions of the window: 0.76 + 0.21 = 0.97, which leaves the same
        // 0.03 margin at the side as at the top.
        mini.Add<Camera>(c => { c.Orthographic = true; c.OrthographicSize = 14; c.Viewport = new Vector4(0.76f, 0.03f, 0.21f, 0.28f); c.Depth = 1; c.BorderColor = Color.White; });

        // Overlay: draws the red box again over the main picture without clearing it (no sky of its own).
        var overlay = s.Create("Overlay camera");
        overlay.Transform.Position = new Vector3(4, 1.5f, -2.5f);
        // Sits at the red box's x and looks along +Z. Far = 8 ends the view at z = 5.5, which
        // takes in the box (z 1 to 3) but cuts off the green pillar at z = 12.
        overlay.Add<Camera>(c => { c.Viewport = new Vector4(0.42f, 0.02f, 0.16f, 0.2f); c.Depth = 2; c.ClearToSky = false; c.Far = 8; c.BorderColor = Color.Bytes(255, 200, 40); });

        // The null-forgiving mark holds because MainCamera adds a Camera to the object it returns.
        BuildShowcaseUi(s, cam.GetComponent<Camera>()!);
        s.Create("Input log").Add<DevInputLog>();
    }

    /// <summary>
    /// The RectTransform is added and laid out here, under the given parent; callers then add the
    /// Image, Text or Button to the returned object.
    /// </summary>
    static SceneObject Ui(Scene s, string name, SceneObject parent, Action<RectTransform> layout)
    {
        var o = s.Create(name, parent);
        var rt = o.Add<RectTransform>();
        layout(rt);
        return o;
    }

    static void BuildShowcaseUi(Scene s, Camera cam)
    {
        var canvas = s.Create("Canvas");
        canvas.Add<Canvas>();
        canvas.Add<RectTransform>(r => r.Stretch());

        // The 360 x 420 size bounds the hand-placed children below: icon rows at 160 and 204, the
        // fuel bar at 262 and the shapes from 300 to 390. Check these offsets when resizing it or
        // adding a row.
        var panel = Ui(s, "Panel", canvas, r => r.At(new Vector2(0, 0), new Vector2(24, 24), new Vector2(360, 420)));
        panel.Add<Image>(i => { i.Color = new Color(0.08f, 0.1f, 0.16f, 0.82f); i.GradientBottom = new Color(0.02f, 0.03f, 0.06f, 0.92f); i.CornerRadius = 18; i.Outline = new Color(1, 1, 1, 0.25f); i.OutlineWidth = 2; });
        var title = Ui(s, "Title", panel, r => r.At(new Vector2(0.5f, 0), new Vector2(0, 16), new Vector2(320, 44)));
        title.Add<Text>(t => { t.Value = "CURBSIDE renderer"; t.FontSize = 32; t.Bold = true; t.Color = Color.White; t.Shadow = true; });
        var body = Ui(s, "Body", panel, r => r.At(new Vector2(0.5f, 0), new Vector2(0, 66), new Vector2(320, 80)));
        body.Add<Text>(t => { t.Value = "Red box on the right, blue on the left, the green pillar ahead to the right. Wrapped text, aligned left."; t.FontSize = 18; t.Wrap = true; t.Alignment = TextAnchor.UpperLeft; t.Color = new Color(0.85f, 0.9f, 1f); });

        string[] icons = { "play", "pause", "left", "right", "lock", "coin", "gear", "star", "camera", "horn", "light", "fuel", "check", "close", "back", "up" };
        for (int i = 0; i < icons.Length; i++)
        {
            // Eight icons to a row: i = 9 gives column 1, row 1, so offset (60, 204). The last
            // column ends at 300 + 36 = 336, inside the panel's 360.
            int col = i % 8, row = i / 8;
            var b = Ui(s, "Icon " + icons[i], panel, r => r.At(new Vector2(0, 0), new Vector2(20 + col * 40, 160 + row * 44), new Vector2(36, 36)));
            b.Add<Image>(im => { im.Color = new Color(0.2f, 0.5f, 0.95f); im.CornerRadius = 8; });
            var ic = Ui(s, "Glyph", b, r => r.Stretch(5));
            // The glyph lies over its tile and is left out of pointer hits, so the tile takes
            // them. The callback reads the shared loop variable i, so it relies on running before
            // the loop moves on.
            ic.Add<Image>(im => { im.Icon = icons[i]; im.Color = Color.White; im.RaycastTarget = false; });
        }

        var bar = Ui(s, "Fuel bar", panel, r => r.At(new Vector2(0, 0), new Vector2(20, 262), new Vector2(320, 22)));
        bar.Add<Image>(i => { i.Color = new Color(0.2f, 0.22f, 0.28f); i.CornerRadius = 11; });
        // A child stretched over the bar, so it follows the bar's size; 0.62 of 320 shows about
        // 198 units filled.
        var fillBar = Ui(s, "Fuel fill", bar, r => r.Stretch());
        fillBar.Add<Image>(i => { i.Color = Color.Bytes(255, 190, 40); i.GradientBottom = Color.Bytes(230, 110, 20); i.CornerRadius = 11; i.FillMethod = FillMethod.Horizontal; i.FillAmount = 0.62f; });

        var ring = Ui(s, "Hold ring", panel, r => r.At(new Vector2(0, 0), new Vector2(20, 300), new Vector2(90, 90)));
        ring.Add<Image>(i => { i.Circle = true; i.RingThickness = 10; i.Color = Color.Bytes(60, 220, 120); i.FillMethod = FillMethod.Radial360; i.FillAmount = 0.7f; });
        var pie = Ui(s, "Pie", panel, r => r.At(new Vector2(0, 0), new Vector2(124, 300), new Vector2(90, 90)));
        // The same radial fill as the ring, but on a rounded square instead of a circle: 0.35 is
        // 126 degrees of the turn.
        pie.Add<Image>(i => { i.Color = Color.Bytes(240, 80, 80); i.FillMethod = FillMethod.Radial360; i.FillAmount = 0.35f; i.CornerRadius = 10; });
        var vbar = Ui(s, "Vertical", panel, r => r.At(new Vector2(0, 0), new Vector2(230, 300), new Vector2(30, 90)));
        vbar.Add<Image>(i => { i.Color = Color.Bytes(120, 200, 255); i.FillMethod = FillMethod.Vertical; i.FillAmount = 0.45f; i.CornerRadius = 6; });
        var disc = Ui(s, "Disc", panel, r => r.At(new Vector2(0, 0), new Vector2(276, 310), new Vector2(64, 64)));
        disc.Add<Image>(i => { i.Circle = true; i.Color = Color.Bytes(250, 210, 60); i.Outline = Color.Bytes(150, 100, 0); i.OutlineWidth = 4; });

        var button = Ui(s, "Play button", canvas, r => r.At(new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(300, 72)));
        button.Add<Image>(i => { i.Color = Color.Bytes(255, 196, 40); i.GradientBottom = Color.Bytes(235, 130, 20); i.CornerRadius = 36; i.Outline = Color.White; i.OutlineWidth = 3; });
        button.Add<Button>();
        var label = Ui(s, "Label", button, r => r.Stretch());
        label.Add<Text>(t => { t.Value = "PLAY"; t.FontSize = 40; t.Bold = true; t.Color = Color.Bytes(60, 30, 0); });

        var tilted = Ui(s, "Tilted", canvas, r => { r.At(new Vector2(1, 1), new Vector2(-140, -150), new Vector2(220, 50)); r.Rotation = -12; });
        tilted.Add<Image>(i => { i.Color = new Color(0.9f, 0.1f, 0.3f, 0.9f); i.CornerRadius = 10; });
        var tl = Ui(s, "Tilted label", tilted, r => r.Stretch());
        tl.Add<Text>(t => { t.Value = "NEW! ×2 coins…"; t.FontSize = 26; t.Bold = true; t.Color = Color.White; });

        // Labels placed by the engine's own projection: they must sit on the objects they name.
        PinLabel(s, canvas, cam, "+X red", new Vector3(4, 2.6f, 2));
        // Both label points are 0.6 above the top of their box: red tops out at 1 + 1 = 2 and gets
        // 2.6, blue at 0.5 + 0.5 = 1 and gets 1.6. Change them along with the boxes.
        PinLabel(s, canvas, cam, "-X blue", new Vector3(-4, 1.6f, 2));
    }

    /// <summary>
    /// Projects once, while the scene is built. The label does not follow later movement of the
    /// camera or the object.
    /// </summary>
    static void PinLabel(Scene s, SceneObject canvas, Camera cam, string text, Vector3 world)
    {
        // The projected point is used directly as a canvas offset, so labels line up only while
        // the canvas is laid out in the same 1280 x 720 units.
        var p = cam.WorldToScreenPoint(world, 1280, 720);
        var o = Ui(s, "Pin " + text, canvas, r => r.At(Vector2.Zero, new Vector2(p.X, p.Y), new Vector2(160, 30), new Vector2(0.5f, 1f)));
        o.Add<Text>(t => { t.Value = text; t.FontSize = 22; t.Bold = true; t.Shadow = true; t.Color = Color.White; });
    }

    static void BuildCrowd(Scene s)
    {
        s.Environment.FogDistance = 260;
        Sun(s, 45, 30);
        MainCamera(s, new Vector3(0, 14, -22), new Vector3(28, 0, 0));
        var ground = new Material("Standard", Color.White, "Ground") { MainTexture = Checker("Asphalt", Color.Bytes(92, 96, 104), Color.Bytes(80, 84, 92)), TextureScale = new Vector2(30, 30), Glossiness = 0.05f };
        Box(s, "Ground", new Vector3(0, 0, 30), new Vector3(140, 1, 140), ground, Mesh.Plane);
        var mats = new[]
        {
            new Material("Standard", Color.Bytes(200, 70, 60), "Brick"), new Material("Standard", Color.Bytes(230, 230, 225), "White"),
            new Material("Mobile/Diffuse", Color.Bytes(70, 130, 200), "Blue"), new Material("Standard", Color.Bytes(250, 190, 50), "Cone"),
        };
        int n = 0;
        // 15 rows of 20 make 300 objects, spread over x from -32 to 28.8 and z from 0 to 56.
        for (int z = 0; z < 15; z++)
            for (int x = -10; x < 10; x++)
            {
                var pos = new Vector3(x * 3.2f, 0, z * 4f);
                // x + z goes down to -10, and % keeps the sign in C#, so without the 40 the index
                // could be negative. As 40 is a multiple of the four materials it does not shift
                // the pattern: x = -10, z = 0 gives 30 % 4 = 2. Recheck it if the material count
                // or the grid changes.
                var m = mats[(x + z + 40) % mats.Length];
                // Every third diagonal becomes posts; the test also holds for negative sums, as -9
                // % 3 is 0. Crates get a repeatable yaw instead of a random one, so each run draws
                // the same picture. It may be negative, such as -370 % 90 = -10, which is still a
                // valid angle.
                if ((x + z) % 3 == 0) Box(s, "Post", pos + new Vector3(0, 1, 0), new Vector3(0.6f, 2, 0.6f), m, Mesh.Cylinder);
                else Box(s, "Crate", pos + new Vector3(0, 0.6f, 0), new Vector3(1.2f, 1.2f, 1.2f), m, yaw: (x * 37 + z * 11) % 90);
                n++;
            }
        var canvas = s.Create("Canvas");
        canvas.Add<Canvas>();
        canvas.Add<RectTransform>(r => r.Stretch());
        var label = Ui(s, "Count", canvas, r => r.At(new Vector2(0, 0), new Vector2(16, 12), new Vector2(400, 40)));
        // Set up after the loops so that n has its final value, 300. It counts posts and crates
        // only, not the ground, sun, camera or canvas.
        label.Add<Text>(t => { t.Value = n + " objects"; t.FontSize = 28; t.Bold = true; t.Shadow = true; t.Alignment = TextAnchor.UpperLeft; t.Color = Color.White; });
    }
}
