using Curbside.Engine.Core;
using Curbside.Engine.Input;
using Curbside.Engine.Rendering;
using Curbside.Game.Controls;
using Curbside.Game.Kit;

namespace Curbside.Game.Vehicle;

/// <summary>
/// Switches a level between its chase view and the free-flying camera (<see cref="Player"/>): the free
/// camera starts where the chase camera stands, the driving controls and the pause button go away and
/// the vehicle takes no input (it rolls to a stop and holds) until the player comes back with the same
/// key (the bound "Free camera" action, F unless rebound), Escape or the HUD button. Escape then only leaves the free view: the pause button comes back
/// after this frame, so the pause menu does not open on the same press.
/// </summary>
public sealed class FreeCameraSwitch : Behaviour
{
    public SceneObject? chaseCamera;
    public SceneObject? freeCamera;
    /// <summary>Shown only in the chase view: the driving controls, the pause button.</summary>
    public List<SceneObject> hiddenWhileFree = new();

    public bool IsFree { get; private set; }

    bool leaving;
    DriverInput? stopped;

    protected override void Awake() => freeCamera?.SetActive(false);

    public void Toggle()
    {
        if (IsFree) leaving = true; else Enter();
    }

    protected override void Update()
    {
        if (IsFree)
        {
            if (PlayerControls.Pressed(App, GameAction.FreeCamera) || Input.GetKeyDown(Key.Escape)) leaving = true;
            HoldVehicle();
        }
        else if (PlayerControls.Pressed(App, GameAction.FreeCamera)) Enter();
    }

    protected override void LateUpdate()
    {
        if (leaving) { leaving = false; Leave(); }
    }

    void Enter()
    {
        if (freeCamera == null || IsFree) return;
        IsFree = true;
        if (chaseCamera != null)
        {
            freeCamera.Transform.SetPositionAndRotation(chaseCamera.Transform.Position, chaseCamera.Transform.Rotation);
            var cam = chaseCamera.GetComponent<Camera>();
            if (cam != null) cam.Enabled = false;
        }
        freeCamera.SetActive(true);
        Screen.CursorVisible = false;
        for (int i = 0; i < hiddenWhileFree.Count; i++) hiddenWhileFree[i].SetActive(false);
        HoldVehicle();
    }

    void Leave()
    {
        if (!IsFree) return;
        IsFree = false;
        freeCamera?.SetActive(false);
        var cam = chaseCamera?.GetComponent<Camera>();
        if (cam != null) cam.Enabled = true;
        Screen.CursorVisible = true;
        for (int i = 0; i < hiddenWhileFree.Count; i++) hiddenWhileFree[i].SetActive(true);
        if (stopped != null && !stopped.IsDestroyed) stopped.Enabled = true;
        stopped = null;
    }

    /// <summary>Driver input off and the pedals and steering let go, so the keys fly the camera only.</summary>
    void HoldVehicle()
    {
        var v = VehicleKit.ActivePlayer(World);
        if (v == null) return;
        var input = v.GetComponent<DriverInput>();
        if (input != null && input.Enabled) { input.Enabled = false; stopped = input; }
        v.ThrottleInput = 0; v.SteerInput = 0; v.BrakeInput = 0; v.HandbrakeInput = 0;
    }
}
