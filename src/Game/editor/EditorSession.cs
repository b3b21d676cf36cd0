using Curbside.Engine.Core;
using Curbside.Game.Content;
using Curbside.Game.State;

namespace Curbside.Game.Editor;

/// <summary>
/// The level being edited, kept for the whole run so a test drive and the way back find it as it was:
/// the level, its undo and redo steps, the file it came from, and the drive that parked it. SAVE is
/// offered only for the level exactly as it was parked in a test drive (its title aside).
/// </summary>
public sealed class EditorSession
{
    /// <summary>Undo keeps at least this many steps.</summary>
    public const int UndoSteps = 100;

    public VehicleType Class { get; private set; }
    public LevelLayout? Level { get; private set; }
    /// <summary>The file in the levels folder the level was opened from (saving writes over it); null for a new level.</summary>
    public string? File { get; private set; }
    /// <summary>Whether the level scene now playing is the editor's test drive.</summary>
    public bool TestDriving { get; set; }
    /// <summary>The author's park time in the last test drive of the level as it stands; null if it has not been parked.</summary>
    public float? AuthorTime => parkedText != null && parkedText == DriveKey(Level) ? parkedTime : null;

    /// <summary>
    /// Whether the level differs from what its file holds (for a new level: from the empty level it began
    /// as). Leaving the editor or starting another level asks first while it does.
    /// </summary>
    public bool Unsaved => Level != null && LevelJson.Write(Level) != savedText;

    readonly List<LevelLayout> undo = new(), redo = new();
    string? parkedText, savedText;
    float parkedTime;

    public static EditorSession Of(Application app) => app.Services.Get(() => new EditorSession());

    /// <summary>Starts editing: a new level of the class, or a player level read from <paramref name="file"/>.</summary>
    public void Start(VehicleType t, LevelLayout level, string? file)
    {
        Class = t;
        Level = level with { Player = true };
        File = file;
        undo.Clear(); redo.Clear();
        parkedText = null;
        savedText = LevelJson.Write(Level);
    }

    public bool CanUndo => undo.Count > 0;
    public bool CanRedo => redo.Count > 0;

    /// <summary>Makes <paramref name="next"/> the level, keeping the one before as an undo step.</summary>
    public void Change(LevelLayout next)
    {
        if (Level == null || ReferenceEquals(next, Level)) return;
        undo.Add(Level);
        if (undo.Count > UndoSteps) undo.RemoveAt(0);
        redo.Clear();
        Level = next;
    }

    /// <summary>Replaces the level without an undo step: a drag in progress, whose first move made the step.</summary>
    public void Amend(LevelLayout next) { if (Level != null) Level = next; }

    public bool Undo()
    {
        if (undo.Count == 0 || Level == null) return false;
        redo.Add(Level);
        Level = undo[^1];
        undo.RemoveAt(undo.Count - 1);
        return true;
    }

    public bool Redo()
    {
        if (redo.Count == 0 || Level == null) return false;
        undo.Add(Level);
        Level = redo[^1];
        redo.RemoveAt(redo.Count - 1);
        return true;
    }

    /// <summary>
    /// The level as a drive plays it and its file holds it: its route made from its spot; when new, its id
    /// made from its title, and made different from every other level's (its bests are kept under it).
    /// </summary>
    public LevelLayout Prepared(Application app)
    {
        var l = EditorFigures.WithRoute(Level!) with { Player = true };
        if (File != null) return l;
        var catalog = LevelCatalog.Of(app);
        string id = LevelIds.From(Class, l.Title);
        // A title with no letter or digit the id can keep (all accents, all signs) still needs a name.
        if (!LevelIds.IsValid(id) || id.EndsWith(".", StringComparison.Ordinal)) id = LevelIds.From(Class, "my level");
        string unique = id;
        for (int n = 2; catalog.Has(unique) && n < 1000; n++) unique = id + "-" + n;
        return l with { Id = unique };
    }

    LevelLayout? driving;

    /// <summary>A test drive of the level as it stands begins.</summary>
    public void BeginDrive()
    {
        driving = Level;
        TestDriving = true;
    }

    /// <summary>The test drive parked the level in <paramref name="seconds"/>; <paramref name="run"/> is its recorded drive, when there is one.</summary>
    public void RecordPark(float seconds, Ghosts.ParkTape? run)
    {
        if (driving == null) return;
        var key = DriveKey(driving);
        if (parkedText == key && parkedTime <= seconds) return;
        parkedText = key;
        parkedTime = seconds;
        authorRun = run;
    }

    Ghosts.ParkTape? authorRun;

    /// <summary>What a drive depends on: the level's file text without its title, id and par.</summary>
    static string? DriveKey(LevelLayout? l) =>
        l == null ? null : LevelJson.Write(EditorFigures.WithRoute(l) with { Title = "-", Id = LevelIds.From(l.Class, "-"), Par = 60 });


    /// <summary>
    /// Saves the level with the author's time as its par (whole seconds, rounded up), over the file it
    /// came from or, for a new level, under a file named from an id no other level has.
    /// </summary>
    public LevelFiles.Outcome Save(Application app, float authorTime)
    {
        var level = Prepared(app) with { Par = MathF.Max(1f, MathF.Ceiling(authorTime)) };
        var outcome = LevelFiles.Save(app, level, File);
        if (outcome.Done)
        {
            File = Path.GetFileName(outcome.Path);
            Level = Level! with { Id = level.Id, Par = level.Par };
            parkedText = DriveKey(Level);
            savedText = LevelJson.Write(Level);
            // The author's parked run becomes the level's ghost for the vehicle it was driven with, under
            // the id it was saved as (a title changed after the drive changes a new level's id).
            if (authorRun != null)
            {
                authorRun.Level = level.Id;
                Ghosts.GhostStore.Save(app, authorRun);
            }
        }
        return outcome;
    }

    /// <summary>Leaves the editor's test drive: the level scenes play the garage's choice again.</summary>
    public static void EndTestDrive(Application app)
    {
        var s = Of(app);
        if (!s.TestDriving) return;
        s.TestDriving = false;
        LevelCatalog.Of(app).Custom = null;
        LevelChoice.Of(app).EndLoan();
    }
}
