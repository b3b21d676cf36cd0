using Curbside.Engine.Core;

namespace Curbside.Game.Garage;

/// <summary>
/// The threads one game reads its plate folder on: each piece of work on a thread of its own (never a
/// shared pool thread, which a stuck file would take from every other task), given up on after
/// <see cref="PlateFolder.TimeLimit"/>, and at most <see cref="MaxReaders"/> alive at once. One per
/// running game, in its services, so the counts of one game are never another's.
/// </summary>
public sealed class PlateReaders
{
    /// <summary>Reader threads alive at once; threads stuck on a file that never answers count until it does.</summary>
    public const int MaxReaders = 32;

    int alive;
    long givenUp;

    /// <summary>The readers of this game.</summary>
    public static PlateReaders Of(Application app) => app.Services.Get(() => new PlateReaders());

    /// <summary>Reader threads alive now (stuck ones included).</summary>
    public int Alive => Volatile.Read(ref alive);

    /// <summary>Readers given up on at the time limit: files that kept one waiting.</summary>
    public long GivenUp => Interlocked.Read(ref givenUp);

    /// <summary>
    /// Runs <paramref name="work"/> on a reader thread; null when it fails, takes past the time limit, or
    /// <see cref="MaxReaders"/> are alive already (then nothing new is started).
    /// </summary>
    public async Task<T?> Run<T>(Func<T?> work) where T : class
    {
        if (Interlocked.Increment(ref alive) > MaxReaders)
        {
            Interlocked.Decrement(ref alive);
            return null;
        }
        var done = new TaskCompletionSource<T?>(TaskCreationOptions.RunContinuationsAsynchronously);
        var thread = new Thread(() =>
        {
            try { done.TrySetResult(work()); }
            catch (Exception) { done.TrySetResult(null); }
            finally { Interlocked.Decrement(ref alive); }
        }, 256 * 1024) { IsBackground = true, Name = "Plate reader" };
        try { thread.Start(); }
        catch (OutOfMemoryException)
        {
            Interlocked.Decrement(ref alive);
            return null;
        }
        try { return await done.Task.WaitAsync(PlateFolder.TimeLimit).ConfigureAwait(false); }
        catch (TimeoutException)
        {
            Interlocked.Increment(ref givenUp);
            return null;
        }
    }
}
