using Curbside.Engine.Core;

namespace Curbside.Game.Ghosts;

/// <summary>
/// A drive to be played back the next time its level is built (a level entry builds its scene twice,
/// so the request stands until the playback has run to its end or another level is built). Lives for
/// the run in the application's services.
/// </summary>
public sealed class ReplayRequest
{
    public ParkTape? Tape { get; private set; }

    public static ReplayRequest Of(Application app) => app.Services.Get(() => new ReplayRequest());

    /// <summary>Watched (REPLAY): with the replay's controls and unjudged; otherwise the mission judges the drive again, as it did the first time.</summary>
    public bool Watched { get; private set; }

    public void Ask(ParkTape tape, bool watched = false) { Tape = tape; Watched = watched; }
    public void Clear() => Tape = null;

    /// <summary>The tape to play in a level being built with this level and vehicle, if one was asked for; a build of anything else drops the request.</summary>
    public ParkTape? For(string level, string vehicle)
    {
        var t = Tape;
        if (t == null) return null;
        if (t.Level == level && t.Vehicle == vehicle) return t;
        Tape = null;
        return null;
    }
}
