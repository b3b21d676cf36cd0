using System.Numerics;
using Curbside.Engine.Audio;
using Curbside.Engine.Core;
using Curbside.Engine.Rendering;
using Curbside.Engine.UI;
using Curbside.Game.Ads;
using Curbside.Game.AdSdk;
using Curbside.Game.Menus;
using Curbside.Game.Mission;
using Curbside.Game.Controls;
using Curbside.Game.State;
using Curbside.Game.Vehicle;

using Curbside.Game.Ui;

namespace Curbside.Game.Content;

/// <summary>
/// The level scenes: a parking lot by day or night with a road in, painted bays and parked vehicles; one
/// hidden group per level with its spot, sensors and controller; the spawner, the clock, the pause,
/// success and out-of-bounds menus, the loading screens and the ads manager.
/// </summary>
public static class LevelScenes
{
    // Made once a run: every level shares them, and a load should not synthesise sound.
    static readonly Lazy<AudioClip> LostClip = new(() => Synth.Make("Out of bounds", 0.9f, t => 0.35f * Synth.Square(t, t < 0.45f ? 520 : 390) * Synth.Envelope(t, 0.9f)));
    static readonly Lazy<AudioClip> BumpClip = new(() => Synth.Make("Touch", 0.3f, t => 0.5f * Synth.Sine(t, 150 - 180 * t) * Synth.Envelope(t, 0.3f, 0.005f, 0.2f) + 0.15f * Synth.Noise(t) * Synth.Envelope(t, 0.06f)));
    static readonly Lazy<AudioClip> WinClip = new(() => Synth.Make("Parked", 0.8f, t => 0.3f * (Synth.Sine(t, t < 0.2f ? 660 : t < 0.4f ? 880 : 1320)) * Synth.Envelope(t, 0.8f)));

    public const string CarDay = "MainLevel", CarNight = "MainLevel Night";
    public const string BusDay = "Day_Bus 1", BusNight = "Night_Bus 1";
    public const string TruckDay = "Day_Truck 1", TruckNight = "Night_Truck 1";

    internal static void BuildCarDay(Scene s) => Build(s, VehicleType.Car, night: false);
    internal static void BuildCarNight(Scene s) => Build(s, VehicleType.Car, night: true);
    internal static void BuildBusDay(Scene s) => Build(s, VehicleType.Bus, night: false);
    internal static void BuildBusNight(Scene s) => Build(s, VehicleType.Bus, night: true);
    internal static void BuildTruckDay(Scene s) => Build(s, VehicleType.Truck, night: false);
    internal static void BuildTruckNight(Scene s) => Build(s, VehicleType.Truck, night: true);

    public static string DayScene(VehicleType t) => t switch { VehicleType.Car => CarDay, VehicleType.Bus => BusDay, _ => TruckDay };
    public static string NightScene(VehicleType t) => t switch { VehicleType.Car => CarNight, VehicleType.Bus => BusNight, _ => TruckNight };

    /// <summary>Where the vehicle starts; every level's spot lies ahead of it (+Z).</summary>
    public static readonly Vector3 SpawnPosition = new(0, 0.05f, -30);

    public static int LevelCount(VehicleType t) => Layouts(t).Count;

    /// <summary>The fuel station stands beside the access road, left of it, clear of the lot's bays.</summary>
    public static Vector3 FuelStation(float k) => new(-7 - 6 * MathF.Max(1, k * 0.7f), 0, -22);

    /// <summary>The class's levels in order; level i of the garage's panel is entry i.</summary>
    public static IReadOnlyList<LevelLayout> Layouts(VehicleType t) => BuiltInLevels.Of(t);

    static readonly Color Paint = Color.Bytes(240, 240, 236);

    static void Build(Scene s, VehicleType type, bool night)
    {
        var fp = GarageRoster.Footprint(type);
        // Only the level being played is built: the career's from the save, or a player's own.
        var (chosen, chosenIndex) = LevelCatalog.Of(s.App).Chosen(type);
        var spawnAt = new Vector3(chosen.SpawnAt.X, SpawnPosition.Y, chosen.SpawnAt.Y);
        var spawnTurn = MathX.FromEuler(0, chosen.SpawnHeading, 0);
        float k = fp.X / 4.4f;
        if (night) Lighting.Night(s); else Lighting.Day(s);

        var cam = s.Create("Main Camera");
        cam.Transform.Position = spawnAt + Vector3.Transform(new Vector3(0, 7 + 4 * k, -10 - 4 * k), spawnTurn);
        cam.Transform.LookAt(spawnAt + Vector3.Transform(new Vector3(0, 0, 14 * k), spawnTurn));
        cam.Add<Camera>(c => { c.FieldOfView = 55; c.Far = 900; });
        // The chase camera finds the player's vehicle by its tag once the level has started.
        // The vehicle the garage sent is known as the scene is built: an articulated rig gets views clear of its trailer.
        var fleet = Vehicles.BuildsOf(type);
        int chosenId = LevelChoice.Of(s.App).VehicleFor(type, s.App.Prefs.GetInt(Keys.ID(type)));
        bool rig = chosenId >= 0 && chosenId < fleet.Count && fleet[chosenId].Trailer != null;
        var follow = cam.Add<SmoothFollow>(f => { f.views = type == VehicleType.Car ? ChaseView.Standard : rig ? ChaseView.Articulated : ChaseView.Large; });
        var framing = cam.Add<TopDownFraming>(t => { t.follow = follow; t.margin = 4 + 2 * k; t.minDistance = 12 + 6 * k; t.spotReach = 40 * k; });

        var grounds = LevelGrounds.Build(s, type, k);
        // A light breeze off the sea: the trees and hedges lean and sway with it.
        var wind = s.Create("Wind");
        wind.Transform.Rotation = MathX.FromEuler(0, 200, 0);
        wind.Add<Wind>(w => { w.animatedMaterials = new Material?[] { grounds.M.Leaves, grounds.M.Conifer, grounds.M.Hedge, grounds.M.Trunk }; w.Factor = 1f; });

        // The player's vehicle exists before anything starts: the spawners act as the scene is built.
        var vehicles = GarageRoster.Vehicles(type);
        if (type == VehicleType.Truck)
        {
            var spawn = s.Create("Spawn Point");
            spawn.Transform.Position = spawnAt;
            spawn.Transform.Rotation = spawnTurn;
            s.Create("Vehicle Spawner").Add<VehicleSpawner>(v => { v.spawnPoint = spawn; v.vehicles.AddRange(vehicles); });
        }
        else
        {
            var loader = s.Create("Car Loader");
            loader.Transform.Position = spawnAt;
            loader.Transform.Rotation = spawnTurn;
            loader.Add<CarLoader>(c => { c.vType = type; c.Car.AddRange(vehicles); });
        }

        var ads = AdsObject(s);
        s.Create("Play Clock").Add<AdPlayClock>();
        var ui = UiKit.Canvas(s, "Level Canvas");

        // ---- HUD ----
        var controller = UiKit.Group(ui, "Controller");
        LevelHud.DrivingControls(s, controller, follow);
        SpeedHud.Build(controller);
        LevelHud.ParkingAids(s, controller, follow);
        var clockPanel = UiKit.Panel_(ui, "TimerCountMen", new Vector2(0.5f, 0), new Vector2(0, 66), new Vector2(250, 56), Color.Bytes(10, 20, 40, 190), 14);
        var clockLabel = UiKit.Label(clockPanel, "Clock", "00 : 00 : 00", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(240, 50), 30, bold: true);
        var clockTimer = clockPanel.Add<Mission.Timer>(t => t.timerLabel = clockLabel);
        var hudGold = CareerHud.GoldBesideClock(clockPanel);
        var levelLabel = UiKit.Panel_(ui, "Level Badge", new Vector2(0, 0), new Vector2(24, 24), new Vector2(230, 56), Color.Bytes(10, 20, 40, 190), 14);
        var countDown = UiKit.Label(levelLabel, "CountDownText", "", new Vector2(1, 0.5f), new Vector2(-16, 0), new Vector2(64, 50), 28, UiKit.Accent, TextAnchor.MiddleRight, bold: true);
        UiKit.Label(levelLabel, "Award Caption", "AWARD", new Vector2(0, 0.5f), new Vector2(16, 0), new Vector2(110, 50), 22, UiKit.TextMuted, TextAnchor.MiddleLeft, bold: true);
        var awardCoin = s.Create("Award Coin", levelLabel);
        awardCoin.Add<RectTransform>().At(new Vector2(1, 0.5f), new Vector2(-84, 0), new Vector2(30, 30), new Vector2(1, 0.5f));
        awardCoin.Add<Image>(i => { i.Icon = "coin"; i.Color = UiKit.Accent; i.RaycastTarget = false; });

        var holdGroup = UiKit.Group(ui, "Hold Ring", false);
        // Above the vehicle, which the chase camera keeps low in the middle of the picture.
        UiKit.Rect(holdGroup).At(new Vector2(0.5f, 0.5f), new Vector2(0, -130), new Vector2(120, 120));
        var ringBack = s.Create("Hold Ring Back", holdGroup);
        ringBack.Add<RectTransform>().Stretch();
        ringBack.Add<Image>(i => { i.Circle = true; i.RingThickness = 12; i.Color = Color.Bytes(255, 255, 255, 70); i.RaycastTarget = false; });
        var ringFill = s.Create("Hold Ring Fill", holdGroup);
        ringFill.Add<RectTransform>().Stretch();
        var ring = ringFill.Add<Image>(i => { i.Circle = true; i.RingThickness = 12; i.Color = UiKit.Success; i.FillMethod = FillMethod.Radial360; i.FillAmount = 0; i.RaycastTarget = false; });
        UiKit.Label(holdGroup, "Hold Text", "HOLD", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(120, 40), 24, bold: true);
        holdGroup.SetActive(false);

        var (loading, loadingText) = UiKit.LoadingScreen(ui);
        LoadingCountdown(loading, 3);

        // ---- pause ----
        var pause = ui.Add<PauseMen>(p => { p.garageName = GarageScenes.GarageOf(type); p.LoadingScreen = loading; p.LoadingText = loadingText; p.AdMPause = ads; });
        var manager = ads.GetComponent<Mediation_Manager>()!;
        var pauseButton = UiKit.IconButton(ui, "Pause Button", "pause", new Vector2(1, 0), new Vector2(-24, 24), 76, pause.Pause);
        pause.pauseButton = pauseButton.Owner;
        pauseButton.Navigable = false;
        // The free-flying camera: its bound key (F) or this button, and back with either or Escape.
        var free = s.Create("Free Camera");
        free.Add<Camera>(c => { c.FieldOfView = 60; c.Far = 900; });
        free.Add<Player>(p => { p.moveSpeed = 8f; });
        free.SetActive(false);
        var freeSwitch = ui.Add<FreeCameraSwitch>(f => { f.chaseCamera = cam; f.freeCamera = free; f.hiddenWhileFree.Add(controller); f.hiddenWhileFree.Add(pauseButton.Owner); });
        // Under the speed panel on the left, clear of the right-hand buttons and the cargo runs' map; it
        // stays on screen in the free view, to come back.
        var freeButton = UiKit.Button(ui, "Free Camera Button", "FREE CAM", new Vector2(0, 0), new Vector2(24, 238), new Vector2(140, 52), freeSwitch.Toggle, UiKit.Style.Secondary, 20);
        // Like the pause button: in a level the menu focus keeps off the HUD, so the keys drive.
        freeButton.Navigable = false;

        var pauseMenu = UiKit.Modal(UiKit.Backdrop(ui, "PauseMenu"));
        var pauseBox = UiKit.Panel_(pauseMenu, "Pause Box", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(560, 470));
        UiKit.Label(pauseBox, "Pause Title", "PAUSED", new Vector2(0.5f, 0), new Vector2(0, 30), new Vector2(500, 70), 54, UiKit.Accent, bold: true);
        pause.AllScore = UiKit.Label(pauseBox, "AllScore", "", new Vector2(0.5f, 0), new Vector2(0, 108), new Vector2(500, 40), 26, UiKit.TextMuted);
        // Escape (or the pad's east button) resumes, as the button does.
        UiKit.Button(pauseBox, "Resume Button", "RESUME", new Vector2(0.5f, 0), new Vector2(0, 170), new Vector2(380, 72), pause.Resume, UiKit.Style.Primary, 30, "play").IsCancel = true;
        UiKit.Button(pauseBox, "Pause Retry Button", "RETRY", new Vector2(0.5f, 0), new Vector2(0, 260), new Vector2(380, 64), () => { manager.AdRetryPausemen(); pause.Retry(); }, UiKit.Style.Secondary, 28);
        UiKit.Button(pauseBox, "Pause Garage Button", "GARAGE", new Vector2(0.5f, 0), new Vector2(0, 342), new Vector2(380, 64), pause.Exit, UiKit.Style.Ghost, 28, "back");
        PauseControls(pauseMenu, pauseBox);
        pauseMenu.SetActive(false);
        pause.PauseMenu = pauseMenu;

        // ---- touches ----
        var touchCue = UiKit.Panel_(ui, "Touch Cue", new Vector2(0.5f, 0), new Vector2(0, 134), new Vector2(230, 48), Color.Bytes(200, 50, 40, 220), 14);
        var touchText = UiKit.Label(touchCue, "Touch Text", "TOUCH!", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(220, 44), 26, bold: true);
        var bumpSource = s.Create("Touch Sound").Add<AudioSource>(a => { a.SpatialBlend = 0; a.PlayOnAwake = false; });
        var bumpClip = BumpClip.Value;
        var bumps = ui.Add<BumpCounter>(b => { b.cue = touchCue; b.cueText = touchText; b.bumpSound = bumpSource; b.clipBump = bumpClip; });

        // ---- success ----
        var finish = UiKit.Modal(UiKit.Backdrop(ui, "FinishMenu"));
        var finishBox = UiKit.Panel_(finish, "Finish Box", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(640, 636));
        UiKit.Label(finishBox, "Finish Title", "PARKED!", new Vector2(0.5f, 0), new Vector2(0, 14), new Vector2(560, 66), 54, UiKit.Accent, bold: true);
        // Three star places, dim until earned: the controller lights the first (star3), the rating the others.
        var stars = new SceneObject[3];
        string[] starNames = { "star3", "star1", "star2" };
        for (int i = 0; i < 3; i++)
        {
            var pos = new Vector2((i - 1) * 96, 86);
            var slot = s.Create("Star Slot " + (i + 1), finishBox);
            slot.Add<RectTransform>().At(new Vector2(0.5f, 0), pos, new Vector2(80, 80), new Vector2(0.5f, 0));
            slot.Add<Image>(im => { im.Icon = "star"; im.Color = Color.Bytes(255, 255, 255, 40); im.RaycastTarget = false; });
            var st = s.Create(starNames[i], finishBox);
            st.Add<RectTransform>().At(new Vector2(0.5f, 0), pos, new Vector2(80, 80), new Vector2(0.5f, 0));
            st.Add<Image>(im => { im.Icon = "star"; im.Color = UiKit.Accent; im.RaycastTarget = false; });
        }
        stars[0] = finishBox.Find("star1")!; stars[1] = finishBox.Find("star2")!; stars[2] = finishBox.Find("star3")!;
        stars[2].SetActive(false);
        var gradeLabel = UiKit.Label(finishBox, "Grade Text", "", new Vector2(0.5f, 0), new Vector2(0, 172), new Vector2(560, 46), 36, UiKit.Success, bold: true);
        // How the park went: time, distance off the centre line, angle and touches, in two columns.
        var stats = new Text[4];
        string[] statNames = { "Park Time", "Off Centre", "Angle", "Touches" };
        string[] statCaptions = { "TIME", "OFF CENTRE", "ANGLE", "TOUCHES" };
        for (int i = 0; i < 4; i++)
        {
            var cellPos = new Vector2((i % 2 == 0 ? -1 : 1) * 140, 226 + (i / 2) * 62);
            var cellBox = UiKit.Panel_(finishBox, statNames[i] + " Box", new Vector2(0.5f, 0), cellPos, new Vector2(264, 54), Color.Bytes(255, 255, 255, 18), 12);
            UiKit.Label(cellBox, statNames[i] + " Caption", statCaptions[i], new Vector2(0, 0.5f), new Vector2(14, 0), new Vector2(130, 44), 18, UiKit.TextMuted, TextAnchor.MiddleLeft, bold: true);
            stats[i] = UiKit.Label(cellBox, statNames[i] + " Text", "", new Vector2(1, 0.5f), new Vector2(-14, 0), new Vector2(120, 44), 24, UiKit.TextLight, TextAnchor.MiddleRight, bold: true);
        }
        var score = UiKit.Label(finishBox, "FinishScoreText", "", new Vector2(0.5f, 0), new Vector2(0, 350), new Vector2(560, 40), 26, bold: true);
        var finishGold = UiKit.Label(finishBox, "Gold Text", "", new Vector2(0.5f, 0), new Vector2(0, 390), new Vector2(580, 32), 22, UiKit.Accent, bold: true);
        var success = finish.Add<Success>(x => { x.vehicleType = type; x.garageName = GarageScenes.GarageOf(type); x.LoadingScreen = loading; x.LoadingTXT = loadingText; x.AdsMSucess = ads; });
        UiKit.Button(finishBox, "Next Button", "NEXT LEVEL", new Vector2(0.5f, 0), new Vector2(0, 434), new Vector2(420, 76), () => { manager.AdNextBtn(); success.Continue(); }, UiKit.Style.Primary, 32, "play");
        UiKit.Button(finishBox, "Retry Button", "RETRY", new Vector2(0.5f, 0), new Vector2(-200, 528), new Vector2(180, 64), () => { manager.AdRetryBtn(); success.Retry(); }, UiKit.Style.Secondary, 26);
        UiKit.Button(finishBox, "Garage Button", "GARAGE", new Vector2(0.5f, 0), new Vector2(200, 528), new Vector2(180, 64), success.Exit, UiKit.Style.Ghost, 26, "back");
        finish.SetActive(false);

        // The wait before the next level when no ad is ready: drawn over the loading screen, where it
        // covers the loading screen's own (short) countdown ring, so one countdown shows at a time.
        var timermen = UiKit.Modal(UiKit.Group(ui, "Timermen"));
        var waitBox = UiKit.Panel_(timermen, "Wait Box", new Vector2(0.5f, 0.72f), Vector2.Zero, new Vector2(420, 130), Color.Bytes(12, 24, 46, 255));
        UiKit.Label(waitBox, "Wait Caption", "NEXT LEVEL IN", new Vector2(0, 0.5f), new Vector2(24, 0), new Vector2(220, 50), 24, UiKit.TextMuted, TextAnchor.MiddleLeft, bold: true);
        Countdown(waitBox, "Wait Timer", new Vector2(1, 0.5f), new Vector2(-24, 0), 90, 10);
        timermen.SetActive(false);
        success.Timermen = timermen;

        // ---- out of bounds ----
        var lost = UiKit.Modal(UiKit.Backdrop(ui, "Outofterrain", Color.Bytes(60, 8, 8, 170)));
        var lostBox = UiKit.Panel_(lost, "Lost Box", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 380));
        var lostTitle = UiKit.Label(lostBox, "Lost Title", "OUT OF BOUNDS", new Vector2(0.5f, 0), new Vector2(0, 34), new Vector2(560, 70), 50, UiKit.Danger, bold: true);
        var lostText = UiKit.Label(lostBox, "Lost Text", "Keep to the road and the car park.", new Vector2(0.5f, 0), new Vector2(0, 116), new Vector2(540, 40), 26, UiKit.TextMuted);
        UiKit.Button(lostBox, "Lost Retry Button", "RETRY", new Vector2(0.5f, 0), new Vector2(0, 190), new Vector2(380, 72), () => { manager.AdRetryPausemen(); pause.Retry(); }, UiKit.Style.Primary, 30);
        UiKit.Button(lostBox, "Lost Garage Button", "GARAGE", new Vector2(0.5f, 0), new Vector2(0, 280), new Vector2(380, 64), pause.Exit, UiKit.Style.Ghost, 28, "back");
        lost.SetActive(false);

        var alarm = s.Create("Alarm").Add<AudioSource>(a => a.SpatialBlend = 0);
        var lostClip = LostClip.Value;
        var winClip = WinClip.Value;

        // ---- levels ----
        var levelsRoot = s.Create("Levels");
        var loaderBehaviour = levelsRoot.Add<LevelLoader>(l => l.vehicleType = type);
        var ringDriver = ui.Add<SpotHoldRing>(r => { r.ring = ring; r.shownWhileHolding = holdGroup; });
        // Why the bay does not take the vehicle standing in it: under the touch cue, in two lines narrow
        // enough to clear the speed panel on a 1024 px wide screen.
        var refusalPanel = UiKit.Panel_(ui, "Refusal Panel", new Vector2(0.5f, 0), new Vector2(0, 190), new Vector2(460, 66), Color.Bytes(10, 20, 40, 200), 14);
        var refusalLabel = UiKit.Label(refusalPanel, "Refusal Text", "", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(440, 60), 20, UiKit.TextLight, bold: true);
        var refusal = ui.Add<SpotRefusalText>(r => { r.label = refusalLabel; r.panel = refusalPanel; });
        // Out of bounds: whatever enters one of these volumes fails the level.
        LevelFailedcollider Fails(SceneObject b) => b.Add<LevelFailedcollider>(f => { f.Outofterrain = lost; f.Controller = controller; f.TimerCountMen = clockPanel; f.pause = pauseButton.Owner; f.AlarmSound = alarm; f.clipLost = lostClip; });
        void Bound(SceneObject b)
        {
            Fails(b);
            LevelPhysics.Trigger(b);
        }
        // The level's own limits (touches, time) open the same panel with their reason.
        var limits = Fails(s.Create("Level Limits"));
        limits.titleText = lostTitle; limits.reasonText = lostText;

        {
            int i = Math.Max(0, chosenIndex);
            var level = s.Create("Level " + (i + 1), levelsRoot);
            level.SetActive(false);
            // Driving the rig, a level drawn for the class's rigid vehicles has its variant for the rig.
            var layout = rig ? chosen.ForRig() : chosen;
            var pm = LevelGroup(s, level, layout, night, Bound);
            pm.FinishMenu = finish;
            pm.CountDownText = countDown;
            pm.FinishScoreText = score;
            pm.star1 = stars[0]; pm.star2 = stars[1]; pm.star3 = stars[2];
            pm.clipSucces = winClip;
            pm.vType = type;
            pm.bumps = bumps;
            pm.failure = limits;
            pm.playerLevel = chosen.Player;
            success.playerLevel = chosen.Player;
            var spotT = level.Transform.Find("Parking Spot")!;
            framing.spots.Add(spotT);
            var rating = level.Add<ParkScore>(r =>
            {
                r.manager = pm; r.spot = spotT; r.clock = clockTimer; r.bumps = bumps; r.vType = type; r.level = chosenIndex;
                r.levelId = chosen.Player ? chosen.Id : "";
                r.parSeconds = chosen.Par;
                r.gradeText = gradeLabel; r.timeText = stats[0]; r.centreText = stats[1]; r.angleText = stats[2]; r.touchText = stats[3];
                r.star1 = stars[0]; r.star2 = stars[1]; r.clockPanel = clockPanel;
                var career = CareerList.Of(type);
                r.position = chosen.Player ? -1 : CareerList.PositionOf(career, chosenIndex);
                r.career = r.position >= 0 ? career[r.position] : null;
                r.goldText = finishGold; r.hudGoldText = hudGold;
            });
            // Ghosts are kept per level and vehicle.
            string vehicleName = chosenId >= 0 && chosenId < fleet.Count ? fleet[chosenId].Name : "";
            var proofLevel = chosen;
            int proofIndex = chosenIndex, proofVehicle = chosenId;
            Ghosts.GhostRig.Build(s, new Ghosts.GhostRigBuild(chosen.Id, vehicleName, pm, rating, finishBox, pauseBox, freeSwitch)
            {
                Hud = ui, Resume = pause.Resume, Prove = () => ProofDrive.Run(proofLevel, proofIndex, proofVehicle, night),
                Follow = follow, AboveView = framing.topDownView, HideInReplay = new[] { controller, pauseButton.Owner, freeButton.Owner, clockPanel }, ReplayRow = 528, GhostLineRow = 598,
            });
            CareerHud.Intro(ui, follow, spotT, chosen, level.GetComponent<ParkScore>()!.career);
            Daily.DailyRun.Attach(s, ui, finishBox, lost, level.GetComponent<ParkScore>()!, chosen);
            loaderBehaviour.Level = level;
            loaderBehaviour.Index = chosenIndex;
            ringDriver.managers.Add(pm);
            refusal.managers.Add(pm);
            LevelExtras.Add(new LevelContext(s, type, night, chosenIndex, chosen, level, ui, controller, pm,
                () => { manager.AdRetryPausemen(); pause.Retry(); }, pause.Exit));
            Editor.TestDriveWatch.Fit(s, chosenIndex, level, pm, ui);
        }
        FuelRig.Build(s, new FuelRigBuild { StationAt = FuelStation(k) });

        // The lot's far edges, beyond the kerbs.
        float half = 26 * k + 12, far = 30 * k + 12;
        foreach (var (name, pos, size) in new[]
        {
            ("Bounds Left", new Vector3(-half - 2, 1, far / 2 - 20), new Vector3(2, 2, far + 60)),
            ("Bounds Right", new Vector3(half + 2, 1, far / 2 - 20), new Vector3(2, 2, far + 60)),
            ("Bounds Far", new Vector3(0, 1, far + 4), new Vector3(2 * half, 2, 2)),
        })
        {
            var b = s.Create(name);
            b.Transform.Position = pos;
            b.Transform.LocalScale = size;
            Bound(b);
        }

        // Where the ground ends, all round (behind the start too), and a catch under the ground for a
        // vehicle that somehow falls through it: each fails the level as the lot's edges do.
        float edge = LevelGrounds.HalfSize;
        foreach (var (name, pos, size) in new[]
        {
            ("Edge Left", new Vector3(-edge + 2, 10, 0), new Vector3(4, 24, 2 * edge)),
            ("Edge Right", new Vector3(edge - 2, 10, 0), new Vector3(4, 24, 2 * edge)),
            ("Edge Behind", new Vector3(0, 10, -edge + 2), new Vector3(2 * edge, 24, 4)),
            ("Edge Ahead", new Vector3(0, 10, edge - 2), new Vector3(2 * edge, 24, 4)),
            ("Below Ground", new Vector3(0, -25, 0), new Vector3(6 * edge, 30, 6 * edge)),
        })
        {
            var b = s.Create(name);
            b.Transform.Position = pos;
            b.Transform.LocalScale = size;
            Bound(b);
        }

        var ambient = SettingsLoaderRig.CreateAmbient(s);
        var sea = SettingsLoaderRig.CreateSea(s, new Vector3(0, 0.03f, far + 66), new Vector2(420, 120));
        SettingsLoaderRig.Attach(s, ambient, sea, cam.GetComponent<Camera>());

        grounds.Finish();

        // Draw order: HUD, then menus, then the loading screen over everything.
        touchCue.Transform.SetAsLastSibling();
        pauseMenu.Transform.SetAsLastSibling();
        finish.Transform.SetAsLastSibling();
        lost.Transform.SetAsLastSibling();
        loading.Transform.SetAsLastSibling();
        timermen.Transform.SetAsLastSibling();
    }

    /// <summary>The current keys and pad controls beside the pause menu's buttons.</summary>
    static void PauseControls(SceneObject pauseMenu, SceneObject pauseBox)
    {
        UiKit.Rect(pauseBox).Position = new Vector2(-270, 0);
        UiKit.Rect(pauseBox).Size = new Vector2(480, 470);
        var box = UiKit.Panel_(pauseMenu, "Pause Controls", new Vector2(0.5f, 0.5f), new Vector2(290, 0), new Vector2(580, 470));
        UiKit.Label(box, "Pause Controls Title", "CONTROLS", new Vector2(0.5f, 0), new Vector2(0, 34), new Vector2(500, 40), 28, UiKit.Accent, bold: true);
        const float top = 80, height = 380, size = 20;
        var overlay = box.Add<ControlsOverlay>();
        overlay.actions = UiKit.Label(box, "Pause Controls Actions", "", Vector2.Zero, new Vector2(24, top), new Vector2(180, height), size, UiKit.TextMuted, TextAnchor.UpperLeft, shadow: false);
        overlay.keys = UiKit.Label(box, "Pause Controls Keys", "", Vector2.Zero, new Vector2(208, top), new Vector2(150, height), size, align: TextAnchor.UpperLeft, bold: true, shadow: false);
        overlay.pad = UiKit.Label(box, "Pause Controls Pad", "", Vector2.Zero, new Vector2(362, top), new Vector2(210, height), size, align: TextAnchor.UpperLeft, shadow: false);
        foreach (var t in new[] { overlay.actions, overlay.keys, overlay.pad }) t.Wrap = false;
    }

    static ParkingManager LevelGroup(Scene s, SceneObject level, LevelLayout l, bool night, Action<SceneObject> bound)
    {
        var (pm, _) = ParkingSpotRig.Build(s, level, new SpotBuild(l.Spot, l.Heading, l.Bay, night) { Entry = l.Entry, MaxTouches = l.MaxTouches, TimeLimit = l.TimeLimit });
        foreach (var row in l.Rows) Bays(s, level, row, night);
        foreach (var line in l.Lines)
        {
            var o = Block(s, "Kerb Lane Line", new Vector3(line.At.X, 0.02f, line.At.Y), new Vector3(line.Width, 0.01f, line.Length), Paint, emissive: night);
            o.Transform.Rotation = MathX.FromEuler(0, line.Heading, 0);
            o.Transform.SetParent(level.Transform, true);
        }
        foreach (var p in l.Parked) Parked(s, level, l.Class, p);
        LevelProps.Cones(s, level, l.Cones);
        foreach (var b in l.Blocks) LevelProps.Solid(s, level, b, night);
        foreach (var z in l.NoEntry) bound(LevelProps.NoEntry(s, level, z, night));
        return pm;
    }

    /// <summary>A row of painted bays, so the spot sits among ordinary bays: lines a pitch apart either side of it, and one across their ends.</summary>
    static void Bays(Scene s, SceneObject level, LevelRow r, bool night)
    {
        var row = s.Create("Bay Row", level);
        row.Transform.Position = new Vector3(r.At.X, 0, r.At.Y);
        row.Transform.Rotation = MathX.FromEuler(0, r.Heading, 0);
        var paint = SharedMaterial(Paint, 0.2f, night);
        void Line(string name, Vector3 at, Vector3 size)
        {
            var line = s.Create(name, row);
            line.Transform.LocalPosition = at;
            line.Transform.LocalScale = size;
            line.Add<MeshRenderer>(m => { m.Mesh = Mesh.Cube; m.SharedMaterial = paint; m.CastShadows = false; });
        }
        // Along the aisle, which meets the lines at the row's angle: square bays have it across the row.
        float a = r.Angle * MathX.Deg2Rad;
        var aisle = new Vector3(MathF.Sin(a), 0, MathF.Cos(a)) * r.Pitch;
        for (int j = r.Left; j >= 1; j--) Line("Bay Line", -(j + 0.5f) * aisle + new Vector3(0, 0.02f, 0), new Vector3(0.15f, 0.01f, r.Length));
        for (int j = 1; j <= r.Right; j++) Line("Bay Line", (j + 0.5f) * aisle + new Vector3(0, 0.02f, 0), new Vector3(0.15f, 0.01f, r.Length));
        if (r.End != RowEnd.None)
        {
            var end = s.Create("Bay End", row);
            end.Transform.LocalPosition = (r.Right - r.Left) * 0.5f * aisle + new Vector3(0, 0.02f, (r.End == RowEnd.Back ? -1 : 1) * r.Length / 2);
            end.Transform.LocalRotation = MathX.FromEuler(0, r.Angle - 90, 0);
            end.Transform.LocalScale = new Vector3(r.Pitch * (r.Left + r.Right + 1), 0.01f, 0.15f);
            end.Add<MeshRenderer>(m => { m.Mesh = Mesh.Cube; m.SharedMaterial = paint; m.CastShadows = false; });
        }
    }


    /// <summary>
    /// A parked vehicle: one of the class's own models in the level's paint for it, standing still, with
    /// one solid box for its body. Its lamps stay dark.
    /// </summary>
    static void Parked(Scene s, SceneObject parent, VehicleType type, LevelParked p)
    {
        var build = ParkedBuild(type, p.Model, p.Paint);
        var o = s.Create("Parked Vehicle", parent);
        o.Transform.Position = new Vector3(p.At.X, 0, p.At.Y);
        o.Transform.Rotation = MathX.FromEuler(0, p.Heading, 0);
        var lamps = s.Create("Parked Lamps", o);
        lamps.SetActive(false);
        VehicleModels.Build(s.World, o, build, lamps);
        var body = s.Create("Parked Body", o);
        float bottom = build.WheelRadius * 0.6f;
        body.Transform.LocalPosition = new Vector3(0, (bottom + build.Height) / 2, 0);
        body.Transform.LocalScale = new Vector3(build.Width, build.Height - bottom, build.Length);
        LevelPhysics.Solid(body);
    }

    // The parked vehicles' build sheets, made once per model and paint: their meshes are cached per sheet.
    static readonly Dictionary<(VehicleType, string, Color), VehicleBuild> parkedBuilds = new();

    static VehicleBuild ParkedBuild(VehicleType type, string model, Color paint)
    {
        lock (parkedBuilds)
        {
            if (!parkedBuilds.TryGetValue((type, model, paint), out var build))
            {
                // A level file names a model a garage sells (the checks make sure); the class's first stands in otherwise.
                var found = LevelChecks.ParkedModel(type, model) ?? Vehicles.BuildsOf(type)[0];
                parkedBuilds[(type, model, paint)] = build = found with { Palette = [paint] };
            }
            return build;
        }
    }

    // Blocks of one colour and finish share a material, so the renderer draws them as one batch.
    static readonly Dictionary<(Color, float, bool), Material> sharedMaterials = new();

    internal static Material SharedMaterial(Color c, float gloss = 0.2f, bool emissive = false)
    {
        lock (sharedMaterials)
        {
            if (!sharedMaterials.TryGetValue((c, gloss, emissive), out var m))
                sharedMaterials[(c, gloss, emissive)] = m = new Material(emissive ? "Unlit" : "Standard", c) { Glossiness = gloss, Emission = emissive ? c : Color.Black }.Freeze();
            return m;
        }
    }

    internal static SceneObject Block(Scene s, string name, Vector3 pos, Vector3 size, Color c, float gloss = 0.2f, bool emissive = false)
    {
        var o = s.Create(name);
        o.Transform.Position = pos;
        o.Transform.LocalScale = size;
        o.Add<MeshRenderer>(m =>
        {
            m.Mesh = Mesh.Cube;
            m.SharedMaterial = SharedMaterial(c, gloss, emissive);
        });
        return o;
    }

    /// <summary>The ads manager object of a scene, tagged "Ads", with the game's ad account.</summary>
    public static SceneObject AdsObject(Scene s)
    {
        var ads = s.Create("Ads Manager");
        ads.Tag = Tags.Ads;
        ads.Add<AdAccount>();
        ads.Add<Mediation_Manager>(m =>
        {
            m.AdsAppKey = "curbside-local-app";
            m.AdsBanner_Key = "curbside-banner";
            m.AdsInterstitial_Key = "curbside-interstitial";
            m.AdsRewarded_Key = "curbside-rewarded";
            // Only the truck garage's drive button asks for a scene change by ad, and it leads to the truck level.
            m.LevelNameDay = TruckDay;
        });
        return ads;
    }

    /// <summary>A countdown ring with its seconds, driven by <see cref="LoadingTimer"/>.</summary>
    public static LoadingTimer Countdown(SceneObject parent, string name, Vector2 anchor, Vector2 pos, float size, int seconds)
    {
        var o = parent.World.Create(name, parent);
        o.Add<RectTransform>().At(anchor, pos, new Vector2(size, size));
        o.Add<Image>(i => { i.Circle = true; i.RingThickness = 8; i.Color = Color.Bytes(255, 255, 255, 50); });
        var fillObj = parent.World.Create(name + " Fill", o);
        fillObj.Add<RectTransform>().Stretch();
        var fill = fillObj.Add<Image>(i => { i.Circle = true; i.RingThickness = 8; i.Color = UiKit.Accent; i.FillMethod = FillMethod.Radial360; i.RaycastTarget = false; });
        var text = UiKit.Label(o, name + " Text", "", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size, size), size * 0.38f, bold: true);
        return o.Add<LoadingTimer>(t => { t.Duration = seconds; t.uiFill = fill; t.uiText = text; });
    }

    /// <summary>A small countdown on a loading screen, so a wait shows it is moving.</summary>
    public static void LoadingCountdown(SceneObject loading, int seconds) =>
        Countdown(loading, "Loading Timer", new Vector2(0.5f, 0.72f), Vector2.Zero, 80, seconds);
}
