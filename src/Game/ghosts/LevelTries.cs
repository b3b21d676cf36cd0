using Curbside.Engine.Core;

namespace Curbside.Game.Ghosts;

/// <summary>
/// Tries on each level and vehicle this run that ended without a park (failed, retried or left), which
/// SHOW ME is offered after. A park clears the count. Lives for the run in the application's services.
/// </summary>
public sealed class LevelTries
{
    readonly Dictionary<string, int> missed = new();

    public static LevelTries Of(Application app) => app.Services.Get(() => new LevelTries());

    static string Key(string level, string vehicle) => level + "@" + vehicle;

    public int Missed(string level, string vehicle) => missed.TryGetValue(Key(level, vehicle), out var n) ? n : 0;
    public void Miss(string level, string vehicle) => missed[Key(level, vehicle)] = Missed(level, vehicle) + 1;
    public void Parked(string level, string vehicle) => missed.Remove(Key(level, vehicle));
}
