/*
 * Assembles the main menu's scene in one pass: camera, a parked-vehicle backdrop, then a canvas
 * whose buttons call components added to that same canvas. Loading screen, settings panel, erase
 * dialog and notice are each made once and handed to the components or click handlers that use
 * them. The three dialogs are built complete but left inactive, so opening or closing one only
 * switches its root object. Sibling order is settled last, once every overlay exists.
 */
using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Rendering;
using Curbside.Engine.UI;
using Curbside.Game.Menus;

using Curbside.Game.Ui;

namespace Curbside.Game.Content;

/// <summary>The main menu: a dusk street behind the title, the three garages, settings, rate, video and quit.</summary>
public static class MainMenuScene
{
    public const string Name = "MainMenu";

    internal static void Build(Scene s)
    {
        s.Environment.Sky = Color.Bytes(60, 96, 160);
        s.Environment.Horizon = Color.Bytes(250, 178, 120);
        s.Environment.Ambient = new Color(0.42f, 0.40f, 0.45f);
        s.Environment.Fog = Color.Bytes(210, 160, 130);
        s.Environment.FogDistance = 260;

        var cam = s.Create("Main Camera");
        cam.Transform.Position = new Vector3(3, 2.6f, -4);
        // The aim point lies close to the bays Backdrop asks for at (14, 0, 6); moving either one
        // shifts the parked cars in the picture beside the menu.
        cam.Transform.LookAt(new Vector3(13, 0.9f, 10));
        cam.Add<Camera>(c => c.FieldOfView = 50);


        Backdrop(s);

        var ui = UiKit.Canvas(s, "Menu Canvas");
        // These components sit on the canvas itself, not on the panels they serve, so hiding a
        // panel does not switch them off.
        var utility = ui.Add<MainUtility>();
        var menu = ui.Add<MainMenu>();
        var rate = ui.Add<Rateus>();
        var video = ui.Add<youtube>();

        // Title block, top left, over a soft band so it reads on any backdrop.
        var band = UiKit.Panel_(ui, "Title Band", new Vector2(0, 0), new Vector2(0, 0), new Vector2(620, 720), Color.Bytes(10, 20, 40, 150), 0);
        // Anchored to the top and bottom edges, the band takes its height from the canvas. That is
        // why Size.Y is 0 below: it adds nothing to the stretched height, while 560 replaces the
        // width passed above.
        UiKit.Rect(band).AnchorMax = new Vector2(0, 1);
        UiKit.Rect(band).Size = new Vector2(560, 0);
        UiKit.Rect(band).Pivot = new Vector2(0, 0.5f);
        UiKit.Label(band, "Title", "CURBSIDE", new Vector2(0, 0), new Vector2(56, 60), new Vector2(480, 110), 88, UiKit.Accent, TextAnchor.MiddleLeft, bold: true);
        UiKit.Label(band, "Subtitle", "Park it. Perfectly.", new Vector2(0, 0), new Vector2(60, 160), new Vector2(480, 40), 28, UiKit.TextMuted, TextAnchor.MiddleLeft);

        UiKit.Label(band, "Version Label", Game.State.GameInfo.TitleAndVersion, new Vector2(0, 1), new Vector2(24, -14), new Vector2(300, 24), 16, UiKit.TextMuted, TextAnchor.LowerLeft, shadow: false);

        var loading = UiKit.LoadingScreen(ui).screen;
        // Both components get the same loading screen object, so whichever one starts a scene
        // change shows the one overlay that is raised to the top at the end.
        menu.Loading = loading;
        utility.Loading = loading;

        UiKit.Label(band, "Choose Label", "CHOOSE YOUR RIDE", new Vector2(0, 0), new Vector2(60, 238), new Vector2(480, 36), 22, UiKit.TextMuted, TextAnchor.MiddleLeft, bold: true);
        // Distance from the band's top to the next button. The loop places the garages at 280, 372
        // and 464 and leaves y at 556, so the settings and quit row lands at 564; another garage
        // would push that row down by 92.
        var y = 280f;
        foreach (var (label, scene, icon) in new[] { ("Cars", "Garage Car", "play"), ("Buses", "Garage Bus", "play"), ("Trucks", "Garage Truck", "play") })
        {
            // The loop variables are new on each pass, so every click handler keeps its own scene
            // name.
            UiKit.Button(band, label + " Button", label.ToUpperInvariant(), new Vector2(0, 0), new Vector2(60, y), new Vector2(440, 74),
                () => menu.LoadLevel(scene), UiKit.Style.Primary, 32, icon);
            y += 92;
        }

        // Built before its button because the click handler captures the panel it has to show.
        var settings = SettingsPanel(ui, utility);
        UiKit.Button(band, "Settings Button", "SETTINGS", new Vector2(0, 0), new Vector2(60, y + 8), new Vector2(212, 60), () => utility.SetTrue(settings), UiKit.Style.Secondary, 24, "gear");
        // The two half buttons fill the garage buttons' width: 60 + 212 + a gap of 16 = 288, and
        // 288 + 212 = 500, the same right edge as 60 + 440.
        UiKit.Button(band, "Quit Button", "QUIT", new Vector2(0, 0), new Vector2(288, y + 8), new Vector2(212, 60), utility.Exit, UiKit.Style.Danger, 24, "close");

        // Offsets run inward from the bottom right corner: the video button covers 36 to 226 from
        // the edge, so starting this one at 246 leaves a gap of 20.
        UiKit.Button(ui, "Rate Button", "RATE US", new Vector2(1, 1), new Vector2(-246, -36), new Vector2(200, 56), rate.Rate, UiKit.Style.Ghost, 22, "star");
        UiKit.Button(ui, "Video Button", "VIDEOS", new Vector2(1, 1), new Vector2(-36, -36), new Vector2(190, 56), video.subscribe, UiKit.Style.Ghost, 22, "play");

        utility.EraseDialog = EraseDialog(ui, utility);
        // One dialog is shared by the rate button, the video button and the save notice. It can be
        // assigned after the buttons are made because their handlers run only on a click.
        var notice = Notice(ui);
        rate.Notice = notice;
        video.Notice = notice;
        ui.Add<SaveNotice>(n => n.Notice = notice);

        // The settings panel draws over the menu; the loading screen over everything.
        settings.Transform.SetAsLastSibling();
        // Each call takes the last place from the one before, so the order of these three lines is
        // the stacking order: a notice shows above open settings, and loading covers both. A new
        // overlay needs its place among them.
        notice.Owner.Transform.SetAsLastSibling();
        loading.Transform.SetAsLastSibling();
    }

    /// <summary>H's question before the whole saved game goes: NO (the cancel, and where the keys' focus lands) keeps it.</summary>
    static SceneObject EraseDialog(SceneObject ui, MainUtility utility)
    {
        var root = UiKit.Modal(UiKit.Backdrop(ui, "Erase Dialog"));
        var box = UiKit.Panel_(root, "Erase Box", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(640, 300));
        UiKit.Label(box, "Erase Title", MainUtility.EraseQuestion, new Vector2(0.5f, 0), new Vector2(0, 60), new Vector2(580, 56), 38, UiKit.Accent, bold: true);
        UiKit.Label(box, "Erase Text", "Coins, vehicles, levels, best times and settings.", new Vector2(0.5f, 0), new Vector2(0, 122), new Vector2(580, 40), 22, UiKit.TextMuted);
        UiKit.Button(box, "Erase Yes", "YES", new Vector2(0.5f, 1), new Vector2(-130, -56), new Vector2(220, 64), utility.EraseAll, UiKit.Style.Danger, 26);
        // NO only hides the dialog and leaves it in place, so the question can be shown again.
        var no = UiKit.Button(box, "Erase No", "NO", new Vector2(0.5f, 1), new Vector2(130, -56), new Vector2(220, 64), () => root.SetActive(false), UiKit.Style.Primary, 26);
        no.IsCancel = true;
        no.FocusFirst = true;
        root.SetActive(false);
        return root;
    }

    /// <summary>The menu's one notice dialog (a damaged save, a page that cannot be opened).</summary>
    static MenuNotice Notice(SceneObject ui)
    {
        var root = UiKit.Modal(UiKit.Backdrop(ui, "Notice"));
        // Room for four lines of text above OK: an address is one long word that breaks over two.
        var box = UiKit.Panel_(root, "Notice Box", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(860, 400), UiKit.Opaque);
        var title = UiKit.Label(box, "Notice Title", "", new Vector2(0.5f, 0), new Vector2(0, 50), new Vector2(800, 56), 38, UiKit.Accent, bold: true);
        // The text area ends at 116 + 160 = 276, and OK's top edge is at 400 - 48 - 60 = 292; a
        // taller text area needs a taller box.
        var body = UiKit.Label(box, "Notice Text", "", new Vector2(0.5f, 0), new Vector2(0, 116), new Vector2(780, 160), 22, UiKit.TextLight);
        // Added to the root, so the notice's Owner is the whole dialog, which is what Build raises
        // among the siblings. It must exist before the OK button, which binds its Close method.
        var n = root.Add<MenuNotice>(m => { m.Panel = root; m.TitleText = title; m.BodyText = body; });
        UiKit.Button(box, "Notice OK", "OK", new Vector2(0.5f, 1), new Vector2(0, -48), new Vector2(200, 60), n.Close, UiKit.Style.Primary, 26, "check").IsCancel = true;
        root.SetActive(false);
        return n;
    }

    /// <summary>
    /// Returns the panel hidden. Its DONE button and Build's SETTINGS button switch this same root
    /// object through the utility component.
    /// </summary>
    static SceneObject SettingsPanel(SceneObject ui, MainUtility utility)
    {
        var root = ui.World.Create("SettingsPanel", ui);
        root.Add<RectTransform>().Stretch();
        root.Add<Image>(i => i.Color = UiKit.Dim);
        UiKit.Modal(root);
        var panel = UiKit.Panel_(root, "Settings Window", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(760, 700));
        UiKit.Label(panel, "Settings Title", "SETTINGS", new Vector2(0.5f, 0), new Vector2(0, 52), new Vector2(600, 60), 44, UiKit.Accent, bold: true);
        var body = UiKit.Group(panel, "Settings Body");
        // Negative sizes are insets from the window: 760 - 60 by 700 - 200 gives a body of 700 by
        // 500, keeping space for the title above and DONE below.
        UiKit.Rect(body).Size = new Vector2(-60, -200);
        UiKit.Rect(body).Position = new Vector2(0, 10);
        SettingsScreen.Build(body);
        UiKit.Button(panel, "Settings Close", "DONE", new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(240, 64), () => utility.SetFalse(root), UiKit.Style.Primary, 28, "check").IsCancel = true;
        root.SetActive(false);
        return root;
    }

    /// <summary>The car park of the car levels at golden hour, with a few of the fleet parked in its bays.</summary>
    static void Backdrop(Scene s)
    {
        // Runs before the assignments below, so the golden hour colours win over any daytime sky
        // or fog it sets.
        Lighting.Day(s);
        s.Environment.Sky = Color.Bytes(70, 110, 170);
        s.Environment.Horizon = Color.Bytes(250, 190, 140);
        s.Environment.Fog = Color.Bytes(235, 190, 160);
        s.Environment.FogDistance = 320;
        var kit = LevelGrounds.Build(s, Game.State.VehicleType.Car, 1f, "Main menu");
        // The fleet list reads entries 1 and 2 of the result, the middle two of the four bays, so
        // the count must not drop below 3.
        var bays = kit.ParkingBays(new Vector3(14, 0, 6), 4, 3.4f, 5.8f, -150);
        kit.Finish();

        // The fleet on show right of the menu: two cars in their bays, a bus and a truck beyond.
        var shown = new (Game.State.VehicleType type, int index, Vector3 at, float yaw)[]
        {
            (Game.State.VehicleType.Car, 3, bays[1].Centre, bays[1].Heading + 180),
            (Game.State.VehicleType.Car, 2, bays[2].Centre, bays[2].Heading + 180),
            (Game.State.VehicleType.Bus, 1, new Vector3(28, 0, 24), 235),
            (Game.State.VehicleType.Truck, 2, new Vector3(38, 0, 34), 250),
        };
        foreach (var (type, index, at, yaw) in shown)
        {
            // The index is a position in the type's list of builds: the cars need at least four
            // entries, the trucks three and the buses two, or this throws while the menu is being
            // built.
            var build = Vehicles.BuildsOf(type)[index];
            var root = s.Create("Show " + build.Name);
            root.Transform.Position = at;
            root.Transform.Rotation = MathX.FromEuler(0, yaw, 0);
            var lamps = s.Create("Lamps", root);
            // Switched off before the model is built, so lamps placed under this object stay unlit
            // on the parked vehicles.
            lamps.SetActive(false);
            VehicleModels.Build(s.World, root, build, lamps);
        }
    }
}
