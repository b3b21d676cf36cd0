using System.Collections.Immutable;
using System.Collections;
using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Input;
using Curbside.Engine.Physics;
using Curbside.Engine.Rendering;
using Curbside.Game.Controls;
using Curbside.Game.State;

namespace Curbside.Game.Vehicle;

/// <summary>
/// The level's chase camera. It stands <see cref="distance"/> behind the look point horizontally and
/// turns round the vehicle more eagerly the faster it goes (not at all at rest), while its height eases
/// towards <see cref="height"/> above the look point. Its start routine applies the stored screen
/// resolution and reloads the level once per entry (the "Loaded" marker). With the parking-camera aid
/// on it also settles behind the vehicle at parking pace and at rest.
/// </summary>
public sealed class SmoothFollow : Behaviour
{
    public Transform? target;
    public float distance = 10f;
    public float height = 5f;
    public float heightDamping = 2f;
    /// <summary>Recomputed every frame: 0 at rest, 3 from 40/3 units per second up.</summary>
    public float rotationDamping = 3f;
    /// <summary>Look-point offset in the vehicle's yaw frame; a negative y puts the vehicle above the centre of the view.</summary>
    public Vector3 offset;
    public Rigidbody? CarRigidBody;

    /// <summary>Views the player can step through (distance, height and offset each); none keeps the fields as set.</summary>
    public ImmutableArray<ChaseView> views;
    /// <summary>The view in use. The player's last choice carries over to the next level of the run (it is not saved).</summary>
    public int viewIndex;
    /// <summary>Set while the on-screen look-back button is held.</summary>
    public bool lookBack;
    /// <summary>Set by the automatic rear view while reverse is engaged: looks back as the B key does.</summary>
    public bool autoLookBack;
    /// <summary>Seconds the camera takes to swing round when looking back or forward again, even at rest.</summary>
    public float swingSeconds = 0.3f;
    /// <summary>
    /// With the parking-camera aid on, the turning rate the camera has at least at parking pace and at
    /// rest, so it settles behind the vehicle after a turn into a bay; it fades out between
    /// <see cref="parkingKmh"/> and <see cref="parkingFadeKmh"/>, above which the chase is as without the aid.
    /// </summary>
    public float parkingDamping = 3f;
    public float parkingKmh = 6f, parkingFadeKmh = 10f;

    // The marker's two values: a reload was requested / the reloaded scene has started.
    const int ReloadRequested = 3, ReloadDone = 7;
    const float SixteenByNine = 1.7777778f;
    bool lookingBack, swinging;
    // The top view's own writer of the camera, when the camera has one: in that view this leaves the pose to it.
    TopDownFraming? topDown;
    // The swing: its age in seconds and the camera's heading off the new wanted heading when it began.
    float swingTime, swingFrom;

    // The view chosen last in this run, so retry, continue and the entry reload keep it.
    sealed class Chosen { public int View; }

    protected override void Start()
    {
        topDown = GetComponent<TopDownFraming>();
        if (App.Services.Find<Chosen>() is { } c && !views.IsDefault && c.View < views.Length) viewIndex = c.View;
        if (!views.IsDefaultOrEmpty) ApplyView(viewIndex);
        StartCoroutine(StartRoutine());
    }

    IEnumerator StartRoutine()
    {
        int resolution = Prefs.GetInt(Keys.Resolution);
        if (resolution is 506 or 720 or 1080)
        {
            int width = resolution switch { 506 => 900, 720 => 1280, _ => 1920 };
            Screen.SetResolution(width, resolution, true);
            var camera = GetComponent<Camera>();
            if (camera == null) yield break;
            camera.Aspect = SixteenByNine;
        }

        if (Prefs.GetInt(Keys.Loaded) == ReloadRequested) Prefs.SetInt(Keys.Loaded, ReloadDone);
        else
        {
            Scenes.LoadScene(Scenes.ActiveSceneName);
            Prefs.SetInt(Keys.Loaded, ReloadRequested);
        }

        yield return WaitForEndOfFrame.Instance;

        var vehicle = FindWithTag(Tags.Player);
        if (vehicle == null) yield break;
        target = vehicle.Transform;
        CarRigidBody = vehicle.GetComponent<Rigidbody>() ?? vehicle.GetComponentInChildren<Rigidbody>();
    }

    /// <summary>Bound to the camera button: the next view in <see cref="views"/>.</summary>
    public void ChangeView()
    {
        if (views.IsDefaultOrEmpty) return;
        viewIndex = (viewIndex + 1) % views.Length;
        App.Services.Get(() => new Chosen()).View = viewIndex;
        ApplyView(viewIndex);
    }

    /// <summary>Shows view <paramref name="i"/> without remembering it as the player's choice (a replay's own views).</summary>
    public void ShowView(int i)
    {
        if (views.IsDefaultOrEmpty) return;
        viewIndex = Math.Clamp(i, 0, views.Length - 1);
        ApplyView(viewIndex);
    }

    /// <summary>Where the view settles behind the vehicle at rest, looking forwards: its position and the point it looks at.</summary>
    public (Vector3 position, Vector3 look) RestingPose(Transform vehicle)
    {
        float yaw = vehicle.EulerAngles.Y;
        var look = vehicle.Position + Vector3.Transform(offset, MathX.FromEuler(0f, yaw, 0f));
        float r = yaw * MathX.Deg2Rad;
        var position = look - new Vector3(MathF.Sin(r), 0f, MathF.Cos(r)) * distance;
        position.Y = look.Y + height;
        return (position, look);
    }

    public void LookBackOn() => lookBack = true;
    public void LookBackOff() => lookBack = false;

    void ApplyView(int i)
    {
        if (views.IsDefaultOrEmpty) return;
        i = Math.Clamp(i, 0, views.Length - 1);
        distance = views[i].distance;
        height = views[i].height;
        offset = views[i].offset;
    }

    protected override void Update()
    {
        if (target == null || CarRigidBody == null || target.Owner.IsDestroyed) return;
        // The camera and look-back actions are the player's bindings (C and B unless rebound); looking
        // back past the vehicle while held is handy when reversing into a spot.
        if (PlayerControls.Pressed(App, GameAction.Camera)) ChangeView();
        bool back = lookBack || autoLookBack || PlayerControls.Held(App, GameAction.LookBack);

        float dt = Time.deltaTime;
        var t = target.Position;
        float yaw = target.EulerAngles.Y;
        if (back != lookingBack)
        {
            lookingBack = back;
            swinging = true;
            swingTime = 0f;
            swingFrom = MathX.DeltaAngle(yaw + (back ? 180f : 0f), Transform.EulerAngles.Y);
        }
        if (lookingBack) yaw += 180f;
        var look = t + Vector3.Transform(offset, MathX.FromEuler(0f, yaw, 0f));
        float wantedHeight = look.Y + height;

        float cameraYaw = Transform.EulerAngles.Y;
        float cameraHeight = Transform.Position.Y;
        float speed = CarRigidBody.Velocity.Length();
        rotationDamping = MathX.Lerp(0f, 3f, 3f * speed / 40f);
        float turnRate = rotationDamping;
        if (ParkingAids.IsOn(Prefs, AidId.ParkingCamera))
        {
            float share = MathX.Clamp01((parkingFadeKmh - speed * 3.6f) / (parkingFadeKmh - parkingKmh));
            turnRate = MathF.Max(turnRate, parkingDamping * share);
        }
        float newYaw;
        if (swinging)
        {
            // An eased swing of a fixed length round to the wanted heading, which follows the vehicle meanwhile.
            swingTime += dt;
            float f = swingSeconds > 0f ? MathX.Clamp01(swingTime / swingSeconds) : 1f;
            newYaw = yaw + swingFrom * (1f - f * f * (3f - 2f * f));
            if (f >= 1f) swinging = false;
        }
        else newYaw = MathX.LerpAngle(cameraYaw, yaw, turnRate * dt);
        float newHeight = MathX.Lerp(cameraHeight, wantedHeight, heightDamping * dt);

        float r = newYaw * MathX.Deg2Rad;
        var position = look - new Vector3(MathF.Sin(r), 0f, MathF.Cos(r)) * distance;
        position.Y = newHeight;
        // One writer of the camera a view: the top-down framing places it in its view, this in the others.
        if (topDown != null && topDown.TakesView(this)) return;
        Transform.Position = position;
        Transform.LookAt(look, Vector3.UnitY);
    }
}

/// <summary>One chase-camera view: metres behind and above the look point, and the look point's offset from the vehicle.</summary>
public readonly record struct ChaseView(float distance, float height, Vector3 offset)
{
    /// <summary>
    /// Views for a car-sized vehicle. Each looks at a point a few metres ahead of the vehicle, so the
    /// vehicle sits low in the middle of the picture, between the pedals and the arrows, with the bay
    /// it is heading for in view above it.
    /// </summary>
    public static readonly ImmutableArray<ChaseView> Standard =
    [
        new(11.5f, 5f, new Vector3(0f, 0.5f, 4f)),
        new(9f, 3.6f, new Vector3(0f, 0.6f, 3f)),
        new(9f, 11f, new Vector3(0f, 0f, 3f)),
    ];

    /// <summary>Views for buses and trucks: farther back and higher, looking farther ahead.</summary>
    public static readonly ImmutableArray<ChaseView> Large =
    [
        new(20f, 8.5f, new Vector3(0f, 1f, 7f)),
        new(15f, 6f, new Vector3(0f, 1f, 5f)),
        new(14f, 18f, new Vector3(0f, 0f, 5f)),
    ];

    /// <summary>
    /// Views for a tractor unit with its semi-trailer: far enough back and high enough to stand clear
    /// of the trailer behind the tractor and see over it, looking a little ahead of the cab.
    /// </summary>
    public static readonly ImmutableArray<ChaseView> Articulated =
    [
        new(30f, 12f, new Vector3(0f, 1f, 3f)),
        new(24f, 9f, new Vector3(0f, 1f, 2f)),
        new(18f, 26f, new Vector3(0f, 0f, -4f)),
    ];
}
