using Curbside.Engine.Core;
using Curbside.Engine.Rendering;
using Curbside.Engine.UI;
using Curbside.Game.Controls;
using Curbside.Game.Kit;
using Curbside.Game.Vehicle;

namespace Curbside.Game.Ghosts;

/// <summary>
/// SHOW ME: the autopilot's proof drive of the level, played as a ghost from the start while the player's
/// vehicle waits where it is (its driver is set aside and the brakes hold). The drive is worked out in a
/// game of its own on a thread of its own (<see cref="prove"/>), so the level runs on meanwhile. Any
/// driving key or pad control, or the TAKE OVER button, gives the vehicle back at once. The HUD's button
/// is offered after <see cref="TriesForOffer"/> tries on the level that did not park; the pause menu's always.
/// </summary>
public sealed class ShowMe : Behaviour, IInputStep
{
    public const int TriesForOffer = 2;
    /// <summary>Works out the proof drive; called on a worker thread, so it must not touch this game.</summary>
    public Func<ParkTape?>? prove;
    public SceneObject? banner;
    public Text? bannerText;
    public FreeCameraSwitch? freeCamera;
    /// <summary>The demo's look: amber, so it is not taken for the player's own ghost.</summary>
    public Color tint = new(1f, 0.78f, 0.3f, 0.5f);

    public enum State { Idle, Preparing, Playing }
    public State Now { get; private set; }
    /// <summary>The demo ghost while it plays.</summary>
    public GhostCar? Demo { get; private set; }

    DrivableVehicle? held;
    IInputStep? driverAside;
    Thread? worker;
    volatile ParkTape? result;
    volatile bool done;
    /// <summary>The last proof drive worked out: SHOW ME again plays it without working it out anew.</summary>
    ParkTape? proven;

    public void Show()
    {
        if (Now != State.Idle || prove == null) return;
        var v = VehicleKit.ActivePlayer(World);
        if (v == null) return;
        held = v;
        driverAside = v.Driver;
        v.Driver = this;
        banner?.SetActive(true);
        if (proven != null) { Play(proven); return; }
        Now = State.Preparing;
        SetText("THE AUTOPILOT IS WORKING OUT ITS DRIVE...");
        done = false; result = null;
        var work = prove;
        worker = new Thread(() =>
        {
            try { result = work(); }
            catch (Exception e) when (e is InvalidOperationException or IOException or ArgumentException) { result = null; }
            finally { done = true; }
        }) { IsBackground = true, Name = "Show me" };
        worker.Start();
    }

    void Play(ParkTape tape)
    {
        Now = State.Playing;
        proven = tape;
        var demo = World.Create("Show Me Ghost");
        var look = tint;
        Demo = demo.Add<GhostCar>(g => { g.tape = tape; g.freeCamera = freeCamera; g.obeySwitch = false; g.tint = look; });
        SetText("THE AUTOPILOT'S DRIVE: DRIVE TO TAKE OVER");
    }

    protected override void Update()
    {
        if (Now == State.Idle) return;
        if (Now == State.Preparing && done)
        {
            worker = null;
            if (result is { } tape) Play(tape);
            else { App.Log.Write("Show me: the autopilot found no drive into this level's spot."); TakeOver(); return; }
        }
        if (Driving()) TakeOver();
    }

    /// <summary>Any of the driving controls, by key or pad.</summary>
    bool Driving()
    {
        var app = App;
        return PlayerControls.Held(app, GameAction.Throttle) || PlayerControls.Held(app, GameAction.Brake)
            || PlayerControls.Held(app, GameAction.SteerLeft) || PlayerControls.Held(app, GameAction.SteerRight);
    }

    /// <summary>The player drives again from where the vehicle waited; the demo ghost goes.</summary>
    public void TakeOver()
    {
        if (Now == State.Idle) return;
        Now = State.Idle;
        if (held != null && !held.IsDestroyed && held.Driver == this) held.Driver = driverAside;
        held = null;
        if (Demo != null && !Demo.IsDestroyed) Destroy(Demo.Owner);
        Demo = null;
        banner?.SetActive(false);
    }

    /// <summary>The waiting vehicle: no throttle, brakes and handbrake on.</summary>
    public void StepInputs(DrivableVehicle vehicle)
    {
        vehicle.ThrottleInput = 0; vehicle.BrakeInput = 1; vehicle.HandbrakeInput = 1; vehicle.SteerInput = 0;
    }

    void SetText(string s) { if (bannerText != null) bannerText.Value = s; }

    protected override void OnDestroy()
    {
        if (held != null && !held.IsDestroyed && held.Driver == this) held.Driver = driverAside;
    }
}
