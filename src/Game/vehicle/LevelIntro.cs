using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Input;
using Curbside.Game.State;

namespace Curbside.Game.Vehicle;

/// <summary>
/// A level introduces itself: the camera starts over the bay and glides to its place behind the vehicle
/// in <see cref="seconds"/>, while a panel shows the level's title, its rule and its gold time. Any key,
/// pad button, click or touch skips it. The level's clock runs from the level's start all the same, so a
/// player in a hurry drives off at once.
/// </summary>
public sealed class LevelIntro : Behaviour
{
    /// <summary>The chase camera: it keeps its own work; the intro lays the camera over it until the glide ends.</summary>
    public SmoothFollow? follow;
    /// <summary>The level's parking spot: where the glide starts.</summary>
    public Transform? spot;
    /// <summary>The title, rule and gold time panel, shown during the glide.</summary>
    public SceneObject? panel;
    public float seconds = 2f;

    public bool Playing { get; private set; }
    public bool Skipped { get; private set; }
    public float Elapsed { get; private set; }

    Vector3 fromPos, fromLook;
    Transform? vehicle;

    protected override void Start()
    {
        vehicle = FindWithTag(Tags.Player)?.Transform;
        if (follow == null || spot == null || vehicle == null) { panel?.SetActive(false); return; }
        // Above the bay, on the side the vehicle comes from, looking down past it: the bay sits low in the
        // picture, clear of the panel at the top.
        var toVehicle = vehicle.Position - spot.Position;
        toVehicle.Y = 0;
        var away = toVehicle.LengthSquared() > 0.01f ? Vector3.Normalize(toVehicle) : -spot.Forward;
        float reach = 6f + 0.8f * follow.distance;
        fromLook = spot.Position - away * (0.45f * reach);
        fromPos = spot.Position + away * reach + new Vector3(0, 3f + 0.6f * reach, 0);
        Playing = true;
        panel?.SetActive(true);
        Lay(0f);
    }

    // After the chase camera's own step, so the glide's pose is the one drawn.
    protected override void LateUpdate()
    {
        if (!Playing) return;
        Elapsed += Time.deltaTime;
        if (Elapsed > 0.05f && SkipPressed()) { Skip(); return; }
        if (Elapsed >= seconds) { End(); return; }
        float f = Math.Clamp(Elapsed / seconds, 0f, 1f);
        Lay(f * f * (3f - 2f * f));
    }

    void Lay(float f)
    {
        if (follow == null || vehicle == null) return;
        var (toPos, toLook) = follow.RestingPose(vehicle);
        var cam = follow.Transform;
        cam.Position = Vector3.Lerp(fromPos, toPos, f);
        cam.LookAt(Vector3.Lerp(fromLook, toLook, f), Vector3.UnitY);
    }

    /// <summary>Ends the glide at once, the camera behind the vehicle (a key or click does this; so may a tool).</summary>
    public void Skip()
    {
        if (!Playing) return;
        Skipped = true;
        End();
    }

    void End()
    {
        Lay(1f);
        Playing = false;
        panel?.SetActive(false);
    }

    bool SkipPressed()
    {
        var i = Input;
        if (i.AnyKey || i.GetMouseButtonDown(0) || i.GetMouseButtonDown(1) || i.TouchCount > 0) return true;
        for (int b = 0; b <= (int)GamepadButton.DpadRight; b++) if (i.GetGamepadButton((GamepadButton)b)) return true;
        return i.GetGamepadAxis(GamepadAxis.RightTrigger) > 0.3f || i.GetGamepadAxis(GamepadAxis.LeftTrigger) > 0.3f;
    }
}
