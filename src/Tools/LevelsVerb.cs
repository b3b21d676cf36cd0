using System.Diagnostics;
using System.Text.RegularExpressions;
using Curbside.Game.Content;
using Curbside.Game.State;
using Curbside.Harness;

namespace Curbside.Tools;

/// <summary>
/// `levels validate FILE...`: checks level files, one line per problem ("file: $.path: what"), exit 0 when
/// every file is good and 2 otherwise. `levels export DIR`: writes the built-in levels as files.
/// `levels prove [--class C] [--level ID] [--file PATH] [--jobs N] [--write]`: plays every level with every
/// vehicle it offers through the autopilot, several games at once, one JSON line per play and a summary;
/// exit 1 when any play does not park. With --write, each level's par (from the slowest vehicle's park),
/// difficulty and autopilot time are written into its file: the built-in files under src/Game/levels, or
/// the --file given.
/// </summary>
public static class LevelsVerb
{
    public const string Help = "levels validate FILE... | levels export DIR | levels prove [--class car|bus|truck] [--level ID] [--file PATH] [--jobs N] [--write] | levels daily --date YYYY-MM-DD [--days N] [--out FILE] [--dir DIR]";

    public static int Run(string[] args)
    {
        if (args.Length == 0) throw new UsageException("levels: say validate, export, prove or daily. Usage: " + Help);
        var rest = args[1..];
        return args[0] switch
        {
            "validate" => Validate(rest),
            "export" => Export(rest),
            "prove" => Prove(rest),
            "daily" => Daily(rest),
            _ => throw new UsageException($"levels: unknown action '{args[0]}'. Usage: " + Help),
        };
    }

    static int Validate(string[] files)
    {
        if (files.Length == 0) throw new UsageException("levels validate: name one or more level files.");
        foreach (var f in files) if (f.StartsWith("--", StringComparison.Ordinal)) throw new UsageException($"levels validate: unknown option '{f}'.");
        int bad = 0;
        foreach (var file in files)
        {
            var problems = new List<string>();
            Load(file, problems);
            if (problems.Count == 0) { Console.WriteLine(file + ": ok"); continue; }
            bad++;
            foreach (var p in problems) Console.WriteLine(file + ": " + p);
        }
        return bad == 0 ? 0 : 2;
    }

    /// <summary>A level file read and checked; null with its problems when it does not load.</summary>
    public static LevelLayout? Load(string file, List<string> problems)
    {
        string text;
        try
        {
            var info = new FileInfo(file);
            if (!info.Exists) { problems.Add("no such file"); return null; }
            if (info.Length > LevelJson.MaxBytes) { problems.Add($"the file is {info.Length / 1024} KiB; a level file is at most {LevelJson.MaxBytes / 1024} KiB"); return null; }
            text = File.ReadAllText(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { problems.Add("cannot be read: " + e.Message); return null; }
        return LevelCatalog.Parse(text, problems);
    }

    static int Export(string[] args)
    {
        if (args.Length != 1 || args[0].StartsWith("--", StringComparison.Ordinal)) throw new UsageException("levels export: name the one folder to write the level files into.");
        var dir = args[0];
        Directory.CreateDirectory(dir);
        int n = 0;
        foreach (var t in new[] { VehicleType.Car, VehicleType.Bus, VehicleType.Truck })
            foreach (var l in BuiltInLevels.Of(t))
            {
                File.WriteAllText(Path.Combine(dir, l.Id + ".json"), LevelJson.Write(l));
                n++;
            }
        Console.WriteLine(JsonLine.Of(new Dictionary<string, object> { ["exported"] = n, ["folder"] = Path.GetFullPath(dir) }));
        return 0;
    }

    /// <summary>One play of a proof: a level, the vehicle (index in its class) and, for a level from a file, the file.</summary>
    sealed record Job(LevelLayout Level, int Index, int Vehicle, string? File);

    static int Prove(string[] args)
    {
        var a = ToolArgs.Parse("levels prove", args, new[] { "--class", "--level", "--file", "--jobs", "--seconds" }, new[] { "--write" });
        VehicleType? only = a.Value("--class") switch
        {
            null => null,
            "car" => VehicleType.Car,
            "bus" => VehicleType.Bus,
            "truck" => VehicleType.Truck,
            var c => throw new UsageException($"levels prove: --class is car, bus or truck, not '{c}'."),
        };
        string? id = a.Value("--level"), file = a.Value("--file");
        int jobs = a.Int("--jobs", Environment.ProcessorCount, 1, 256);
        float seconds = a.Float("--seconds", 180f, 0, 3600);
        bool write = a.Flag("--write");

        var levels = new List<(LevelLayout Level, int Index, string? File)>();
        if (file != null)
        {
            var problems = new List<string>();
            var l = Load(file, problems);
            if (l == null) { foreach (var p in problems) Console.WriteLine(file + ": " + p); return 2; }
            levels.Add((l, -1, file));
        }
        else
            foreach (var t in new[] { VehicleType.Car, VehicleType.Bus, VehicleType.Truck })
            {
                if (only != null && only != t) continue;
                var list = BuiltInLevels.Of(t);
                for (int i = 0; i < list.Count; i++)
                    if (id == null || list[i].Id == id) levels.Add((list[i], i, null));
            }
        if (levels.Count == 0) throw new UsageException($"levels prove: no level called '{id}'.");

        var work = Work(levels);
        var watch = Stopwatch.StartNew();
        var gate = new object();
        var results = Play(work, jobs, seconds, (j, r) =>
        {
            var line = new Dictionary<string, object>
            {
                ["level"] = j.Level.Id,
                ["vehicle"] = Vehicles.BuildsOf(j.Level.Class)[j.Vehicle].Name,
                ["outcome"] = r.Outcome,
                ["seconds"] = r.Seconds,
                ["touches"] = r.Touches,
            };
            if (r.Grade.Length > 0) { line["grade"] = r.Grade; line["centre_cm"] = r.CentreCm; line["angle_deg"] = r.AngleDeg; }
            if (r.Outcome == LevelPlayResult.Parked && r.Measure is { } m)
            {
                line["difficulty"] = m.Difficulty(r.VehicleLength);
                line["nearest_m"] = Math.Round(m.NearestSolid, 2);
                line["reverse_m"] = Math.Round(m.ReverseMetres, 1);
                line["direction_changes"] = m.DirectionChanges;
                line["turned_deg"] = Math.Round(m.DegreesTurned);
                line["full_lock_s"] = Math.Round(m.FullLockSeconds, 1);
                if (m.SlotRatio > 0) line["slot_ratio"] = Math.Round(m.SlotRatio, 2);
            }
            lock (gate) Console.WriteLine(JsonLine.Of(line));
        });

        var failed = new List<string>();
        for (int k = 0; k < work.Count; k++)
            if (results[k].Outcome != LevelPlayResult.Parked) failed.Add(work[k].Level.Id + " / " + Vehicles.BuildsOf(work[k].Level.Class)[work[k].Vehicle].Name + ": " + results[k].Outcome);
        int written = write ? WritePars(levels, work, results) : 0;
        var summary = new Dictionary<string, object>
        {
            ["levels"] = levels.Count,
            ["plays"] = work.Count,
            ["parked"] = work.Count - failed.Count,
            ["not_parked"] = failed.ToArray(),
            ["wall_seconds"] = Math.Round(watch.Elapsed.TotalSeconds, 1),
        };
        if (write) summary["pars_written"] = written;
        Console.WriteLine(JsonLine.Of(summary, JsonLine.Relaxed));
        return failed.Count == 0 ? 0 : 1;
    }

    /// <summary>Every play of a proof of these levels: each level with each vehicle it is for.</summary>
    static List<Job> Work(List<(LevelLayout Level, int Index, string? File)> levels)
    {
        var work = new List<Job>();
        foreach (var (l, i, f) in levels)
            foreach (int v in Offered(l)) work.Add(new Job(l, i, v, f));
        return work;
    }

    /// <summary>Every built-in level with every vehicle it is for, proven with <paramref name="jobs"/> games at once; the plays' results.</summary>
    public static LevelPlayResult[] ProveBuiltIn(int jobs)
    {
        var levels = new List<(LevelLayout Level, int Index, string? File)>();
        foreach (var t in new[] { VehicleType.Car, VehicleType.Bus, VehicleType.Truck })
        {
            var list = BuiltInLevels.Of(t);
            for (int i = 0; i < list.Count; i++) levels.Add((list[i], i, null));
        }
        return Play(Work(levels), jobs, 180f, null);
    }

    /// <summary>Plays the jobs, each in a fresh game of its own, <paramref name="jobs"/> at once.</summary>
    static LevelPlayResult[] Play(List<Job> work, int jobs, float seconds, Action<Job, LevelPlayResult>? done)
    {
        var results = new LevelPlayResult[work.Count];
        Parallel.For(0, work.Count, new ParallelOptions { MaxDegreeOfParallelism = jobs }, k =>
        {
            var j = work[k];
            using var host = new GameHost(null, LevelPlay.Frame);
            var r = j.Index >= 0
                ? LevelPlay.Play(host, (j.Level.Times & LevelTimes.Day) != 0 ? LevelScenes.DayScene(j.Level.Class) : LevelScenes.NightScene(j.Level.Class), j.Index, j.Vehicle, seconds)
                : LevelPlay.PlayFile(host, j.Level, night: (j.Level.Times & LevelTimes.Day) == 0, j.Vehicle, seconds);
            results[k] = r;
            done?.Invoke(j, r);
        });
        return results;
    }

    /// <summary>
    /// `levels daily --date D [--days N] [--out FILE] [--dir DIR]`: makes the daily challenge of the date (and
    /// of the N - 1 days after it), each candidate checked and proven by the autopilot; prints one line a day;
    /// --out writes the first day's level file, --dir every day's. Exit 1 when a day has no level.
    /// </summary>
    static int Daily(string[] args)
    {
        var a = ToolArgs.Parse("levels daily", args, new[] { "--date", "--days", "--out", "--dir", "--jobs" });
        var text = a.Required("--date", "YYYY-MM-DD");
        if (!DateOnly.TryParseExact(text, "yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.None, out var date))
            throw new UsageException($"levels daily: --date takes a date such as 2027-01-04, not '{text}'.");
        int days = a.Int("--days", 1, 1, 3660);
        int jobs = a.Int("--jobs", Environment.ProcessorCount, 1, 256);
        string? output = a.Value("--out"), dir = a.Value("--dir");
        if (dir != null) Directory.CreateDirectory(dir);
        // Days are made side by side, each in games of its own, and reported in date order.
        var made = new (LevelLayout Level, int Vehicle, int Tried)?[days];
        var ms = new double[days];
        Parallel.For(0, days, new ParallelOptions { MaxDegreeOfParallelism = jobs }, d =>
        {
            var clock = Stopwatch.StartNew();
            made[d] = DailyLevels.Generate(date.AddDays(d), ProveOne);
            ms[d] = clock.Elapsed.TotalMilliseconds;
        });
        int missing = 0;
        for (int d = 0; d < days; d++)
        {
            var day = date.AddDays(d);
            var line = new Dictionary<string, object> { ["date"] = day.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture) };
            if (made[d] is { } m)
            {
                line["id"] = m.Level.Id;
                line["title"] = m.Level.Title;
                line["vehicle"] = Vehicles.BuildsOf(m.Level.Class)[m.Vehicle].Name;
                line["kind"] = LevelJson.NameOf(m.Level.Kind);
                line["tried"] = m.Tried;
                line["par"] = m.Level.Par;
                line["ms"] = Math.Round(ms[d]);
                var file = LevelJson.Write(m.Level);
                if (output != null && d == 0) { File.WriteAllText(output, file); line["file"] = Path.GetFullPath(output); }
                if (dir != null) File.WriteAllText(Path.Combine(dir, m.Level.Id + ".json"), file);
            }
            else { line["error"] = "no candidate parked"; missing++; }
            Console.WriteLine(JsonLine.Of(line, JsonLine.Relaxed));
        }
        return missing == 0 ? 0 : 1;
    }

    /// <summary>The autopilot drives a level with one vehicle in a fresh headless game: the game's own proof of its daily challenge.</summary>
    public static DailyLevels.Proof ProveOne(LevelLayout level, int vehicle) => Curbside.Game.Daily.LevelProof.Prove(level, vehicle);

    /// <summary>The vehicles a level is offered to, by index in its class: the ones it names, or all.</summary>
    static IEnumerable<int> Offered(LevelLayout l)
    {
        var builds = Vehicles.BuildsOf(l.Class);
        for (int v = 0; v < builds.Count; v++)
            if (l.Vehicles.Length == 0 || Array.IndexOf(l.Vehicles, builds[v].Name) >= 0) yield return v;
    }

    /// <summary>Par per level: half as long again as the slowest vehicle's park, whole seconds up.</summary>
    public static float ParFrom(double slowestSeconds) => (float)Math.Ceiling(slowestSeconds * Curbside.Game.State.Career.ParOverAutopilot);

    /// <summary>
    /// Writes each fully proven level's par, difficulty (the mean over its vehicles' drives) and autopilot
    /// time (its fastest vehicle's park) into its file, number by number, so comments and layout stay.
    /// </summary>
    static int WritePars(List<(LevelLayout Level, int Index, string? File)> levels, List<Job> work, LevelPlayResult[] results)
    {
        int written = 0;
        foreach (var (l, _, f) in levels)
        {
            double slowest = 0, fastest = double.MaxValue, difficulty = 0; int n = 0; bool all = true;
            for (int k = 0; k < work.Count; k++)
            {
                if (!ReferenceEquals(work[k].Level, l)) continue;
                var r = results[k];
                if (r.Outcome != LevelPlayResult.Parked) all = false;
                slowest = Math.Max(slowest, r.Seconds);
                fastest = Math.Min(fastest, r.Seconds);
                if (r.Measure != null) { difficulty += r.Measure.Difficulty(r.VehicleLength); n++; }
            }
            if (!all || slowest <= 0) continue;
            var path = f ?? BuiltInPath(l.Id);
            var text = File.ReadAllText(path);
            var inv = System.Globalization.CultureInfo.InvariantCulture;
            var updated = Patch(text, "par", ParFrom(slowest).ToString("R", inv), null);
            updated = Patch(updated, "difficulty", Math.Round(n > 0 ? difficulty / n : 0, 2).ToString("0.0#", inv), "par");
            updated = Patch(updated, "autopilot", Math.Round(fastest, 1).ToString("0.0", inv), "difficulty");
            if (updated != text) { File.WriteAllText(path, updated); written++; }
        }
        return written;
    }

    /// <summary>
    /// The top-level number <paramref name="field"/> of a level file's text set to <paramref name="value"/>;
    /// a file without it gets it on a line of its own after the number <paramref name="after"/>.
    /// </summary>
    public static string Patch(string text, string field, string value, string? after)
    {
        var line = new Regex("(\n  \"" + field + "\"\\s*:\\s*)[-+0-9.eE]+", RegexOptions.CultureInvariant);
        if (line.IsMatch(text)) return line.Replace(text, "${1}" + value, 1);
        if (after == null) return text;
        var prev = new Regex("(\n  \"" + after + "\"\\s*:\\s*[-+0-9.eE]+)", RegexOptions.CultureInvariant);
        return prev.IsMatch(text) ? prev.Replace(text, "${1},\n  \"" + field + "\": " + value, 1) : text;
    }

    /// <summary>The source file of a built-in level: src/Game/levels/ID.json under the working folder.</summary>
    static string BuiltInPath(string id)
    {
        var path = Path.Combine("src", "Game", "levels", id + ".json");
        if (!File.Exists(path)) throw new UsageException($"levels prove --write: run it from the repository's root ({path} is not here).");
        return path;
    }
}
