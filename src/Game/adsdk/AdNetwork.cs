using Curbside.Engine.Core;

namespace Curbside.Game.AdSdk;

/// <summary>
/// The simulated ad network of one running game. Every load, event and held interstitial waits in the
/// network until the frame's dispatch (the SDK's pump behaviour) releases it, so the game's handlers run in
/// the frame loop like the rest of the game. Loads are timed on the application's unscaled clock: a pause
/// does not hold them up, and a headless run with a fixed frame length sees the same outcomes on the same
/// frames every time. Nothing leaves the process: no network, no identifiers, no tracking.
/// </summary>
public sealed class AdNetwork
{
    readonly Queue<Action> pending = new();
    readonly List<Load> loading = new();
    // Interstitials loaded before the quiet start or the frequency cap allow them to be reported.
    readonly List<(AdAccount account, Action report)> held = new();
    readonly Application app;
    /// <summary>What an account without its own settings gets; this network's own, so no run changes another's.</summary>
    readonly AdAccount defaults = new();
    SceneObject? pumpObject;
    int requestSerial;
    double playSeconds;
    int playCountedFrame = -1;
    double lastInterstitialClosed = double.NegativeInfinity;

    readonly record struct Load(int Serial, AdAccount Account, double StartedAt, Action<string?> Complete);

    AdNetwork(Application app) { this.app = app; }

    /// <summary>The network of this run, started on first use.</summary>
    public static AdNetwork Of(Application app) => app.Services.Get(() => new AdNetwork(app));

    public bool Initialized { get; private set; }

    /// <summary>Seconds since the run started, on the application's unscaled clock (menus and pauses count).</summary>
    public double RunSeconds => app.Time.realtimeSinceStartupAsDouble;

    /// <summary>
    /// Seconds of play: time in a level while it is not paused, as the game reports it
    /// (<see cref="CountPlay"/>). The interstitial cap is measured in it.
    /// </summary>
    public double PlaySeconds => playSeconds;

    /// <summary>Interstitials shown so far in this run.</summary>
    public int InterstitialsShown { get; private set; }

    /// <summary>
    /// Adds this frame's scaled time (nothing at time scale 0) to the play time. The game calls it from a
    /// level's frame; a second call in the same frame counts nothing, so two callers never count twice.
    /// </summary>
    public void CountPlay()
    {
        if (app.Time.frameCount == playCountedFrame) return;
        playCountedFrame = app.Time.frameCount;
        playSeconds += app.Time.deltaTime;
    }

    /// <summary>True once the run is past the account's quiet start and the play since the last interstitial closed has reached its cap.</summary>
    public bool InterstitialAllowed(AdAccount account)
        => RunSeconds >= account.QuietStartSeconds && playSeconds >= lastInterstitialClosed + account.InterstitialCapSeconds;

    /// <summary>Reports a finished interstitial load now if the account allows it, otherwise in the first dispatch that it does.</summary>
    internal void ReportInterstitialLoaded(AdAccount account, Action report)
    {
        if (InterstitialAllowed(account)) report();
        else held.Add((account, report));
    }

    internal void InterstitialOpened() => InterstitialsShown++;

    internal void InterstitialClosed() => lastInterstitialClosed = playSeconds;

    /// <summary>Starts the SDK; the callback is raised in the frame loop once it is ready.</summary>
    public void Initialize(Action<InitializationStatus>? onComplete)
    {
        EnsurePump();
        Initialized = true;
        if (onComplete != null) pending.Enqueue(() => onComplete(new InitializationStatus()));
    }

    void EnsurePump()
    {
        if (pumpObject != null && !pumpObject.IsDestroyed) return;
        pumpObject = app.World.Create("Ads SDK");
        app.World.KeepAcrossLoads(pumpObject);
        pumpObject.Add<AdEventPump>(p => p.network = this);
    }

    /// <summary>Starts a load; <paramref name="complete"/> runs in the dispatch of the first frame at which the account's load time has passed.</summary>
    internal void ScheduleLoad(AdAccount account, Action<string?> complete)
    {
        EnsurePump();
        loading.Add(new Load(++requestSerial, account, RunSeconds, complete));
    }

    /// <summary>Queues an event raised by a show or close, so it reaches the game in the frame loop as loads do.</summary>
    internal void Post(Action a) { EnsurePump(); pending.Enqueue(a); }

    static bool Filled(float rate, int serial)
    {
        if (rate >= 1f) return true;
        if (rate <= 0f) return false;
        // A fixed spread of outcomes per request number: a fill rate of 0.5 fills every other request.
        uint h = (uint)serial * 2654435761u;
        return (h >> 8) / (float)(1 << 24) < rate;
    }

    /// <summary>
    /// Finishes the loads whose time has come (in the order they were asked for), then raises the queued
    /// events (those raised meanwhile too), then reports the held interstitials now allowed. Called by the
    /// pump each frame.
    /// </summary>
    internal void Dispatch()
    {
        for (int i = 0; i < loading.Count; i++)
        {
            var load = loading[i];
            // Decided by the account's settings of this moment: a load time shortened while the load runs
            // ends it sooner, a lengthened one keeps it going.
            if (RunSeconds < load.StartedAt + Math.Max(0f, load.Account.LoadSeconds)) continue;
            loading.RemoveAt(i--);
            string? error = Filled(load.Account.FillRate, load.Serial) ? null : "No fill";
            pending.Enqueue(() => load.Complete(error));
        }
        while (pending.TryDequeue(out var a)) Run(a);
        for (int i = 0; i < held.Count; i++)
        {
            if (!InterstitialAllowed(held[i].account)) continue;
            var report = held[i].report;
            held.RemoveAt(i--);
            Run(report);
        }
    }

    void Run(Action a)
    {
        try { a(); }
        catch (Exception e) { app.Log.Error($"An ad event handler failed: {e}"); }
    }

    internal AdAccount AccountOf(SceneObject requester) => requester.GetComponent<AdAccount>() ?? defaults;
}

/// <summary>The SDK's presence in the frame loop: raises queued ad events on the main thread.</summary>
public sealed class AdEventPump : Behaviour
{
    internal AdNetwork? network;

    protected override void Update() => network?.Dispatch();
}
