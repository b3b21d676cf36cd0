/*
 * Runs the level editor as a loop round an immutable level held by an EditorSession. Each frame
 * Update reads the keys (or the title being typed), then the pointer; both turn input into a new
 * LevelLayout through LevelEdits and hand it to the session. Update then compares the session's
 * level with the one last shown, and a different object sets off Refresh, which works out the
 * problems, rewrites the texts and rebuilds the item shapes. Changes of selection redraw the
 * shapes directly, since the level stays the same. Centre and Zoom describe the view, and
 * PlaceCamera must follow any change to them. Ground points are Vector2s whose Y is the world's Z.
 */
using System.Globalization;
using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Input;
using Curbside.Engine.Rendering;
using Curbside.Engine.UI;
using Curbside.Game.Content;
using Curbside.Game.Mission;
using Curbside.Game.State;
using Curbside.Game.Ui;

namespace Curbside.Game.Editor;

/// <summary>
/// The level editor: the class's ground seen from straight above through an orthographic camera, the
/// level's items drawn over it, and the mouse and keys that place, pick, drag, turn, resize and delete
/// them. Every change runs the game's checks; the items a problem concerns turn red and the first
/// problem shows in words, with the live figures beside it. The keyboard alone reaches everything
/// (see <see cref="Help"/>); the menu focus keys are the editor's own while it is open.
/// </summary>
public sealed class LevelEditor : Behaviour
{
    /// <summary>
    /// Read in Awake to decide whether the session's level can be carried on, so it has to be set
    /// before then.
    /// </summary>
    public VehicleType vType;
    /// <summary>
    /// These scene references may be left null: each use checks first, and the editing itself works
    /// without them.
    /// </summary>
    public Camera? view;
    public SceneObject? itemsRoot;
    public SceneObject? gridRoot;
    public Text? titleText, statusText, figuresText, selectionText, toolText;
    public Toast? message;
    public Button? saveButton;
    public Image? titleBox;
    /// <summary>The scene the editor leaves for (the class's garage, on its MY LEVELS page).</summary>
    public string garageScene = "";
    public string levelSceneDay = "", levelSceneNight = "";

    /// <summary>The keys, as the help line shows them.</summary>
    public const string Help = "1-0 C PLACE  ·  TAB SELECT  ·  ARROWS MOVE (SHIFT FINE)  ·  Q/E TURN  ·  CTRL+ARROWS SIZE  ·  M KIND  P PAINT  N WAY IN  ·  DEL  ·  CTRL+Z/Y  ·  WASD PAN  -/= ZOOM  ·  T TITLE  ·  F5 DRIVE  CTRL+S SAVE";

    EditorSession session = null!;
    /// <summary>
    /// The ground point in the middle of the window, in metres. Pan keeps it within the ground's
    /// limits.
    /// </summary>
    public Vector2 Centre { get; private set; }
    /// <summary>
    /// Half the height of ground the window shows, in metres, so a larger number is further out: 28
    /// shows 56 m from top to bottom.
    /// </summary>
    public float Zoom { get; private set; } = 28f;
    /// <summary>
    /// A kind and an index, not a reference to the thing itself. It has to be checked against the
    /// level after anything that shortens a list.
    /// </summary>
    public EditorItem? Selected { get; private set; }
    public EditorTool? Armed { get; private set; }
    public bool EditingTitle { get; private set; }
    /// <summary>The level's problems as they stand, and the items they concern.</summary>
    public IReadOnlyList<string> Problems => problems;
    public bool IsFlagged(EditorItem it) => flagged.Contains(it);

    List<string> problems = new();
    readonly HashSet<EditorItem> flagged = new();
    readonly List<(EditorItem Item, SceneObject Root)> visuals = new();
    readonly List<SceneObject> gridLines = new();
    /// <summary>
    /// dragMoved tells whether the current drag has already made its undo step.
    /// </summary>
    bool dragging, dragMoved, panning;
    /// <summary>
    /// Seconds the key has been held, less what the repeats have used up.
    /// </summary>
    float backHeld, arrowHeld;
    Vector2 dragOffset;
    /// <summary>
    /// The level object the last full Refresh drew, null until the first one. Update compares it by
    /// reference.
    /// </summary>
    LevelLayout? shown;
    /// <summary>
    /// NaN equals nothing and the zoom below is negative, so the first PlaceCamera is certain to
    /// lay the grid.
    /// </summary>
    Vector2 gridCentre = new(float.NaN);
    float gridZoom = -1;

    /// <summary>
    /// Valid only once Awake has run, which makes sure the session holds a level.
    /// </summary>
    public LevelLayout Level => session.Level!;

    protected override void Awake()
    {
        session = EditorSession.Of(App);
        // A session already holding a level of this class is carried on; only an empty one, or one
        // of another class, starts afresh.
        if (session.Level == null || session.Class != vType) session.Start(vType, LevelEdits.NewLevel(vType), null);
        // The bay and the start framed in the map between the top bar and the foot (72 to 600 px of 720).
        var l = session.Level!;
        // The distance to fit, with 16 m to spare. Sideways distance counts for about two thirds.
        // With the bay 20 m straight ahead of the start, span is 36 m.
        float span = MathF.Max(MathF.Abs(l.Spot.Y - l.SpawnAt.Y), MathF.Abs(l.Spot.X - l.SpawnAt.X) * 0.66f) + 16f;
        // The 528 px of free map must show span metres, and Zoom covers 360 px, half of 720. A
        // span of 36 gives 36 × 360 / 528 = 24.5.
        Zoom = Math.Clamp(span * 360f / 528f, 12f, 90f);
        // The free map's middle is at 336 px, 24 px above the window's. Lowering Centre by 24 px
        // worth of ground (1.6 m at a Zoom of 24.5) lifts the level's middle to it.
        Centre = new Vector2((l.Spot.X + l.SpawnAt.X) / 2, (l.Spot.Y + l.SpawnAt.Y) / 2 - 24f * 2f * Zoom / 720f);
        App.Ui.Navigation.Suspended = true;
    }

    protected override void OnDestroy()
    {
        // Undoes what Awake set. The navigation belongs to the App's UI and not to this object, so
        // it would otherwise stay suspended after the editor is gone.
        App.Ui.Navigation.Suspended = false;
        Ads.Mediation_Manager.FirstOfRun(App)?.ShowAdsBanner();
    }

    protected override void Start()
    {
        // The banner would sit over the title and the undo buttons; the menus bring it back.
        Ads.Mediation_Manager.FirstOfRun(App)?.HideBanner();
        Refresh();
    }

    // ---- the view ----

    float PixelsPerMetre => App.Screen.Height / (2f * Zoom);

    /// <summary>The ground point under a window pixel.</summary>
    public Vector2 GroundAt(Vector2 screen)
    {
        // At 720 px high and a Zoom of 28 a metre is 12.9 px, so a pixel 100 to the right of the
        // middle lies 7.8 m right of Centre. Window Y grows downwards and ground Y upwards, hence
        // the minus.
        float ppm = PixelsPerMetre;
        return new Vector2(Centre.X + (screen.X - App.Screen.Width / 2f) / ppm, Centre.Y - (screen.Y - App.Screen.Height / 2f) / ppm);
    }

    /// <summary>The window pixel a ground point is drawn at.</summary>
    public Vector2 ScreenAt(Vector2 ground)
    {
        // The exact inverse of GroundAt; a change to one has to be made in the other.
        float ppm = PixelsPerMetre;
        return new Vector2(App.Screen.Width / 2f + (ground.X - Centre.X) * ppm, App.Screen.Height / 2f - (ground.Y - Centre.Y) * ppm);
    }

    /// <summary>
    /// Carries Centre and Zoom over to the camera, which looks straight down, and lays the grid
    /// again only when one of them has changed.
    /// </summary>
    void PlaceCamera()
    {
        if (view == null) return;
        view.Orthographic = true;
        view.OrthographicSize = Zoom;
        view.Transform.Position = new Vector3(Centre.X, 150f, Centre.Y);
        view.Transform.Rotation = MathX.FromEuler(90, 0, 0);
        if (Centre != gridCentre || Zoom != gridZoom) LayGrid();
    }

    /// <summary>
    /// Snapped is called with free set, so the view is not pulled to the item grid, only clamped to
    /// the ground and rounded to the millimetre.
    /// </summary>
    public void Pan(Vector2 metres) { Centre = LevelEdits.Snapped(Centre + metres, true); PlaceCamera(); }

    /// <summary>
    /// A factor above 1 shows more ground. The limits give a view between 12 and 320 m high.
    /// </summary>
    public void ZoomBy(float factor) { Zoom = Math.Clamp(Zoom * factor, 6f, 160f); PlaceCamera(); }

    /// <summary>Lines every metre (every 5 m when far out), brighter every 5 (25); as thin as two pixels at any zoom.</summary>
    void LayGrid()
    {
        if (gridRoot == null) return;
        // Noted before laying, so that PlaceCamera can tell when the grid is out of date.
        gridCentre = Centre; gridZoom = Zoom;
        // Lines a metre apart only when they stand at least 16 px apart: a grid that busy hides the level.
        float step = PixelsPerMetre >= 16f ? 1f : 5f;
        // At 1280 × 720 and a Zoom of 28 this is 28 m up and 49.8 m across from the middle.
        float halfH = Zoom, halfW = Zoom * App.Screen.Width / MathF.Max(1, App.Screen.Height);
        // 1.2 px turned into metres, so the lines look equally thin at any zoom; the bright ones
        // are 1.6 times that.
        float width = 1.2f / PixelsPerMetre;
        int used = 0;
        var minor = Flat(Color.Bytes(44, 50, 58));
        var major = Flat(Color.Bytes(150, 160, 172));
        // Axis 0 lays the lines of constant X, axis 1 those of constant ground Y.
        for (int axis = 0; axis < 2; axis++)
        {
            float half = axis == 0 ? halfW : halfH, c = axis == 0 ? Centre.X : Centre.Y;
            // Starting at a multiple of step keeps the lines fixed to the ground while the view
            // pans. With c = 3, half = 49.8 and step = 5 the first line is at -50.
            for (float v = MathF.Floor((c - half) / step) * step; v <= c + half; v += step)
            {
                // Lines from earlier layings are used again, and new ones are made only when more
                // are needed.
                var line = used < gridLines.Count ? gridLines[used] : NewLine();
                used++;
                line.SetActive(true);
                // IEEERemainder gives the signed distance to the nearest multiple: with step 5, a
                // line at 20 gives -5 and one at 25 gives 0. The tolerance takes up float error,
                // and negative positions work alike.
                bool big = MathF.Abs(MathF.IEEERemainder(v, step * 5)) < 0.01f;
                var r = line.GetComponent<MeshRenderer>()!;
                r.SharedMaterial = big ? major : minor;
                line.Transform.Position = axis == 0 ? new Vector3(v, 0.012f, Centre.Y) : new Vector3(Centre.X, 0.012f, v);
                line.Transform.LocalScale = axis == 0 ? new Vector3(width * (big ? 1.6f : 1f), 0.002f, 2 * halfH + 2) : new Vector3(2 * halfW + 2, 0.002f, width * (big ? 1.6f : 1f));
            }
        }
        // Lines left over from a busier grid are hidden and kept for the next laying.
        for (int i = used; i < gridLines.Count; i++) gridLines[i].SetActive(false);
    }

    /// <summary>
    /// Adds a line to the pool; LayGrid gives it its place, size and material.
    /// </summary>
    SceneObject NewLine()
    {
        var o = World.Create("Grid Line", gridRoot);
        o.Add<MeshRenderer>(m => { m.Mesh = Mesh.Cube; m.CastShadows = false; });
        gridLines.Add(o);
        return o;
    }

    // ---- the frame ----

    protected override void Update()
    {
        // One or the other in a frame: typed letters do not act as commands, and the Escape that
        // ends the title does not also leave the editor.
        if (EditingTitle) TypeTitle();
        else ReadKeys();
        Pointer();
        // Every edit that changes something builds a new level object, so comparing references is
        // enough, and several edits in one frame cost a single Refresh.
        if (!ReferenceEquals(shown, session.Level)) Refresh();
    }

    bool Shift => Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift);
    bool Ctrl => Input.GetKey(Key.LeftControl) || Input.GetKey(Key.RightControl);

    void ReadKeys()
    {
        var input = Input;
        bool ctrl = Ctrl, shift = Shift;
        // This branch returns at its end, so Ctrl+S does not pan the view as S does, and the
        // arrows resize without also moving.
        if (ctrl)
        {
            if (input.GetKeyDown(Key.Z)) { if (shift) Redo(); else Undo(); }
            if (input.GetKeyDown(Key.Y)) Redo();
            if (input.GetKeyDown(Key.S)) Save();
            float step = shift ? 0.05f : LevelEdits.Snap;
            var grow = Arrows();
            if (grow != Vector2.Zero) Resize(grow.X * step, grow.Y * step);
            return;
        }
        // Keys 1 to 9 give tools 0 to 8, and 0, the key before 1 in the enum, gives tool 9. The
        // order of EditorTool thus decides which digit places what; CARGO, the eleventh, has its
        // own key.
        for (int i = 0; i < 10; i++)
            if (input.GetKeyDown(Key.Alpha1 + (i == 9 ? -1 : i))) PlaceAtCentre((EditorTool)i);
        if (input.GetKeyDown(Key.C) && vType == VehicleType.Truck) PlaceAtCentre(EditorTool.Cargo);
        if (input.GetKeyDown(Key.Tab)) SelectNext(shift ? -1 : 1);
        float move = shift ? 0.05f : LevelEdits.Snap;
        // Arrows advances the repeat timer, so it must be called only once a frame; the Ctrl
        // branch has its own call and returns.
        var dir = Arrows();
        if (dir != Vector2.Zero)
        {
            // The step is added to where the item lies, without snapping, so one off the grid
            // keeps its offset: 1.10 goes to 1.35, not to 1.25.
            if (Selected is { } it) Change(LevelEdits.Move(Level, it, LevelEdits.Snapped(LevelEdits.Footprint(Level, it).At + dir * move, true)));
            else Pan(dir * 2f);
        }
        // The speed grows with Zoom, so crossing the view's height takes about 2.2 s at any zoom.
        float pan = Zoom * 0.9f * Time.unscaledDeltaTime;
        var held = Vector2.Zero;
        if (input.GetKey(Key.A)) held.X -= 1;
        if (input.GetKey(Key.D)) held.X += 1;
        if (input.GetKey(Key.W)) held.Y += 1;
        if (input.GetKey(Key.S)) held.Y -= 1;
        if (held != Vector2.Zero) Pan(held * pan);
        if (input.GetKeyDown(Key.Q)) Rotate(-1);
        if (input.GetKeyDown(Key.E)) Rotate(1);
        if (input.GetKeyDown(Key.M)) Variant();
        if (input.GetKeyDown(Key.P)) Paint();
        if (input.GetKeyDown(Key.N)) Entry();
        if (input.GetKeyDown(Key.Delete) || input.GetKeyDown(Key.Backspace)) Delete();
        if (input.GetKeyDown(Key.Minus) || input.GetKeyDown(Key.PageDown)) ZoomBy(1.25f);
        // 0.8 is 1 / 1.25, so a step in undoes a step out, short of the limits.
        if (input.GetKeyDown(Key.Equals) || input.GetKeyDown(Key.PageUp)) ZoomBy(0.8f);
        if (input.GetKeyDown(Key.T)) EditTitle();
        if (input.GetKeyDown(Key.F5)) TestDrive();
        // Each press undoes one thing: the armed tool first, then the selection, and only then
        // does it leave.
        if (input.GetKeyDown(Key.Escape))
        {
            if (Armed != null) Arm(null);
            else if (Selected != null) Select(null);
            else Back();
        }
    }

    /// <summary>The arrows pressed this frame, and those held repeating (after 0.4 s, 16 a second), as a direction on the ground.</summary>
    Vector2 Arrows()
    {
        var input = Input;
        var dir = Vector2.Zero;
        if (input.GetKeyDown(Key.Left)) dir.X -= 1;
        if (input.GetKeyDown(Key.Right)) dir.X += 1;
        if (input.GetKeyDown(Key.Up)) dir.Y += 1;
        if (input.GetKeyDown(Key.Down)) dir.Y -= 1;
        var held = Vector2.Zero;
        if (input.GetKey(Key.Left)) held.X -= 1;
        if (input.GetKey(Key.Right)) held.X += 1;
        if (input.GetKey(Key.Up)) held.Y += 1;
        if (input.GetKey(Key.Down)) held.Y -= 1;
        // A new press acts at once and starts the wait again. Opposite keys held together cancel
        // out and reset it too.
        if (held == Vector2.Zero || dir != Vector2.Zero) { arrowHeld = 0; return dir; }
        arrowHeld += Time.unscaledDeltaTime;
        if (arrowHeld < 0.4f) return Vector2.Zero;
        // Taking off one interval leaves 0.3375 s, so the 0.4 s mark is reached again a sixteenth
        // of a second later.
        arrowHeld -= 1f / 16f;
        return held;
    }

    /// <summary>
    /// Works on a copy of the title and makes at most one Change a frame, however many characters
    /// came in.
    /// </summary>
    void TypeTitle()
    {
        var input = Input;
        var typed = input.TypedText;
        string title = Level.Title;
        foreach (char c in typed)
            if (!char.IsControl(c) && title.Length < 40) title += c;
        // Backspace held repeats, as in any text field.
        bool back = input.GetKeyDown(Key.Backspace);
        if (input.GetKey(Key.Backspace))
        {
            backHeld += Time.unscaledDeltaTime;
            // The press itself deletes one character; after 0.45 s held, another goes every 0.05
            // s.
            if (backHeld > 0.45f) { back = true; backHeld -= 0.05f; }
        }
        else backHeld = 0;
        if (back && title.Length > 0) title = title[..^1];
        if (title != Level.Title) Change(Level with { Title = title });
        // All three keys keep the text, Escape included, because each change has already gone into
        // the level.
        if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Escape) || input.GetKeyDown(Key.Tab))
        {
            EditingTitle = false;
            ShowTitle();
        }
    }

    void Pointer()
    {
        var input = Input;
        var mouse = input.MousePosition;
        // The UI only blocks what begins over it: a pan or drag already under way goes on across
        // the panels.
        bool overUi = App.Ui.HitTest(mouse) != null;
        if (!overUi && input.MouseWheel != 0) ZoomBy(input.MouseWheel > 0 ? 0.85f : 1.18f);
        // The right or middle button drags the view.
        if ((input.GetMouseButtonDown(1) || input.GetMouseButtonDown(2)) && !overUi) panning = true;
        if (panning)
        {
            // The view moves against the mouse, so the ground stays under the pointer.
            if (!input.GetMouseButton(1) && !input.GetMouseButton(2)) panning = false;
            else if (input.MouseDelta != Vector2.Zero) Pan(new Vector2(-input.MouseDelta.X, input.MouseDelta.Y) / PixelsPerMetre);
        }
        if (input.GetMouseButtonDown(0) && !overUi)
        {
            // The click that ends the typing still goes on to place or pick.
            if (EditingTitle) { EditingTitle = false; ShowTitle(); }
            var at = GroundAt(mouse);
            if (Armed is { } tool)
            {
                var (next, item) = LevelEdits.Place(Level, tool, LevelEdits.Snapped(at, Shift));
                Change(next);
                // After the Change, because the item's index may exist only in the new level.
                Select(item);
                Arm(null);
                return;
            }
            // Bare ground gives null, which clears the selection.
            var hit = LevelEdits.At(Level, at);
            Select(hit);
            if (hit is { } h)
            {
                dragging = true; dragMoved = false;
                // From the grabbed point to the item's centre, so the item does not jump to centre
                // itself under the pointer.
                dragOffset = LevelEdits.Footprint(Level, h).At - at;
            }
        }
        if (dragging)
        {
            // The keys are read before the pointer, so a delete or an undo may have cleared the
            // selection in mid-drag.
            if (!input.GetMouseButton(0) || Selected is not { } it) { dragging = false; return; }
            var target = LevelEdits.Snapped(GroundAt(mouse) + dragOffset, Shift);
            // While the snapped target is where the item already lies, nothing is changed and no
            // undo step is made.
            if (target == LevelEdits.Footprint(Level, it).At) return;
            var next = LevelEdits.Move(Level, it, target);
            // One undo step for the whole drag: the first move makes it, the rest amend it.
            if (!dragMoved) { session.Change(next); dragMoved = true; }
            else session.Amend(next);
        }
    }

    // ---- actions (buttons and keys) ----

    public void Arm(EditorTool? tool)
    {
        // Null disarms. The prompt takes its word from ToolNames by the tool's number, so that
        // array must keep the order of EditorTool.
        Armed = tool;
        if (toolText != null) toolText.Value = tool is { } t ? "CLICK THE GROUND TO PLACE: " + ToolNames[(int)t] + "  (ESC: CANCEL)" : "";
    }

    /// <summary>What the palette's buttons place, in their order: the number keys 1 to 0, then C.</summary>
    public static readonly string[] ToolNames = { "BAY", "START", "VEHICLE", "CONE", "BARRIER", "WALL", "SHELTER", "BUILDING", "NO ENTRY", "KERB LINE", "CARGO" };

    /// <summary>Places the tool's item at the middle of the view (the keyboard's way).</summary>
    public void PlaceAtCentre(EditorTool tool)
    {
        // For other classes LevelEdits.Place would hand back the level unchanged and the bay as
        // the item, and the bay would end up selected.
        if (tool == EditorTool.Cargo && vType != VehicleType.Truck) return;
        var (next, item) = LevelEdits.Place(Level, tool, LevelEdits.Snapped(Centre, false));
        Change(next);
        Select(item);
        Arm(null);
    }

    public void Select(EditorItem? it)
    {
        Selected = it;
        ShowSelection();
        // The selection's frame is part of the item shapes, and Update would not redraw them for
        // an unchanged level. Before the first Refresh there is nothing to redraw.
        if (shown != null) Refresh(visualsOnly: true);
    }

    public void SelectNext(int step)
    {
        var all = new List<EditorItem>(LevelEdits.Items(Level));
        int i = Selected is { } s ? all.IndexOf(s) : -1;
        // Wraps both ways: among 5 items, -1 from index 0 gives (0 - 1 + 5) % 5 = 4. The bay and
        // the start are in every level, so Count is at least 2.
        i = i < 0 ? (step > 0 ? 0 : all.Count - 1) : (i + step + all.Count) % all.Count;
        Select(all[i]);
    }

    public void Rotate(int sign)
    {
        if (Selected is not { } it) { Say("Select something to turn (TAB or a click)."); return; }
        // Shift is read here, so it makes the turn fine for a button as well as for a key.
        Change(LevelEdits.Rotate(Level, it, sign * (Shift ? LevelEdits.FineTurnStep : LevelEdits.TurnStep)));
    }

    /// <summary>
    /// Across and along are the item's own axes, not the window's: a turned wall still grows in its
    /// own length. LevelEdits stops each side at MinSide.
    /// </summary>
    public void Resize(float across, float along)
    {
        if (Selected is not { } it) { Say("Select something to resize (TAB or a click)."); return; }
        Change(LevelEdits.Resize(Level, it, across, along));
    }

    /// <summary>
    /// For a block the next kind also brings its standard size, replacing any resizing.
    /// </summary>
    public void Variant() { if (Selected is { } it) Change(LevelEdits.NextVariant(Level, it)); }
    public void Paint() { if (Selected is { } it) Change(LevelEdits.NextPaint(Level, it)); }
    /// <summary>
    /// The way in belongs to the level's one bay, so nothing needs to be selected.
    /// </summary>
    public void Entry() => Change(LevelEdits.NextEntry(Level));

    public void Delete()
    {
        if (Selected is not { } it) return;
        if (it.Kind is EditorItemKind.Spot or EditorItemKind.Spawn) { Say("A level always has its bay and its start: move them instead."); return; }
        Change(LevelEdits.Delete(Level, it));
        // The items after the deleted one move down an index, so the old selection would now point
        // at its neighbour.
        Select(null);
    }

    public void Undo() { if (session.Undo()) KeepSelection(); }
    public void Redo() { if (session.Redo()) KeepSelection(); }

    /// <summary>
    /// Drops the selection once its index is past the end of the list, before anything looks it up
    /// there.
    /// </summary>
    void KeepSelection() { if (Selected is { } s && !LevelEdits.Exists(Level, s)) Select(null); }

    public void EditTitle()
    {
        EditingTitle = true;
        ShowTitle();
    }

    /// <summary>
    /// Draws nothing: Update sees the new level object and refreshes.
    /// </summary>
    void Change(LevelLayout next) => session.Change(next);

    /// <summary>Plays the level as it stands with the garage's vehicle; refused while it has problems.</summary>
    public void TestDrive()
    {
        if (problems.Count > 0) { Say("Fix this first: " + EditorFigures.Words(problems[0])); return; }
        var level = session.Prepared(App);
        var check = new List<string>();
        // Writing the level out and reading it back means the drive runs on what the JSON holds,
        // after the parser's own checks.
        var parsed = LevelCatalog.Parse(LevelJson.Write(level), check);
        if (parsed == null) { Say("Fix this first: " + EditorFigures.Words(check[0])); return; }
        // Only after both refusals, so a level that cannot be driven does not begin a drive.
        session.BeginDrive();
        LevelCatalog.Of(App).Custom = parsed with { Player = true };
        LevelChoice.Of(App).Choose(null, (int)parsed.Times, parsed.Vehicles);
        // The garage's vehicle, if it is one the player owns that parks on its own (the rig has its own levels).
        var fleet = Content.Vehicles.BuildsOf(vType);
        int id = Prefs.GetInt(Keys.ID(vType));
        bool usable = id >= 0 && id < fleet.Count && fleet[id].Trailer == null && (id == 0 || Prefs.GetInt(Keys.Owned(vType, id)) == Keys.Yes);
        // Build 0 needs no ownership. Falling back to it overwrites the stored choice of vehicle,
        // which outlasts the drive.
        if (!usable) Prefs.SetInt(Keys.ID(vType), 0);
        // A level that allows both day and night is driven by day.
        bool night = (parsed.Times & LevelTimes.Day) == 0;
        Scenes.LoadScene(night ? levelSceneNight : levelSceneDay);
    }

    /// <summary>Writes the level to the levels folder: only once the author has parked it as it stands.</summary>
    public void Save()
    {
        if (session.AuthorTime is not float time)
        {
            Say(problems.Count > 0 ? "Fix the problems, then park it in a TEST DRIVE before saving." : "Park the level in a TEST DRIVE first: SAVE keeps only levels you have parked.");
            return;
        }
        var outcome = session.Save(App, time);
        if (outcome.Done) Say("Saved: " + outcome.Path);
        else Say("Not saved: " + EditorFigures.Words(outcome.Problems[0]));
        // Called by hand, because Update refreshes only when the level object has been replaced.
        Refresh();
    }

    public void Back()
    {
        MyLevelsNotice.Of(App).OpenPage = true;
        Scenes.LoadScene(garageScene);
    }

    void Say(string text) => message?.Show(text);

    // ---- what is shown ----

    void Refresh(bool visualsOnly = false)
    {
        // A change of selection leaves the problems and texts as they were, so only the shapes are
        // drawn again.
        if (!visualsOnly)
        {
            shown = session.Level;
            problems = EditorFigures.Problems(Level);
            flagged.Clear();
            // A problem that concerns no single item gives null: it shows in words and turns
            // nothing red.
            foreach (var p in problems) if (EditorFigures.ItemOf(p) is { } it) flagged.Add(it);
            if (statusText != null)
            {
                statusText.Value = problems.Count == 0
                    ? (session.AuthorTime is float t ? string.Create(CultureInfo.InvariantCulture, $"PARKED IN {t:0.0} s: READY TO SAVE") : "NO PROBLEMS: TEST DRIVE IT (F5), THEN SAVE")
                    : (problems.Count > 1 ? $"{problems.Count} PROBLEMS. " : "") + EditorFigures.Words(problems[0]);
                statusText.Color = problems.Count == 0 ? UiKit.Success : UiKit.Danger;
            }
            if (figuresText != null) figuresText.Value = EditorFigures.Line(Level);
            if (saveButton != null) saveButton.Interactable = session.AuthorTime != null;
            ShowTitle();
            ShowSelection();
            // True until the grid has been laid, so the first Refresh applies the view that Awake
            // worked out.
            if (view != null && gridZoom < 0) PlaceCamera();
        }
        // Last, because the shapes take their red from flagged, filled above.
        DrawItems();
    }

    void ShowTitle()
    {
        if (titleText != null) titleText.Value = Level.Title + (EditingTitle ? "_" : "");
        if (titleBox != null) titleBox.Outline = EditingTitle ? UiKit.Accent : UiKit.TextMuted;
    }

    void ShowSelection()
    {
        if (selectionText == null) return;
        // Exists comes before Footprint and the switch below, which index the lists and read Cargo
        // without checks of their own.
        if (Selected is not { } it || !LevelEdits.Exists(Level, it)) { selectionText.Value = "NOTHING SELECTED\nCLICK AN ITEM OR PRESS TAB"; return; }
        var (at, size, heading) = LevelEdits.Footprint(Level, it);
        var inv = CultureInfo.InvariantCulture;
        string what = it.Kind switch
        {
            EditorItemKind.Spot => "BAY: " + LevelJson.NameOf(Level.Kind).ToUpperInvariant() + ", " + LevelJson.EntryNames[(int)Level.Entry].ToUpperInvariant(),
            EditorItemKind.Spawn => "START",
            EditorItemKind.Parked => Level.Parked[it.Index].Model.ToUpperInvariant() + " " + LevelPaint.Format(Level.Parked[it.Index].Paint),
            EditorItemKind.Cone => "CONE",
            EditorItemKind.Block => LevelJson.BlockNames[(int)Level.Blocks[it.Index].Kind].ToUpperInvariant(),
            EditorItemKind.NoEntry => "NO ENTRY",
            EditorItemKind.Line => "KERB LINE",
            _ => "CARGO: " + Level.Cargo!.Load.ToUpperInvariant(),
        };
        selectionText.Value = what + "\n" + string.Create(inv, $"AT {at.X:0.00}, {at.Y:0.00}  ·  {heading:0}°\n{size.X:0.00} × {size.Y:0.00} m");
    }

    /// <summary>Each item as a flat shape on the ground: its own colour, red while a problem concerns it, a yellow frame round the selected one.</summary>
    void DrawItems()
    {
        if (itemsRoot == null) return;
        // Everything is built anew on each call; destroying a root is meant to take its parts
        // along, as they are its children.
        foreach (var (_, root) in visuals) root.Destroy();
        visuals.Clear();
        foreach (var it in LevelEdits.Items(Level))
        {
            var (at, size, heading) = LevelEdits.Footprint(Level, it);
            var root = World.Create("Editor " + it.Kind + " " + it.Index, itemsRoot);
            root.Transform.Position = new Vector3(at.X, 0, at.Y);
            root.Transform.Rotation = MathX.FromEuler(0, heading, 0);
            bool bad = flagged.Contains(it);
            var (colour, height) = Look(it);
            if (bad) colour = UiKit.Danger;
            if (it.Kind == EditorItemKind.Spot)
            {
                Part(root, new Vector3(0, 0.02f, 0), new Vector3(size.X, 0.01f, size.Y), bad ? Color.Bytes(110, 30, 30) : Color.Bytes(60, 112, 132));
                Frame(root, size, 0.15f, 0.04f, colour);
                // The nose's end of the bay, and the way in.
                Part(root, new Vector3(0, 0.05f, size.Y / 2 - 0.4f), new Vector3(size.X * 0.5f, 0.02f, 0.3f), UiKit.Accent);
            }
            else
            {
                // Part places a shape by its centre, so half the height stands it on the ground:
                // 0.9 m high is centred at 0.45.
                Part(root, new Vector3(0, height / 2, 0), new Vector3(size.X, height, size.Y), colour);
                if (it.Kind is EditorItemKind.Spawn or EditorItemKind.Parked)
                    Part(root, new Vector3(0, height + 0.02f, size.Y / 2 - size.Y * 0.18f), new Vector3(size.X * 0.8f, 0.02f, size.Y * 0.12f), Color.Bytes(20, 24, 30));
            }
            // A problem's items carry a red frame too: a red paint alone would not tell.
            if (bad && it.Kind != EditorItemKind.Spot) Frame(root, size + new Vector2(0.3f, 0.3f), 0.2f, 1.5f, UiKit.Danger);
            // Compared by kind and index, so the match holds though the items are made anew. Its
            // bars lie 0.4 m outside the item and above the red frame's, so both can be seen.
            if (Selected == it) Frame(root, size + new Vector2(0.8f, 0.8f), 0.12f, 1.6f, UiKit.Accent);
            visuals.Add((it, root));
        }
    }

    (Color, float) Look(EditorItem it) => it.Kind switch
    {
        EditorItemKind.Spot => (Color.White, 0.02f),
        EditorItemKind.Spawn => (UiKit.Secondary, 0.4f),
        EditorItemKind.Parked => (Level.Parked[it.Index].Paint, 0.9f),
        EditorItemKind.Cone => (Color.Bytes(250, 110, 20), 0.7f),
        EditorItemKind.Block => (Level.Blocks[it.Index].Kind switch
        {
            LevelBlockKind.Barrier => Color.Bytes(230, 60, 50),
            LevelBlockKind.Wall => Color.Bytes(150, 150, 156),
            LevelBlockKind.Shelter => Color.Bytes(120, 170, 200),
            LevelBlockKind.Kerb => Color.Bytes(206, 204, 196),
            _ => Color.Bytes(176, 164, 146),
        }, 1.2f),
        EditorItemKind.NoEntry => (Color.Bytes(70, 120, 50), 0.06f),
        EditorItemKind.Line => (Color.Bytes(240, 240, 236), 0.03f),
        _ => (Color.Bytes(240, 196, 30), 0.05f),
    };

    /// <summary>
    /// Position is the centre and size the full extent, both in the root's own axes, so the parts
    /// turn with the item.
    /// </summary>
    void Part(SceneObject root, Vector3 at, Vector3 size, Color c)
    {
        var o = World.Create("Part", root);
        o.Transform.LocalPosition = at;
        o.Transform.LocalScale = size;
        o.Add<MeshRenderer>(m => { m.Mesh = Mesh.Cube; m.SharedMaterial = Flat(c); m.CastShadows = false; });
    }

    // The editor's flat colours, one material each, shared by every editor in the process: an unlit
    // surface shows its colour as it is, whatever the sun does.
    static readonly Dictionary<Color, Material> flats = new();

    /// <summary>
    /// The material returned is shared: changing it would recolour every shape and grid line of
    /// that colour.
    /// </summary>
    internal static Material Flat(Color c)
    {
        lock (flats)
        {
            if (!flats.TryGetValue(c, out var m)) flats[c] = m = new Material("Unlit", c);
            return m;
        }
    }

    /// <summary>
    /// Four bars centred on the edges, each longer by one width so the corners close: a 2 × 4 m
    /// frame 0.2 m wide has bars of 4.2 and 2.2 m.
    /// </summary>
    void Frame(SceneObject root, Vector2 size, float width, float y, Color c)
    {
        Part(root, new Vector3(-size.X / 2, y, 0), new Vector3(width, 0.02f, size.Y + width), c);
        Part(root, new Vector3(size.X / 2, y, 0), new Vector3(width, 0.02f, size.Y + width), c);
        Part(root, new Vector3(0, y, -size.Y / 2), new Vector3(size.X + width, 0.02f, width), c);
        Part(root, new Vector3(0, y, size.Y / 2), new Vector3(size.X + width, 0.02f, width), c);
    }
}
