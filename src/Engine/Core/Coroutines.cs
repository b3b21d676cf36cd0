using System.Collections;

namespace Curbside.Engine.Core;

/// <summary>Resume after this many seconds of game time (stands still while the time scale is 0).</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds) { Seconds = seconds; }
    public float Seconds { get; }
}

/// <summary>Resume after this many seconds of real time, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime
{
    public WaitForSecondsRealtime(float seconds) { Seconds = seconds; }
    public float Seconds { get; }
}

/// <summary>Resume at the end of this frame, after drawing.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Resume once the condition holds, checked every frame.</summary>
public sealed class WaitUntil
{
    public WaitUntil(Func<bool> condition) { Condition = condition; }
    public Func<bool> Condition { get; }
}

/// <summary>A running routine. Yield it from another routine to wait for it to finish.</summary>
public sealed class Coroutine
{
    internal readonly Stack<IEnumerator> stack = new();
    internal Behaviour owner = null!;
    internal enum Wait { Frame, GameTime, RealTime, EndOfFrame, Routine, Until }
    internal Wait wait;
    internal double until;
    internal Coroutine? waitFor;
    internal Func<bool>? condition;
    internal int lastStepFrame = -1;
    public bool IsDone { get; internal set; }
}

/// <summary>
/// Runs timed routines: per-frame and timed waits after the frame's Update, end-of-frame waits after
/// drawing. A routine stops when it ends, when it is stopped, or when its owner is destroyed.
/// </summary>
public sealed class CoroutineScheduler
{
    readonly Application app;
    readonly List<Coroutine> running = new();

    internal CoroutineScheduler(Application app) { this.app = app; }

    public int Count => running.Count;

    internal Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        if (owner.IsDestroyed) throw new InvalidOperationException($"'{owner.GetType().Name}' on '{owner.Name}' was destroyed; a destroyed behaviour cannot start routines.");
        var c = new Coroutine { owner = owner };
        c.stack.Push(routine);
        running.Add(c);
        c.lastStepFrame = app.Time.frameCount;
        Step(c);
        return c;
    }

    internal void Stop(Coroutine c) => c.IsDone = true;

    internal void StopAll(Behaviour owner)
    {
        for (int i = 0; i < running.Count; i++) if (running[i].owner == owner) running[i].IsDone = true;
    }

    /// <summary>Resumes routines waiting a frame, a time or a condition.</summary>
    public void RunFramePass() => Pass(endOfFrame: false);

    /// <summary>Resumes routines waiting for the end of the frame.</summary>
    public void RunEndOfFramePass() => Pass(endOfFrame: true);

    void Pass(bool endOfFrame)
    {
        int frame = app.Time.frameCount;
        int n = running.Count;
        for (int i = 0; i < n; i++)
        {
            var c = running[i];
            if (c.IsDone || c.owner.IsDestroyed) { c.IsDone = true; continue; }
            if (endOfFrame != (c.wait == Coroutine.Wait.EndOfFrame)) continue;
            if (c.lastStepFrame == frame && c.wait != Coroutine.Wait.EndOfFrame) continue;
            bool ready = c.wait switch
            {
                Coroutine.Wait.Frame => true,
                Coroutine.Wait.EndOfFrame => true,
                Coroutine.Wait.GameTime => app.Time.timeAsDouble >= c.until,
                Coroutine.Wait.RealTime => app.Time.realtimeSinceStartupAsDouble >= c.until,
                Coroutine.Wait.Routine => c.waitFor!.IsDone,
                Coroutine.Wait.Until => c.condition!(),
                _ => true,
            };
            if (!ready) continue;
            c.lastStepFrame = frame;
            Step(c);
        }
        // Drop finished routines, keeping the order of the rest.
        int w = 0;
        for (int r = 0; r < running.Count; r++) if (!running[r].IsDone) running[w++] = running[r];
        running.RemoveRange(w, running.Count - w);
    }

    void Step(Coroutine c)
    {
        while (c.stack.Count > 0)
        {
            var top = c.stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                app.Log.Error($"Routine of {c.owner.GetType().Name} on '{c.owner.Name}' failed: {e}");
                c.IsDone = true;
                return;
            }
            if (c.IsDone) return;
            if (!more) { c.stack.Pop(); continue; }
            switch (top.Current)
            {
                case null: c.wait = Coroutine.Wait.Frame; return;
                case WaitForSeconds w: c.wait = Coroutine.Wait.GameTime; c.until = app.Time.timeAsDouble + w.Seconds; return;
                case WaitForSecondsRealtime r: c.wait = Coroutine.Wait.RealTime; c.until = app.Time.realtimeSinceStartupAsDouble + r.Seconds; return;
                case WaitForEndOfFrame: c.wait = Coroutine.Wait.EndOfFrame; return;
                case WaitUntil u: c.wait = Coroutine.Wait.Until; c.condition = u.Condition; if (u.Condition()) continue; return;
                case Coroutine other: c.wait = Coroutine.Wait.Routine; c.waitFor = other; if (other.IsDone) continue; return;
                case IEnumerator nested: c.stack.Push(nested); continue;
                default: c.wait = Coroutine.Wait.Frame; return;
            }
        }
        c.IsDone = true;
    }
}
