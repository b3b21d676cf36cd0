using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Physics;
using Curbside.Engine.Rendering;
using Curbside.Engine.UI;
using Curbside.Game.Cargo;
using Curbside.Game.Kit;

using Curbside.Game.Ui;

using Curbside.Game.State;

namespace Curbside.Game.Content;

/// <summary>Where a level puts its fuel station.</summary>
public sealed record FuelRigBuild
{
    /// <summary>Centre of the station's forecourt on the ground, and which way its pumps face (degrees about +Y).</summary>
    public Vector3 StationAt { get; init; }
    public float StationYaw { get; init; }
}

/// <summary>What <see cref="FuelRig.Build"/> made, for the scene builder and for tests.</summary>
public sealed record FuelRigParts(SceneObject Canvas, SceneObject FuelPanel, SceneObject LowBalance, SceneObject StationOffer, SceneObject Station, Text CoinLabel, Image Gauge);

/// <summary>
/// One call that gives a level its fuel: the gauge and the coin label on the HUD, the engine button, the
/// fuel panel that comes up on an empty tank, the low-balance notice, and a fuel station whose forecourt
/// offers a refill.
/// </summary>
public static class FuelRig
{
    public static FuelRigParts Build(Scene s, FuelRigBuild build, SceneObject? parent = null)
    {
        var canvas = s.Create("Fuel Canvas", parent);
        // Under the level canvas and the cargo panels: menus and loading screens cover the fuel HUD.
        canvas.Add<Canvas>(c => c.SortOrder = -2);
        canvas.Add<RectTransform>().Stretch();

        // Coin label, top right beside the pause button.
        var coins = UiKit.Panel_(canvas, "Coin Box", new Vector2(1, 0), new Vector2(-112, 34), new Vector2(200, 56), Color.Bytes(10, 20, 40, 190), 28);
        var coinIcon = s.Create("Coin Icon", coins);
        coinIcon.Add<RectTransform>().At(new Vector2(0, 0.5f), new Vector2(10, 0), new Vector2(40, 40), new Vector2(0, 0.5f));
        coinIcon.Add<Image>(i => { i.Icon = "coin"; i.Color = UiKit.Accent; i.RaycastTarget = false; });
        var coinText = UiKit.Label(coins, "Coin Label", "0", new Vector2(1, 0.5f), new Vector2(-16, 0), new Vector2(130, 44), 30, align: TextAnchor.MiddleRight, bold: true);

        // Fuel gauge, top left under the pause button's row.
        var gauge = UiKit.Panel_(canvas, "Fuel Gauge", new Vector2(0, 0), new Vector2(24, 96), new Vector2(250, 52), Color.Bytes(10, 20, 40, 190), 26);
        var fuelIcon = s.Create("Fuel Icon", gauge);
        fuelIcon.Add<RectTransform>().At(new Vector2(0, 0.5f), new Vector2(12, 0), new Vector2(32, 32), new Vector2(0, 0.5f));
        fuelIcon.Add<Image>(i => { i.Icon = "fuel"; i.Color = UiKit.TextLight; i.RaycastTarget = false; });
        var track = s.Create("Fuel Bar Track", gauge);
        track.Add<RectTransform>().At(new Vector2(0, 0.5f), new Vector2(56, 0), new Vector2(176, 20), new Vector2(0, 0.5f));
        track.Add<Image>(i => { i.Color = Color.Bytes(255, 255, 255, 40); i.CornerRadius = 10; i.RaycastTarget = false; });
        var bar = s.Create("Fuel Bar", track);
        bar.Add<RectTransform>().Stretch();
        var fill = bar.Add<Image>(i => { i.Color = UiKit.Success; i.CornerRadius = 10; i.FillMethod = FillMethod.Horizontal; i.RaycastTarget = false; });
        canvas.Add<FuelGauge>(g => g.Fill = fill);

        var world = s.World;
        var engine = UiKit.Button(canvas, "Engine Button", EngineButtonState.RunningText, new Vector2(0, 0), new Vector2(284, 96), new Vector2(150, 52),
            () => VehicleKit.ActivePlayer(world)?.KillOrStartEngine(), UiKit.Style.Secondary, 20);
        engine.Navigable = false;
        canvas.Add<EngineButtonState>(e => { e.label = engine.Owner.Find("Engine Button Label")?.GetComponent<Text>(); e.face = engine.Owner.GetComponent<Image>(); });

        // The fuel panel: an empty tank brings it up and freezes the vehicle. One press buys the fuel,
        // lets the vehicle go and starts the engine; without the coins only the notice comes up, and the
        // empty tank freezes the vehicle again at the next frame.
        var panel = UiKit.Modal(UiKit.Group(canvas, "Fuel Panel"));
        panel.Tag = Tags.Fuelcanvas;
        UiKit.Backdrop(panel, "Fuel Panel Backdrop");
        var box = UiKit.Panel_(panel, "Fuel Panel Box", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 360));
        var big = s.Create("Fuel Panel Icon", box);
        big.Add<RectTransform>().At(new Vector2(0.5f, 0), new Vector2(0, 70), new Vector2(80, 80));
        big.Add<Image>(i => { i.Icon = "fuel"; i.Color = UiKit.Danger; i.RaycastTarget = false; });
        UiKit.Label(box, "Fuel Panel Title", "OUT OF FUEL", new Vector2(0.5f, 0), new Vector2(0, 142), new Vector2(540, 56), 44, UiKit.Accent, bold: true);
        UiKit.Label(box, "Fuel Panel Text", "Your tank is empty. A refill costs 100 coins.", new Vector2(0.5f, 0), new Vector2(0, 200), new Vector2(540, 40), 24, UiKit.TextMuted);

        var balance = canvas.Add<Accountbalance>(a => a.TotalScore = coinText);
        var check = canvas.Add<checkfuel>(c => c.Fuelcanvas = panel);
        var refill = UiKit.Button(box, "Refill Button", "REFILL   100", new Vector2(0.5f, 1), new Vector2(0, -56), new Vector2(300, 68), balance.usecoins);
        refill.OnClick.Add(check.setkinematicfalse);
        refill.OnClick.Add(() => StartEngine(world));
        panel.SetActive(false);

        // The station's offer: buying here works the same, at any level of the tank.
        // A dialog like the others: the vehicle waits at the pumps until the driver answers.
        var offer = UiKit.Modal(UiKit.Group(canvas, "Station Offer"));
        UiKit.Backdrop(offer, "Station Offer Backdrop", Color.Bytes(5, 10, 20, 110));
        var obox = UiKit.Panel_(offer, "Station Offer Box", new Vector2(0.5f, 1), new Vector2(0, -150), new Vector2(560, 250));
        UiKit.Label(obox, "Station Offer Title", "FUEL STATION", new Vector2(0.5f, 0), new Vector2(0, 38), new Vector2(520, 44), 34, UiKit.Accent, bold: true);
        UiKit.Label(obox, "Station Offer Text", "Fill the tank for 100 coins?", new Vector2(0.5f, 0), new Vector2(0, 82), new Vector2(520, 34), 24, UiKit.TextMuted);
        var buy = UiKit.Button(obox, "Station Buy", "FILL UP   100", new Vector2(0.5f, 1), new Vector2(-125, -44), new Vector2(230, 58), balance.usecoins, fontSize: 22);
        buy.OnClick.Add(() => offer.SetActive(false));
        var noThanks = UiKit.Button(obox, "Station Close", "NO THANKS", new Vector2(0.5f, 1), new Vector2(125, -44), new Vector2(230, 58), () => offer.SetActive(false), UiKit.Style.Ghost, 22);
        // A dialog like the others: keys and the pad move between its two buttons, Escape declines.
        noThanks.IsCancel = true;
        // Enter on the offer as it opens must not spend coins.
        noThanks.FocusFirst = true;
        offer.SetActive(false);

        // Last, so it is drawn over the fuel panel that opened it.
        var low = UiKit.Modal(UiKit.Group(canvas, "Low Balance"));
        UiKit.Backdrop(low, "Low Balance Backdrop", Color.Bytes(5, 10, 20, 120));
        var lbox = UiKit.Panel_(low, "Low Balance Box", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(520, 250), UiKit.PanelLight);
        UiKit.Label(lbox, "Low Balance Title", "NOT ENOUGH COINS", new Vector2(0.5f, 0), new Vector2(0, 50), new Vector2(480, 48), 36, UiKit.Danger, bold: true);
        UiKit.Label(lbox, "Low Balance Text", "A refill costs 100 coins. Park in missions or watch an ad to earn more.", new Vector2(0.5f, 0), new Vector2(0, 112), new Vector2(460, 64), 22, UiKit.TextMuted);
        UiKit.Button(lbox, "Low Balance OK", "OK", new Vector2(0.5f, 1), new Vector2(0, -44), new Vector2(180, 56), () => low.SetActive(false)).IsCancel = true;
        balance.Accountbalancelow = low;

        var station = Station(s, parent, build, offer);
        return new FuelRigParts(canvas, panel, low, offer, station, coinText, fill);
    }

    /// <summary>Starts the engine only if it is off: the kit's control is a toggle.</summary>
    static void StartEngine(World world)
    {
        var v = VehicleKit.ActivePlayer(world);
        if (v != null && !v.EngineRunning) v.KillOrStartEngine();
    }

    static readonly Material Concrete = new Material("Standard", Color.Bytes(150, 150, 146), "Forecourt") { Glossiness = 0.05f }.Freeze();
    static readonly Material Canopy = new Material("Standard", Color.Bytes(236, 238, 240), "Canopy") { Glossiness = 0.3f }.Freeze();
    static readonly Material Stripe = new Material("Standard", Color.Bytes(226, 72, 62), "Canopy Stripe") { Glossiness = 0.3f }.Freeze();
    static readonly Material Pillar = new Material("Standard", Color.Bytes(90, 94, 100), "Pillar").Freeze();
    static readonly Material Pump = new Material("Standard", Color.Bytes(226, 72, 62), "Pump") { Glossiness = 0.4f }.Freeze();
    static readonly Material PumpFace = new Material("Unlit", Color.Bytes(220, 240, 255), "Pump Face").Freeze();
    static readonly Material Lamp = new Material("Standard", Color.White, "Canopy Lamp") { Emission = Color.Bytes(255, 250, 230) }.Freeze();

    /// <summary>A forecourt with two pumps under a canopy; driving onto it offers a refill.</summary>
    static SceneObject Station(Scene s, SceneObject? parent, FuelRigBuild build, SceneObject offer)
    {
        var o = s.Create("Fuel Station", parent);
        o.Transform.Position = build.StationAt;
        o.Transform.Rotation = MathX.FromEuler(0, build.StationYaw, 0);
        Look(s, o, "Forecourt", new MeshBuilder().Box(new Vector3(0, 0.02f, 0), new Vector3(12, 0.04f, 10)).Build("Forecourt"), Concrete);
        var pillars = new MeshBuilder();
        foreach (var x in new[] { -4.5f, 4.5f })
            foreach (var z in new[] { -3.5f, 3.5f })
                pillars.Box(new Vector3(x, 2.4f, z), new Vector3(0.35f, 4.8f, 0.35f));
        Look(s, o, "Canopy Pillars", pillars.Build("Canopy Pillars"), Pillar);
        Look(s, o, "Canopy", new MeshBuilder().Box(new Vector3(0, 5.0f, 0), new Vector3(11, 0.4f, 9)).Build("Canopy"), Canopy);
        Look(s, o, "Canopy Stripe", new MeshBuilder().Box(new Vector3(0, 5.0f, 0), new Vector3(11.05f, 0.18f, 9.05f)).Build("Canopy Stripe"), Stripe);
        Look(s, o, "Canopy Lamps", new MeshBuilder().Box(new Vector3(-2, 4.78f, 0), new Vector3(1.2f, 0.05f, 6)).Box(new Vector3(2, 4.78f, 0), new Vector3(1.2f, 0.05f, 6)).Build("Canopy Lamps"), Lamp);
        var island = new MeshBuilder().Box(new Vector3(0, 0.1f, 0), new Vector3(1.2f, 0.2f, 4.5f)).Build("Pump Island");
        var pump = new MeshBuilder().Box(new Vector3(0, 0.95f, 0), new Vector3(0.7f, 1.5f, 0.5f)).Build("Pump");
        var face = new MeshBuilder().Box(new Vector3(0.36f, 1.3f, 0), new Vector3(0.02f, 0.4f, 0.36f)).Box(new Vector3(-0.36f, 1.3f, 0), new Vector3(0.02f, 0.4f, 0.36f)).Build("Pump Face");
        foreach (var z in new[] { -1.2f, 1.2f })
        {
            Look(s, o, "Pump Island", island, Concrete, new Vector3(0, 0, z * 0.1f));
            Look(s, o, "Pump", pump, Pump, new Vector3(0, 0, z));
            Look(s, o, "Pump Face", face, PumpFace, new Vector3(0, 0, z));
        }
        // The island is solid, so a driver steers round it rather than through it.
        var solid = s.Create("Pump Island Collider", o);
        solid.Add<BoxCollider>(c => { c.Center = new Vector3(0, 0.9f, 0); c.Size = new Vector3(1.2f, 1.8f, 4.5f); });

        var trigger = s.Create("Fuel Station Trigger", o);
        trigger.Transform.LocalPosition = new Vector3(0, 1.5f, 0);
        trigger.Add<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector3(11, 3, 9); });
        trigger.Add<FillGas>(f => f.NoFuel = offer);
        return o;
    }

    static void Look(Scene s, SceneObject parent, string name, Mesh mesh, Material m, Vector3 at = default)
    {
        var o = s.Create(name, parent);
        o.Transform.LocalPosition = at;
        o.Add<MeshRenderer>(r => { r.Mesh = mesh; r.SharedMaterial = m; });
    }
}
