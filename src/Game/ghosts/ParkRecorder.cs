using Curbside.Engine.Core;
using Curbside.Engine.Physics;
using Curbside.Engine.UI;
using Curbside.Game.Kit;
using Curbside.Game.Mission;
using Curbside.Game.Vehicle;

namespace Curbside.Game.Ghosts;

/// <summary>
/// Records every drive in a level through the vehicle's input tap: the inputs of each physics step, held
/// in the tape's 1/1000 steps (the vehicle drives on exactly what is recorded), and the vehicle's and
/// trailer's pose every fifth step. The room is taken when the level is built, so a drive makes nothing;
/// nothing is written until the park is rated, and then only a park better than the kept ghost is kept.
/// The success menu's ghost line says whether the ghost was beaten and by how much.
/// </summary>
public sealed class ParkRecorder : Behaviour, IInputStep
{
    public ParkingManager? manager;
    public ParkScore? score;
    /// <summary>The level's id and the vehicle's name: which ghost a park may replace.</summary>
    public string levelKey = "", vehicleKey = "";
    /// <summary>The kept ghost this drive is measured against, read as the level was built; null when none.</summary>
    public ParkTape? best;
    /// <summary>The success menu's line about the ghost.</summary>
    public Text? ghostLine;
    /// <summary>Room for this many minutes of driving; a longer drive is not kept.</summary>
    public float roomMinutes = 15f;

    ParkTape tape = new();
    DrivableVehicle? vehicle;
    Rigidbody? trailerBody;
    readonly int[] last = new int[ParkTape.Channels];
    readonly int[] delta = new int[ParkTape.Channels];
    bool overflowed, finished, drove;

    /// <summary>The drive so far; after the park, the whole drive with its result.</summary>
    public ParkTape Tape => tape;
    /// <summary>True once this drive's park has been rated and offered as the ghost.</summary>
    public bool Finished => finished;
    /// <summary>True when this park replaced the kept ghost (or was the first).</summary>
    public bool Kept { get; private set; }

    protected override void Awake()
    {
        int steps = (int)(roomMinutes * 60f / ParkTape.Step);
        // A run can change with every step; a typical drive needs a few hundred.
        // Room for a trailer's poses too: whether one is towed is known once the vehicle is found.
        tape = ParkTape.WithRoom(Math.Min(steps, 20000), steps / ParkTape.PoseEvery + 1, trailer: true);
        tape.HasTrailer = false;
    }

    protected override void Start() => Attach();
    protected override void Update() { if (vehicle == null) Attach(); }

    void Attach()
    {
        var v = VehicleKit.ActivePlayer(World);
        if (v == null || v.InputTap != null) return;
        vehicle = v;
        v.InputTap = this;
        var hitch = v.GetComponent<TrailerHitch>();
        trailerBody = hitch?.trailer?.GetComponent<Rigidbody>();
        tape.HasTrailer = trailerBody != null;
        tape.Level = levelKey; tape.Vehicle = vehicleKey;
    }

    public void StepInputs(DrivableVehicle v)
    {
        if (finished || overflowed) return;
        Span<int> now = stackalloc int[ParkTape.Channels];
        now[0] = Quantise(v.ThrottleInput, 0f); now[1] = Quantise(v.BrakeInput, 0f); now[2] = Quantise(v.SteerInput, -1f);
        now[3] = Quantise(v.HandbrakeInput, 0f); now[4] = v.Reverse ? 1 : 0;
        if (now[0] > 0) drove = true;
        // The step drives on what is recorded.
        const float u = ParkTape.Unit;
        v.ThrottleInput = now[0] / u; v.BrakeInput = now[1] / u; v.SteerInput = now[2] / u; v.HandbrakeInput = now[3] / u;
        if (tape.Steps % ParkTape.PoseEvery == 0)
        {
            var body = v.Body;
            var tb = trailerBody;
            if (body == null || !tape.AddPose(body.Position, body.Rotation, tb?.Position ?? default, tb?.Rotation ?? System.Numerics.Quaternion.Identity)) { overflowed = true; return; }
        }
        for (int c = 0; c < ParkTape.Channels; c++) { delta[c] = now[c] - last[c]; last[c] = now[c]; }
        if (!tape.AddStep(delta)) overflowed = true;
    }

    static int Quantise(float value, float least) => (int)MathF.Round(Math.Clamp(value, least, 1f) * ParkTape.Unit);

    // After the rating, which is read in the late steps of the frame the controller finished in.
    protected override void LateUpdate()
    {
        if (finished || manager == null || !manager.FinisheD || score == null || !score.Rated) return;
        finished = true;
        LevelTries.Of(App).Parked(levelKey, vehicleKey);
        tape.Stars = score.Stars;
        tape.Seconds = score.ParkTime;
        if (ghostLine != null) ghostLine.Value = GhostStore.Verdict(tape, best);
        if (overflowed || levelKey.Length == 0) return;
        if (!GhostStore.Better(tape, best)) return;
        Kept = GhostStore.Save(App, tape);
    }

    protected override void OnDestroy()
    {
        // A drive left without a park (failed, retried, abandoned) counts towards SHOW ME.
        if (drove && !finished && levelKey.Length > 0) LevelTries.Of(App).Miss(levelKey, vehicleKey);
        if (vehicle != null && !vehicle.IsDestroyed && vehicle.InputTap == this) vehicle.InputTap = null;
    }
}
