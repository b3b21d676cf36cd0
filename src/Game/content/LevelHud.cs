using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Rendering;
using Curbside.Engine.UI;
using Curbside.Game.Kit;
using Curbside.Game.Vehicle;

using Curbside.Game.Ui;

namespace Curbside.Game.Content;

/// <summary>
/// The level's on-screen driving controls: steering arrows in the bottom-left corner, brake, gas and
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

        Hold(UiKit.IconButton(controller, "Steer Left", "left", new Vector2(0, 1), new Vector2(24, -24), 120), () => Driver()?.LeftDown(), () => Driver()?.LeftUp());
        Hold(UiKit.IconButton(controller, "Steer Right", "right", new Vector2(0, 1), new Vector2(164, -24), 120), () => Driver()?.RightDown(), () => Driver()?.RightUp());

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
