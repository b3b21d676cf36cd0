using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Rendering;
using Curbside.Engine.UI;
using Curbside.Game.Aids;
using Curbside.Game.Controls;
using Curbside.Game.Kit;
using Curbside.Game.Vehicle;

using Curbside.Game.Ui;

namespace Curbside.Game.Content;

/// <summary>
/// The level's on-screen driving controls: steering arrows or the steering wheel in the bottom-left
/// corner (the control the settings screen stored), brake, gas and
/// handbrake in the bottom-right corner, and a column of camera, horn and lights buttons above the
/// pedals. They sit in the corners, below the chase camera's view of the vehicle, which stays in the
/// upper middle of the picture.
/// </summary>
static class LevelHud
{
    static readonly Color PedalGas = Color.Bytes(72, 190, 96, 220), PedalBrake = Color.Bytes(226, 72, 62, 220);

    public static void DrivingControls(Scene s, SceneObject controller, SmoothFollow follow)
    {
        var world = s.World;
        // The vehicle is created as the scene is built and replaced by every reload: look it up on each press.
        DriverInput? Driver() => VehicleKit.ActivePlayer(world)?.GetComponent<DriverInput>();
        VehicleHorn? Horn() => VehicleKit.ActivePlayer(world)?.Owner.GetComponentInChildren<VehicleHorn>();

        // Steering: the arrows or the wheel, whichever the settings screen stored; keys and pads steer either way.
        var arrows = UiKit.Group(controller, "Steering Arrows");
        Hold(UiKit.IconButton(arrows, "Steer Left", "left", new Vector2(0, 1), new Vector2(24, -24), 120), () => Driver()?.LeftDown(), () => Driver()?.LeftUp());
        Hold(UiKit.IconButton(arrows, "Steer Right", "right", new Vector2(0, 1), new Vector2(164, -24), 120), () => Driver()?.RightDown(), () => Driver()?.RightUp());
        var wheel = SteeringWheelControl(controller);
        controller.Add<ControllShown>(c => { c.arrows = arrows; c.wheel = wheel.Owner.Parent; });

        var gas = Pedal(controller, "Gas Pedal", "GAS", "up", new Vector2(-24, -24), new Vector2(120, 180), PedalGas);
        Hold(gas, () => Driver()?.GasDown(), () => Driver()?.GasUp());
        var brake = Pedal(controller, "Brake Pedal", "BRAKE", "down", new Vector2(-164, -24), new Vector2(120, 130), PedalBrake);
        Hold(brake, () => Driver()?.BrakeDown(), () => Driver()?.BrakeUp());
        var hand = UiKit.Button(controller, "Handbrake Button", "HAND", new Vector2(1, 1), new Vector2(-304, -24), new Vector2(110, 70), null, UiKit.Style.Ghost, 22);
        Hold(hand, () => Driver()?.HandbrakeDown(), () => Driver()?.HandbrakeUp());

        UiKit.IconButton(controller, "Camera Button", "camera", new Vector2(1, 1), new Vector2(-24, -230), 72, follow.ChangeView);
        Hold(UiKit.IconButton(controller, "Horn Button", "horn", new Vector2(1, 1), new Vector2(-24, -316), 72), () => Horn()?.HornOn(), () => Horn()?.HornOff());
        var lights = controller.Add<LightsOn>();
        // A switch: whatever the lamps show now (night mode turns them on at the start), it flips.
        UiKit.IconButton(controller, "Lights Button", "light", new Vector2(1, 1), new Vector2(-24, -402), 72, () =>
        {
            bool on = VehicleKit.ActivePlayer(world)?.Owner.GetComponent<CarController>()?.nightLights?.ActiveSelf ?? false;
            if (on) lights.Lightsoff(); else lights.Lightson();
        });
        controller.Add<AccessoryKeys>(a => a.lights = lights);
        // Keys and the pad drive these directly; the menu focus never lands on them.
        var buttons = new List<Button>();
        controller.GetComponentsInChildren(buttons, includeInactive: true);
        foreach (var b in buttons) b.Navigable = false;
        KeyHints(controller);
    }

    /// <summary>Key caps on the handbrake, camera, horn and lights buttons: the keys bound to them now.</summary>
    static void KeyHints(SceneObject controller)
    {
        foreach (var (button, action) in new[] { ("Handbrake Button", GameAction.Handbrake), ("Camera Button", GameAction.Camera), ("Horn Button", GameAction.Horn), ("Lights Button", GameAction.Lights) })
        {
            var owner = controller.Find(button);
            if (owner == null) continue;
            var cap = UiKit.Panel_(owner, button + " Key", new Vector2(0, 0), new Vector2(-6, -6), new Vector2(46, 24), Color.Bytes(10, 16, 30, 220), 6);
            UiKit.Rect(cap).Pivot = new Vector2(0, 0);
            var capImage = cap.GetComponent<Image>()!;
            capImage.RaycastTarget = false;
            var text = UiKit.Label(cap, button + " Key Text", "", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(46, 24), 15, UiKit.TextLight, bold: true, shadow: false);
            text.Wrap = false;
            cap.Add<BindingHint>(h => { h.action = action; h.label = text; h.cap = capImage; });
        }
    }

    /// <summary>
    /// The touch steering wheel in the bottom-left corner: a rim with three spokes and a mark at the
    /// top that shows how far it is turned. Dragging it round steers; let go, it springs back.
    /// </summary>
    static SteeringWheel SteeringWheelControl(SceneObject controller)
    {
        var w = controller.World;
        const float size = 250;
        var holder = w.Create("Steering Wheel", controller);
        holder.Add<RectTransform>().At(new Vector2(0, 1), new Vector2(24, -20), new Vector2(size, size));
        var rim = w.Create("Wheel Rim", holder);
        rim.Add<RectTransform>().Stretch();
        var face = rim.Add<Image>(i => { i.Circle = true; i.RingThickness = 30; i.Color = Color.Bytes(40, 44, 54, 230); i.Outline = Color.Bytes(255, 255, 255, 110); i.OutlineWidth = 3; });
        void Part(string name, Vector2 pos, Vector2 sz, Color c, float turn = 0, bool round = false)
        {
            var o = w.Create(name, rim);
            var rt = o.Add<RectTransform>().At(new Vector2(0.5f, 0.5f), pos, sz);
            rt.Rotation = turn;
            o.Add<Image>(i => { i.Color = c; i.Circle = round; i.CornerRadius = round ? 0 : 6; i.RaycastTarget = false; });
        }
        var spoke = Color.Bytes(70, 76, 90, 235);
        Part("Wheel Spoke Left", new Vector2(-size * 0.25f, 6), new Vector2(size * 0.42f, 22), spoke, 8);
        Part("Wheel Spoke Right", new Vector2(size * 0.25f, 6), new Vector2(size * 0.42f, 22), spoke, -8);
        Part("Wheel Spoke Down", new Vector2(0, size * 0.24f), new Vector2(22, size * 0.4f), spoke);
        Part("Wheel Hub", Vector2.Zero, new Vector2(size * 0.3f, size * 0.3f), Color.Bytes(28, 30, 38, 245), round: true);
        Part("Wheel Mark", new Vector2(0, -size / 2 + 15), new Vector2(16, 30), UiKit.Accent);
        var sw = rim.Add<SteeringWheel>(x => x.UI_Element = face);
        holder.Add<WheelSteering>(x => x.wheel = sw);
        return sw;
    }

    // ---- parking aids ----
    // The sensor bars sit in the bottom-left corner above the steering arrows; the predicted path and the
    // automatic rear view draw nothing on the HUD.

    const int BarSegments = 8;

    /// <summary>The predicted path, the parking sensors with their HUD bars and beep, and the automatic rear view.</summary>
    public static void ParkingAids(Scene s, SceneObject controller, SmoothFollow follow)
    {
        // Above the steering wheel when the player steers with it (it stands taller than the arrows).
        float above = s.App.Prefs.GetInt(State.Keys.Controll) == ControllShown.Wheel ? -282 : -168;
        var box = UiKit.Panel_(controller, "Sensor Box", new Vector2(0, 1), new Vector2(24, above), new Vector2(300, 84), Color.Bytes(10, 20, 40, 190), 16);
        var front = SensorRow(box, "Front", "FRONT", 10, out var frontText);
        var rear = SensorRow(box, "Rear", "REAR", 46, out var rearText);
        var aids = s.Create("Parking Aids");
        aids.Add<ParkingSensors>(p => { p.frontBar = front; p.rearBar = rear; p.frontText = frontText; p.rearText = rearText; p.panel = box; });
        aids.Add<PredictedPath>();
        // The hitch angle, above the sensors, while a trailer is towed.
        var hitchBox = UiKit.Panel_(controller, "Hitch Box", new Vector2(0, 1), new Vector2(24, above - 92), new Vector2(170, 44), Color.Bytes(10, 20, 40, 190), 14);
        var hitchText = UiKit.Label(hitchBox, "Hitch Angle", "HITCH 0°", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(160, 40), 22, UiKit.TextLight, bold: true);
        aids.Add<HitchGauge>(g => { g.panel = hitchBox; g.label = hitchText; });
        follow.Owner.Add<AutoRearView>(a => a.follow = follow);
    }

    /// <summary>One bumper's row: its caption, segments growing taller towards the near end, and the gap.</summary>
    static Image[] SensorRow(SceneObject box, string name, string caption, float y, out Text gap)
    {
        UiKit.Label(box, name + " Sensor Caption", caption, new Vector2(0, 0), new Vector2(12, y), new Vector2(60, 28), 16, UiKit.TextMuted, TextAnchor.MiddleLeft, bold: true, shadow: false);
        var bar = new Image[BarSegments];
        for (int i = 0; i < BarSegments; i++)
        {
            float h = 10 + 16f * i / (BarSegments - 1);
            var seg = box.World.Create(name + " Sensor " + i, box);
            seg.Add<RectTransform>().At(new Vector2(0, 0), new Vector2(72 + i * 19, y + 28), new Vector2(15, h), new Vector2(0, 1));
            bar[i] = seg.Add<Image>(im => { im.Color = Color.Bytes(255, 255, 255, 40); im.CornerRadius = 3; im.RaycastTarget = false; });
        }
        gap = UiKit.Label(box, name + " Sensor Gap", "--", new Vector2(0, 0), new Vector2(228, y), new Vector2(64, 28), 18, UiKit.TextLight, TextAnchor.MiddleRight, bold: true, shadow: false);
        return bar;
    }

    static Button Pedal(SceneObject parent, string name, string label, string icon, Vector2 pos, Vector2 size, Color colour)
    {
        var b = UiKit.Button(parent, name, "", new Vector2(1, 1), pos, size, null, UiKit.Style.Secondary, 22, icon);
        var image = b.Owner.GetComponent<Image>()!;
        image.Color = colour;
        image.GradientBottom = colour * 0.7f;
        UiKit.Label(b.Owner, name + " Text", label, new Vector2(0.5f, 1), new Vector2(0, -10), new Vector2(size.X, 30), 20, UiKit.TextLight, bold: true);
        return b;
    }

    /// <summary>Press and release handlers on a control held down by the pointer.</summary>
    static void Hold(Button b, Action down, Action up) =>
        b.Owner.Add<EventTrigger>().On(PointerEventType.PointerDown, _ => down()).On(PointerEventType.PointerUp, _ => up());
}
