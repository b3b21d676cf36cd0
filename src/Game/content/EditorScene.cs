/*
 * Builds the level editor scene for one of three vehicle classes, by code rather than from a
 * stored layout. GameScenes registers three thin builders under the three scene names, and they
 * all run the same Build with a different VehicleType. Build lays the ground and camera first,
 * then creates the LevelEditor component, then the panels around it. Control runs from the buttons
 * into methods of that component. Output runs the other way, through labels and images that Build
 * stores in the component's fields, so the component has to exist before the widgets and is fully
 * wired once Build ends.
 */
using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Rendering;
using Curbside.Engine.UI;
using Curbside.Game.Editor;
using Curbside.Game.State;
using Curbside.Game.Ui;

namespace Curbside.Game.Content;

/// <summary>
/// The level editor of a class: its level ground from straight above, the palette down the left, the
/// selected item's controls down the right, the title, TEST DRIVE and SAVE along the top, and the
/// problems, figures and keys along the foot. Reached from the MY LEVELS page (NEW, EDIT).
/// </summary>
public static class EditorScene
{
    /// <summary>
    /// These strings are the keys under which the scenes are registered, so NameOf has to return
    /// the same constants for a scene lookup to succeed.
    /// </summary>
    public const string Car = "Editor Car", Bus = "Editor Bus", Truck = "Editor Truck";

    /// <summary>
    /// Any value other than Car or Bus falls through to the truck editor; a new vehicle type would
    /// land there without an error.
    /// </summary>
    public static string NameOf(VehicleType t) => t switch { VehicleType.Car => Car, VehicleType.Bus => Bus, _ => Truck };

    /// <summary>
    /// A SceneBuilder receives just the scene, so these wrappers fix the vehicle type.
    /// </summary>
    internal static void BuildCar(Scene s) => Build(s, VehicleType.Car);
    internal static void BuildBus(Scene s) => Build(s, VehicleType.Bus);
    internal static void BuildTruck(Scene s) => Build(s, VehicleType.Truck);

    static void Build(Scene s, VehicleType type)
    {
        // The test drive state hangs on the App, which outlives a scene, so it is ended here
        // before the new LevelEditor is created.
        EditorSession.EndTestDrive(s.App);
        var fp = GarageRoster.Footprint(type);
        // Ground scale in proportion to the footprint's X: 4.4 gives 1, and 8.8 would give 2.
        float k = fp.X / 4.4f;
        Lighting.Day(s);
        // Follows Lighting.Day so that the zero stands whatever that call sets.
        s.Environment.FogDistance = 0;
        var cam = s.Create("Editor Camera");
        var camera = cam.Add<Camera>(c => { c.Orthographic = true; c.OrthographicSize = 28; c.Near = 1; c.Far = 400; });
        LevelGrounds.Build(s, type, k).Finish();

        var items = s.Create("Editor Items");
        var grid = s.Create("Editor Grid");
        var ui = UiKit.Canvas(s, "Editor Canvas");

        // Created ahead of the widgets because their click handlers bind to this instance. The
        // text, image and dialog fields are filled further down, so nothing that runs during Add
        // may count on them.
        var editor = s.Create("Level Editor").Add<LevelEditor>(e =>
        {
            e.vType = type; e.view = camera; e.itemsRoot = items; e.gridRoot = grid;
            e.garageScene = GarageScenes.GarageOf(type);
            e.levelSceneDay = LevelScenes.DayScene(type); e.levelSceneNight = LevelScenes.NightScene(type);
        });

        // ---- top bar ----
        var top = UiKit.Panel_(ui, "Editor Top", new Vector2(0.5f, 0), new Vector2(0, 8), new Vector2(1264, 64), Color.Bytes(10, 20, 40, 225), 14);
        UiKit.Button(top, "Editor Back", "MY LEVELS", new Vector2(0, 0.5f), new Vector2(10, 0), new Vector2(160, 48), editor.Back, UiKit.Style.Ghost, 18, "back");
        UiKit.Label(top, "Editor Heading", "LEVEL EDITOR · " + (type == VehicleType.Car ? "CARS" : type == VehicleType.Bus ? "BUSES" : "TRUCKS"), new Vector2(0, 0.5f), new Vector2(180, 0), new Vector2(205, 48), 17, UiKit.Accent, TextAnchor.MiddleLeft, bold: true);
        var titleButton = UiKit.Button(top, "Editor Title", "", new Vector2(0, 0.5f), new Vector2(390, 0), new Vector2(310, 48), editor.EditTitle, UiKit.Style.Ghost);
        // With the pivot on the left edge, x = 390 is where the button starts, and its width of
        // 310 ends it at 700.
        UiKit.Rect(titleButton.Owner).Pivot = new Vector2(0, 0.5f);
        editor.titleBox = titleButton.Owner.GetComponent<Image>();
        UiKit.Label(titleButton.Owner, "Editor Title Caption", "TITLE (T)", new Vector2(0, 0.5f), new Vector2(12, 0), new Vector2(90, 40), 16, UiKit.TextMuted, TextAnchor.MiddleLeft, bold: true);
        editor.titleText = UiKit.Label(titleButton.Owner, "Editor Title Text", "", new Vector2(0, 0.5f), new Vector2(96, 0), new Vector2(206, 40), 20, UiKit.TextLight, TextAnchor.MiddleLeft, bold: true);
        UiKit.Rect(editor.titleText.Owner).Pivot = new Vector2(0, 0.5f);
        // Found by name, so this string must match the one given to the caption label above; the
        // lookup is assumed to succeed.
        UiKit.Rect(titleButton.Owner.Find("Editor Title Caption")!).Pivot = new Vector2(0, 0.5f);
        UiKit.Button(top, "Undo Button", "UNDO", new Vector2(1, 0.5f), new Vector2(-464, 0), new Vector2(90, 48), editor.Undo, UiKit.Style.Ghost, 18);
        UiKit.Button(top, "Redo Button", "REDO", new Vector2(1, 0.5f), new Vector2(-368, 0), new Vector2(90, 48), editor.Redo, UiKit.Style.Ghost, 18);
        UiKit.Button(top, "Test Drive Button", "TEST DRIVE", new Vector2(1, 0.5f), new Vector2(-184, 0), new Vector2(174, 48), editor.TestDrive, UiKit.Style.Primary, 18, "play");
        editor.saveButton = UiKit.Button(top, "Save Button", "SAVE", new Vector2(1, 0.5f), new Vector2(-10, 0), new Vector2(164, 48), editor.Save, UiKit.Style.Secondary, 20);

        // ---- palette ----
        var palette = UiKit.Panel_(ui, "Editor Palette", new Vector2(0, 0), new Vector2(8, 80), new Vector2(190, 40 + 11 * 42), Color.Bytes(10, 20, 40, 215), 14);
        UiKit.Label(palette, "Palette Heading", "PLACE", new Vector2(0.5f, 0), new Vector2(0, 6), new Vector2(170, 28), 18, UiKit.TextMuted, bold: true);
        // Captions for the buttons; no key is bound here. The index ties together this array,
        // LevelEditor.ToolNames and the numeric values of EditorTool, so all three must keep the
        // same order.
        string[] keys = { "1", "2", "3", "4", "5", "6", "7", "8", "9", "0", "C" };
        // The eleventh tool, captioned C, is offered for trucks alone.
        int n = type == VehicleType.Truck ? 11 : 10;
        for (int i = 0; i < n; i++)
        {
            // A fresh copy per pass: a lambda that captured i would share the loop's one variable,
            // and every button would arm the value i has after the loop.
            var tool = (EditorTool)i;
            UiKit.Button(palette, "Palette " + LevelEditor.ToolNames[i], keys[i] + "  " + LevelEditor.ToolNames[i], new Vector2(0.5f, 0), new Vector2(0, 38 + i * 42), new Vector2(174, 38), () => editor.Arm(tool), UiKit.Style.Ghost, 18);
        }

        // ---- the selected item ----
        var side = UiKit.Panel_(ui, "Editor Selected", new Vector2(1, 0), new Vector2(-8, 80), new Vector2(250, 430), Color.Bytes(10, 20, 40, 215), 14);
        UiKit.Label(side, "Selected Heading", "SELECTED", new Vector2(0.5f, 0), new Vector2(0, 6), new Vector2(230, 28), 18, UiKit.TextMuted, bold: true);
        editor.selectionText = UiKit.Label(side, "Editor Selection", "", new Vector2(0.5f, 0), new Vector2(0, 36), new Vector2(234, 84), 18, UiKit.TextLight, TextAnchor.UpperCenter, bold: true);
        // Puts two buttons side by side in one row: 112 wide and centred at -59 and 59, they span
        // -115 to 115 with a gap of 6, the same 230 as the single buttons below.
        void Pair(string a, string la, Action fa, string b, string lb, Action fb, float y)
        {
            UiKit.Button(side, a, la, new Vector2(0.5f, 0), new Vector2(-59, y), new Vector2(112, 40), fa, UiKit.Style.Ghost, 16);
            UiKit.Button(side, b, lb, new Vector2(0.5f, 0), new Vector2(59, y), new Vector2(112, 40), fb, UiKit.Style.Ghost, 16);
        }
        Pair("Rotate Left", "TURN LEFT · Q", () => editor.Rotate(-1), "Rotate Right", "TURN RIGHT · E", () => editor.Rotate(1), 128);
        // Resize takes the change in width first and in length second, one Snap per press.
        Pair("Narrower", "NARROWER", () => editor.Resize(-LevelEdits.Snap, 0), "Wider", "WIDER", () => editor.Resize(LevelEdits.Snap, 0), 174);
        Pair("Shorter", "SHORTER", () => editor.Resize(0, -LevelEdits.Snap), "Longer", "LONGER", () => editor.Resize(0, LevelEdits.Snap), 220);
        Pair("Variant Button", "KIND · M", editor.Variant, "Paint Button", "PAINT · P", editor.Paint, 266);
        UiKit.Button(side, "Entry Button", "BAY WAY IN · N", new Vector2(0.5f, 0), new Vector2(0, 312), new Vector2(230, 40), editor.Entry, UiKit.Style.Ghost, 16);
        UiKit.Button(side, "Delete Button", "DELETE · DEL", new Vector2(0.5f, 0), new Vector2(0, 366), new Vector2(230, 44), editor.Delete, UiKit.Style.Danger, 18);

        // ---- the foot: problems, figures, keys ----
        var foot = UiKit.Panel_(ui, "Editor Foot", new Vector2(0.5f, 1), new Vector2(0, -8), new Vector2(1264, 112), Color.Bytes(10, 20, 40, 225), 14);
        editor.statusText = UiKit.Label(foot, "Editor Status", "", new Vector2(0.5f, 0), new Vector2(0, 6), new Vector2(1240, 34), 22, UiKit.Danger, bold: true);
        editor.figuresText = UiKit.Label(foot, "Editor Figures", "", new Vector2(0.5f, 0), new Vector2(0, 42), new Vector2(1240, 28), 19, UiKit.Accent, bold: true);
        UiKit.Label(foot, "Editor Keys", LevelEditor.Help, new Vector2(0.5f, 0), new Vector2(0, 74), new Vector2(1240, 30), 14, UiKit.TextMuted);
        // Parented to the canvas, not the foot: at y = 84 it sits just under the top bar, which
        // ends at 8 + 64 = 72.
        editor.toolText = UiKit.Label(ui, "Editor Tool", "", new Vector2(0.5f, 0), new Vector2(0, 84), new Vector2(640, 32), 20, UiKit.Accent, bold: true);

        // The keyboard's place: new items go to the middle of the view.
        var cross = UiKit.Label(ui, "Editor Crosshair", "+", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(40, 40), 34, UiKit.Accent, bold: true);
        // Otherwise the label would catch pointer presses meant for the ground in the middle of
        // the view.
        cross.Owner.GetComponent<Text>()!.RaycastTarget = false;
        // The foot takes up the lowest 8 + 112 = 120, so an offset of 160 keeps the message clear
        // of it.
        editor.message = UiKit.Toast(ui, "Editor Message", new Vector2(0.5f, 1), new Vector2(0, -160), 860);
        LevelDrops.Add(s, ui, reloadGarage: false);
        editor.leaveAsk = UnsavedAsk.Build(ui, "Leave Dialog", "Leave the editor?", "Your level is kept until you start a new one.", "LEAVE", "STAY");
    }
}
