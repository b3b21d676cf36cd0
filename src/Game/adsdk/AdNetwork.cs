using System.Collections.Concurrent;
using Curbside.Engine.Core;

namespace Curbside.Game.AdSdk;

/// <summary>
/// The simulated ad network of one running game. Loads complete on the SDK's own timer thread after the
/// ad account's load time; every event is queued and raised in the frame loop by the SDK's pump, so the
/// game's handlers run on the main thread like the rest of the game. Nothing leaves the process: no
/// network, no identifiers, no tracking.
/// </summary>
public sealed class AdNetwork
{
    readonly ConcurrentQueue<Action> pending = new();
    // Interstitials loaded before the frequency cap allows them, with the play time they are held until.
    readonly List<(double at, Action report)> held = new();
    readonly Application app;
    SceneObject? pumpObject;
    int requestSerial;
    double lastInterstitialClosed = double.NegativeInfinity;

    AdNetwork(Application app) { this.app = app; }

    /// <summary>The network of this run, started on first use.</summary>
    public static AdNetwork Of(Application app) => app.Services.Get(() => new AdNetwork(app));

    public bool Initialized { get; private set; }
    /// <summary>Loads asked for so far (tests and tools read it).</summary>
    public int LoadRequests => requestSerial;

    /// <summary>Seconds the run has been playing: the application's unscaled clock, so a pause counts too.</summary>
    public double PlaySeconds => app.Time.realtimeSinceStartupAsDouble;

    /// <summary>Interstitials shown so far in this run.</summary>
    public int InterstitialsShown { get; private set; }

    /// <summary>The play time from which an interstitial may be reported loaded, under the account's cap and quiet start.</summary>
    public double InterstitialAllowedAt(AdAccount account)
        => Math.Max(account.QuietStartSeconds, lastInterstitialClosed + account.InterstitialCapSeconds);

    /// <summary>Reports a finished interstitial load now if the cap allows it, otherwise once play time reaches it.</summary>
    internal void ReportInterstitialLoaded(AdAccount account, Action report)
    {
        double at = InterstitialAllowedAt(account);
        if (PlaySeconds >= at) report();
        else held.Add((at, report));
    }

    internal void InterstitialOpened() => InterstitialsShown++;

    internal void InterstitialClosed() => lastInterstitialClosed = PlaySeconds;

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

    const float RecheckMilliseconds = 50f;

    /// <summary>Schedules a load on the timer thread; <paramref name="complete"/> runs in the frame loop with the outcome.</summary>
    internal void ScheduleLoad(AdAccount account, Action<string?> complete)
    {
        EnsurePump();
        int serial = Interlocked.Increment(ref requestSerial);
        long started = Environment.TickCount64;
        void Check()
        {
            // Decided on the timer thread by the account's settings of that moment: a load time shortened
            // while the load runs ends it sooner, a lengthened one keeps it going.
            long left = started + (long)(Math.Max(0f, account.LoadSeconds) * 1000f) - Environment.TickCount64;
            if (left > 0) { AdTimerThread.Schedule(TimeSpan.FromMilliseconds(Math.Min(left, RecheckMilliseconds)), Check); return; }
            string? error = Filled(account.FillRate, serial) ? null : "No fill";
            pending.Enqueue(() => complete(error));
        }
        AdTimerThread.Schedule(TimeSpan.FromMilliseconds(Math.Min(account.LoadSeconds * 1000f, RecheckMilliseconds)), Check);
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

    /// <summary>Raises the events that have arrived, and the held interstitials whose time has come. Called by the pump each frame.</summary>
    internal void Dispatch()
    {
        while (pending.TryDequeue(out var a)) Run(a);
        for (int i = held.Count - 1; i >= 0; i--)
        {
            if (PlaySeconds < held[i].at) continue;
            var report = held[i].report;
            held.RemoveAt(i);
            Run(report);
        }
    }

    void Run(Action a)
    {
        try { a(); }
        catch (Exception e) { app.Log.Error($"An ad event handler failed: {e}"); }
    }

    internal static AdAccount AccountOf(SceneObject requester) => requester.GetComponent<AdAccount>() ?? AdAccount.Defaults;
}

/// <summary>The SDK's presence in the frame loop: raises queued ad events on the main thread.</summary>
public sealed class AdEventPump : Behaviour
{
    internal AdNetwork? network;

    protected override void Update() => network?.Dispatch();
}

/// <summary>
/// One background thread for every simulated network in the process: runs each scheduled action once its
/// time has come. Actions only decide an outcome and queue it; they never touch the game.
/// </summary>
static class AdTimerThread
{
    static readonly object gate = new();
    static readonly PriorityQueue<Action, long> due = new();
    static Thread? thread;

    public static void Schedule(TimeSpan after, Action action)
    {
        long at = Environment.TickCount64 + (long)after.TotalMilliseconds;
        lock (gate)
        {
            due.Enqueue(action, at);
            if (thread == null)
            {
                thread = new Thread(Run) { IsBackground = true, Name = "Ads SDK timer" };
                thread.Start();
            }
            Monitor.Pulse(gate);
        }
    }

    static void Run()
    {
        while (true)
        {
            Action? next = null;
            lock (gate)
            {
                while (next == null)
                {
                    if (due.TryPeek(out var a, out long at))
                    {
                        long wait = at - Environment.TickCount64;
                        if (wait <= 0) { next = due.Dequeue(); break; }
                        Monitor.Wait(gate, (int)Math.Min(wait, int.MaxValue));
                    }
                    else Monitor.Wait(gate);
                }
            }
            try { next(); }
            catch (Exception) { /* an outcome that cannot be queued is dropped, as a lost network reply would be */ }
        }
    }
}
