using System.Collections.Concurrent;
using System.Globalization;
using System.Text;
using Curbside.Engine.Core;
using Curbside.Game.Content;
using Curbside.Game.State;

namespace Curbside.Game.Daily;

/// <summary>
/// Today's daily challenge for one game (in <see cref="Application.Services"/>): the date's level, made and
/// proven by the autopilot on a thread of its own (never the shared pool) within <see cref="TimeLimit"/>,
/// so no frame waits for it. A proven level is kept as <c>&lt;data&gt;/daily/&lt;yyyy-mm-dd&gt;.json</c>
/// (written beside and renamed over, so a crash leaves the old file or the new one), and the next start
/// reads it back through the folder's guards instead of proving again; a kept file that is not a plain
/// file, is too large or is not that date's level is passed over, and the level made again.
/// </summary>
public sealed class DailyChallenge
{
    public const string FolderName = "daily";

    /// <summary>Wall-clock time the making of one day's level may take, proofs included.</summary>
    public TimeSpan TimeLimit { get; set; } = TimeSpan.FromSeconds(90);

    public enum State { Preparing, Ready, Failed }

    /// <summary>One date's challenge as the worker leaves it: the level and its vehicle are set before the state says Ready.</summary>
    public sealed class Day
    {
        public DateOnly Date { get; }
        volatile State state = State.Preparing;
        public State Status => state;
        /// <summary>The level (Ready only): its <c>vehicles</c> names the one vehicle it lends.</summary>
        public LevelLayout? Level { get; private set; }
        /// <summary>The lent vehicle's index in its class.</summary>
        public int Vehicle { get; private set; }
        /// <summary>True when the level came from the kept file, not a fresh proof.</summary>
        public bool FromCache { get; private set; }

        internal Day(DateOnly date) => Date = date;

        internal void Finish(LevelLayout? level, int vehicle, bool fromCache)
        {
            Level = level;
            Vehicle = vehicle;
            FromCache = fromCache;
            state = level != null ? State.Ready : State.Failed;
        }
    }

    readonly Application app;
    readonly Dictionary<DateOnly, Day> days = new();
    readonly ConcurrentQueue<string> notes = new();

    DailyChallenge(Application app) => this.app = app;

    public static DailyChallenge Of(Application app) => app.Services.Get(() => new DailyChallenge(app));

    /// <summary>Today's date on the player's clock; tests set their own.</summary>
    public Func<DateOnly> Clock { get; set; } = () => DateOnly.FromDateTime(DateTime.Now);

    public DateOnly Today => Clock();

    /// <summary>The folder the proven levels are kept in.</summary>
    public string Folder => Path.Combine(app.Options.DataFolder, FolderName);

    /// <summary>Where the level of <paramref name="date"/> is kept.</summary>
    public string FileOf(DateOnly date) => Path.Combine(Folder, Stamp(date) + ".json");

    /// <summary>"2027-01-04".</summary>
    public static string Stamp(DateOnly date) => date.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>The date's challenge, its making started on first asking; what the worker noted goes to the log.</summary>
    public Day For(DateOnly date)
    {
        while (notes.TryDequeue(out var line)) app.Log.Write(line);
        if (days.TryGetValue(date, out var day)) return day;
        day = new Day(date);
        days[date] = day;
        var folder = Folder;
        var limit = TimeLimit;
        var thread = new Thread(() => Make(day, folder, limit), 1024 * 1024) { IsBackground = true, Name = "Daily challenge" };
        thread.Start();
        return day;
    }

    /// <summary>Starts the making of a date again after it failed (a slow moment, a full disk); the new attempt's day.</summary>
    public Day Retry(DateOnly date)
    {
        if (days.TryGetValue(date, out var day) && day.Status == State.Failed) days.Remove(date);
        return For(date);
    }

    /// <summary>Today's challenge.</summary>
    public Day Current() => For(Today);

    void Make(Day day, string folder, TimeSpan timeLimit)
    {
        string date = Stamp(day.Date);
        try
        {
            var kept = ReadKept(day.Date, folder, out var problem);
            if (kept is { } k)
            {
                notes.Enqueue("Daily challenge " + date + ": " + k.Level.Id + " from its kept file.");
                day.Finish(k.Level, k.Vehicle, true);
                return;
            }
            if (problem != null) notes.Enqueue("Daily challenge " + date + ": the kept file is passed over: " + problem);
            using var limit = new CancellationTokenSource(timeLimit);
            var made = DailyLevels.Generate(day.Date, (l, v) => limit.IsCancellationRequested ? new DailyLevels.Proof(false, 0) : LevelProof.Prove(l, v, limit.Token));
            if (made is not { } m)
            {
                notes.Enqueue("Daily challenge " + date + ": " + (limit.IsCancellationRequested ? "not made within " + timeLimit.TotalSeconds.ToString(CultureInfo.InvariantCulture) + " s." : "no candidate parked."));
                day.Finish(null, 0, false);
                return;
            }
            notes.Enqueue("Daily challenge " + date + ": " + m.Level.Id + " proven (" + m.Tried + " tried).");
            try { Keep(folder, day.Date, m.Level); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Played all the same; the next start makes it again.
                notes.Enqueue("Daily challenge " + date + ": the level could not be kept: " + e.Message);
            }
            day.Finish(m.Level with { Player = true }, m.Vehicle, false);
        }
        catch (Exception e)
        {
            notes.Enqueue("Daily challenge " + date + " could not be made: " + e.Message);
            day.Finish(null, 0, false);
        }
    }

    /// <summary>The kept level of the date, read with the folder's guards; null with the reason when there is none to use.</summary>
    static (LevelLayout Level, int Vehicle)? ReadKept(DateOnly date, string folder, out string? problem)
    {
        problem = null;
        var path = Path.Combine(folder, Stamp(date) + ".json");
        if (!Path.Exists(path) && new FileInfo(path).LinkTarget == null) return null;
        var entry = FolderFiles.Examine(path, FilePaths.Resolve(folder), LevelJson.MaxBytes);
        if (entry.RealPath == null) { problem = entry.Problem; return null; }
        var bytes = FolderFiles.Read(entry.RealPath, LevelJson.MaxBytes, out problem);
        if (bytes == null) return null;
        var problems = new List<string>();
        var level = LevelCatalog.Parse(Encoding.UTF8.GetString(bytes), problems);
        if (level == null) { problem = problems.Count > 0 ? problems[0] : "it does not load"; return null; }
        if (level.Id != DailyLevels.IdOf(level.Class, date)) { problem = "it is the level '" + level.Id + "', not this date's"; return null; }
        var builds = Vehicles.BuildsOf(level.Class);
        int vehicle = -1;
        if (level.Vehicles.Length == 1)
            for (int i = 0; i < builds.Count; i++) if (builds[i].Name == level.Vehicles[0]) vehicle = i;
        if (vehicle < 0) { problem = "it does not name the one vehicle it is for"; return null; }
        if (!(level.Par > 0)) { problem = "it has no par"; return null; }
        return (level with { Player = true }, vehicle);
    }

    /// <summary>Writes the level's file beside its place and renames it over, so a reader sees the old file or the whole new one.</summary>
    static void Keep(string folder, DateOnly date, LevelLayout level)
    {
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, Stamp(date) + ".json");
        var temp = path + ".tmp";
        using (var f = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            var bytes = Encoding.UTF8.GetBytes(LevelJson.Write(level));
            f.Write(bytes);
            f.Flush(flushToDisk: true);
        }
        File.Move(temp, path, overwrite: true);
    }

    /// <summary>How hard the day is, from its title ("Daily 4 Jan · HARD"): "HARD".</summary>
    public static string BandOf(LevelLayout level)
    {
        int i = level.Title.LastIndexOf("· ", StringComparison.Ordinal);
        return i >= 0 ? level.Title[(i + 2)..] : "";
    }

    /// <summary>The kind of spot in capitals: "BAY", "STOP", "DOCK".</summary>
    public static string KindOf(LevelLayout level) => LevelJson.NameOf(level.Kind).ToUpperInvariant();

    /// <summary>Lends the day's vehicle and chooses the day's level for the next level scene of its class.</summary>
    public void Choose(Day day)
    {
        if (day.Level is not { } level) return;
        LevelCatalog.Of(app).Daily = level;
        LevelChoice.Of(app).ChooseDaily(level.Id, (int)level.Times, level.Vehicles[0], level.Class, day.Vehicle);
    }
}
