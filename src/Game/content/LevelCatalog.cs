using System.Reflection;
using Curbside.Engine.Core;
using Curbside.Game.State;

namespace Curbside.Game.Content;

/// <summary>
/// The levels the game ships, read once a run from the level files built into the game: per class in
/// career order. They never change while the game runs, so every game in the process shares them.
/// </summary>
public static class BuiltInLevels
{
    const string Prefix = "levels/";

    static readonly Lazy<LevelLayout[][]> byClass = new(Load);

    /// <summary>The class's career levels, easiest first; level i of the garage's panel is entry i.</summary>
    public static IReadOnlyList<LevelLayout> Of(VehicleType t) => byClass.Value[(int)t];

    /// <summary>The built-in level with this id, or null.</summary>
    public static LevelLayout? ById(string id)
    {
        foreach (var list in byClass.Value)
            foreach (var l in list) if (l.Id == id) return l;
        return null;
    }

    /// <summary>Every built-in file: its name and text.</summary>
    public static IEnumerable<(string Name, string Text)> Files()
    {
        var asm = typeof(BuiltInLevels).Assembly;
        var names = asm.GetManifestResourceNames();
        Array.Sort(names, StringComparer.Ordinal);
        foreach (var n in names)
        {
            if (!n.StartsWith(Prefix, StringComparison.Ordinal) || !n.EndsWith(".json", StringComparison.Ordinal)) continue;
            using var stream = asm.GetManifestResourceStream(n)!;
            using var reader = new StreamReader(stream);
            yield return (n[Prefix.Length..], reader.ReadToEnd());
        }
    }

    static LevelLayout[][] Load()
    {
        var lists = new[] { new List<LevelLayout>(), new List<LevelLayout>(), new List<LevelLayout>() };
        var ids = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (name, text) in Files())
        {
            var problems = new List<string>();
            var level = LevelCatalog.Parse(text, problems);
            if (level == null) throw new InvalidDataException($"The built-in level {name} does not load: " + string.Join("; ", problems));
            if (!ids.Add(level.Id)) throw new InvalidDataException($"The built-in level {name} repeats the id '{level.Id}'.");
            lists[(int)level.Class].Add(level);
        }
        var result = new LevelLayout[3][];
        for (int i = 0; i < 3; i++)
        {
            lists[i].Sort((a, b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : string.CompareOrdinal(a.Id, b.Id));
            result[i] = lists[i].ToArray();
        }
        return result;
    }
}

/// <summary>
/// The levels one game can play: the career's built-in ones, and the player's own files from the data
/// folder's "levels" folder (plain ".json" files inside it, at most <see cref="LevelJson.MaxBytes"/>
/// each, links that lead out not followed). A player's file that does not load is skipped: its reasons
/// go to the log and the level panel says how many were. Which level the next level scene builds is
/// kept here too: a player level chosen on the panel, or else the class's career level from the save.
/// </summary>
public sealed class LevelCatalog
{
    public const string FolderName = "levels";

    readonly Application app;
    readonly LevelLayout[][] mine = { Array.Empty<LevelLayout>(), Array.Empty<LevelLayout>(), Array.Empty<LevelLayout>() };
    bool scanned;

    LevelCatalog(Application app) => this.app = app;

    public static LevelCatalog Of(Application app) => app.Services.Get(() => new LevelCatalog(app));

    /// <summary>The folder the player's own levels are read from.</summary>
    public string Folder => Path.Combine(app.Options.DataFolder, FolderName);

    /// <summary>The player level the next level scene of its class plays; null: the career's.</summary>
    public LevelLayout? Custom { get; set; }

    /// <summary>The daily challenge's level, played when the panel chose it (<see cref="LevelChoice.DailyId"/>).</summary>
    public LevelLayout? Daily { get; set; }

    /// <summary>Player files skipped at the last look, with their reasons.</summary>
    public IReadOnlyList<(string File, IReadOnlyList<string> Problems)> Skipped => skipped;
    readonly List<(string, IReadOnlyList<string>)> skipped = new();

    /// <summary>The line the level panel shows when files were skipped, or "".</summary>
    public string Notice => skipped.Count == 0 ? "" : skipped.Count == 1 ? "1 level file skipped: see the log" : skipped.Count + " level files skipped: see the log";

    public IReadOnlyList<LevelLayout> Career(VehicleType t) => BuiltInLevels.Of(t);

    /// <summary>The player's own levels of the class, by title, as the folder held them at the last look.</summary>
    public IReadOnlyList<LevelLayout> Mine(VehicleType t)
    {
        if (!scanned) Rescan();
        return mine[(int)t];
    }

    /// <summary>The file in the player's folder a player level of this id was read from, or null.</summary>
    public string? FileOf(string id)
    {
        if (!scanned) Rescan();
        return files.TryGetValue(id, out var f) ? f : null;
    }
    readonly Dictionary<string, string> files = new(StringComparer.Ordinal);

    /// <summary>Whether a level (built in, or the player's) is called <paramref name="id"/>.</summary>
    public bool Has(string id)
    {
        if (BuiltInLevels.ById(id) != null) return true;
        return FileOf(id) != null;
    }

    /// <summary>Reads the player's folder again.</summary>
    public void Rescan()
    {
        scanned = true;
        skipped.Clear();
        files.Clear();
        var lists = new[] { new List<LevelLayout>(), new List<LevelLayout>(), new List<LevelLayout>() };
        var ids = new HashSet<string>(StringComparer.Ordinal);
        foreach (var l in BuiltInLevels.Of(VehicleType.Car)) ids.Add(l.Id);
        foreach (var l in BuiltInLevels.Of(VehicleType.Bus)) ids.Add(l.Id);
        foreach (var l in BuiltInLevels.Of(VehicleType.Truck)) ids.Add(l.Id);
        foreach (var (file, text, reason) in PlayerFiles.Read(Folder, LevelJson.MaxBytes))
        {
            var problems = new List<string>();
            if (reason != null) problems.Add(reason);
            var level = text != null ? Parse(text, problems) : null;
            if (level != null && !ids.Add(level.Id)) { problems.Add($"$.id: another level is already called '{level.Id}'"); level = null; }
            if (level == null)
            {
                skipped.Add((file, problems));
                foreach (var p in problems) app.Log.Write("Level file skipped: " + file + ": " + p);
                continue;
            }
            lists[(int)level.Class].Add(level with { Player = true });
            files[level.Id] = file;
        }
        for (int i = 0; i < 3; i++)
        {
            lists[i].Sort((a, b) => string.Compare(a.Title, b.Title, StringComparison.OrdinalIgnoreCase));
            mine[i] = lists[i].ToArray();
        }
    }

    /// <summary>
    /// The level the class's level scene builds, and its career index (-1 for a player's level). An index
    /// past the career's end (every level finished) starts the tour over at the first, and is stored so.
    /// </summary>
    public (LevelLayout Level, int Index) Chosen(VehicleType t)
    {
        if (Custom is { } c && c.Class == t) return (c, -1);
        if (Daily is { } d && d.Class == t && LevelChoice.Of(app).DailyId == d.Id) return (d, -1);
        if (LevelChoice.Of(app).PlayerLevelId is { } mineId)
            foreach (var l in Mine(t))
                if (l.Id == mineId) return (l, -1);
        var career = Career(t);
        int id = app.Prefs.GetInt(Keys.LevelID(t));
        if (id < 0 || id >= career.Count)
        {
            app.Log.Write("Level " + id + " is past the last level; playing level 0 again.");
            id = 0;
            app.Prefs.SetInt(Keys.LevelID(t), 0);
        }
        return (career[id], id);
    }

    /// <summary>Reads and checks one level file's text: the level, or null with every problem in <paramref name="problems"/>.</summary>
    public static LevelLayout? Parse(string text, List<string> problems)
    {
        var level = LevelJson.Read(text, problems);
        if (level == null) return null;
        LevelChecks.Check(level, problems);
        return problems.Count == 0 ? Prepared(level) : null;
    }

    /// <summary>What the game works out from a level as read: where the tractor stands on a spot drawn for the rig.</summary>
    static LevelLayout Prepared(LevelLayout l)
    {
        float ahead = LevelLayouts.RigAhead();
        bool forRig = l.DrawnFor.Length > 0 && LevelLayouts.Rig() is { } rig && rig.Name == l.DrawnFor;
        return l with
        {
            TractorAhead = forRig ? ahead : 0,
            RigVariant = l.RigVariant is { } v ? v with { TractorAhead = ahead, DrawnFor = LevelLayouts.Rig()?.Name ?? "" } : null,
        };
    }
}
