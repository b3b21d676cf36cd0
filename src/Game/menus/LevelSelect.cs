using System.Globalization;
using Curbside.Engine.Core;
using Curbside.Engine.Input;
using Curbside.Engine.Rendering;
using Curbside.Engine.UI;
using Curbside.Game.State;

namespace Curbside.Game.Menus;

/// <summary>
/// The garage's level panel for one vehicle class: the class's career in chapters of six, one chapter
/// shown at a time with each level's best time, grade and stars and the chapter's star count. It opens
/// the locks of the open levels, keeps the night-mode switch, and takes an open level on to the vehicle
/// panel. The chapters page with the arrows beside them (mouse, or the focus moved onto them), Page Up
/// and Page Down, and the pad's shoulder buttons. A chapter opens once its first level does, that is
/// when the chapter before it is finished.
/// </summary>
public sealed class LevelSelect : Behaviour
{
    public List<SceneObject> Locks = new();
    /// <summary>The class's level count, read at start.</summary>
    public int temp;
    public SceneObject? LevelSelectMenu;
    public SceneObject? CarSelectMenu;
    public Toggle? nightMode;
    public List<Text> bestTime = new();
    /// <summary>Best grade label of level i at position i: empty until the level has been parked.</summary>
    public List<Text> bestGrade = new();
    public VehicleType vehicleType;
    /// <summary>The times of day level i is offered at (1 day, 2 night, 3 both); every level both when empty.</summary>
    public List<int> levelTimes = new();
    /// <summary>The vehicles level i is for, by name; every vehicle of the class when empty.</summary>
    public List<string[]> levelVehicles = new();

    /// <summary>The class's career in order: position i is tile i; each entry says where its bests are kept.</summary>
    public List<CareerLevel> levels = new();
    /// <summary>One page of tiles per chapter, shown one at a time.</summary>
    public List<SceneObject> chapters = new();
    /// <summary>Three star images per level, position by position.</summary>
    public List<Image> stars = new();
    public Text? chapterTitle, chapterStars, chapterNote;
    public SceneObject? prevChapter, nextChapter;
    /// <summary>One dot per chapter under the heading; the shown chapter's is lit.</summary>
    public List<Image> chapterDots = new();
    /// <summary>A page drawn over the chapters (the player's own levels): while it is shown the keys do not page.</summary>
    public SceneObject? coveredBy;

    public static readonly Color StarLit = Color.Bytes(255, 196, 41), StarDim = Color.Bytes(255, 255, 255, 46);
    static readonly Color DotLit = Color.Bytes(255, 196, 41), DotOpen = Color.Bytes(170, 190, 215, 200), DotShut = Color.Bytes(255, 255, 255, 50);

    /// <summary>The chapter shown.</summary>
    public int Chapter { get; private set; }
    public int ChapterCount => Math.Max(1, chapters.Count);

    // The heading's texts, made at start: paging writes no new strings.
    string[] titles = Array.Empty<string>(), starCounts = Array.Empty<string>(), notes = Array.Empty<string>();

    protected override void Start()
    {
        CareerMigration.Run(Prefs, vehicleType, levels, Log);
        temp = Prefs.GetInt(Keys.LevelNum(vehicleType));
        // The count runs one past the last level once every level is finished: only existing locks open.
        for (int i = 0; i < temp && i < Locks.Count; i++) Locks[i].SetActive(false);
        nightMode?.SetIsOnWithoutNotify(Prefs.GetInt(Keys.NightMode) == Keys.Yes);
        for (int i = 0; i < bestTime.Count; i++) bestTime[i].Value = BestTimeText(KeyOf(i));
        for (int i = 0; i < bestGrade.Count; i++) bestGrade[i].Value = BestGradeText(KeyOf(i));
        for (int i = 0; i < stars.Count; i++)
        {
            int p = i / 3;
            stars[i].Color = p < levels.Count && Career.BestStars(Prefs, vehicleType, levels[p].Key) > i % 3 ? StarLit : StarDim;
        }
        int n = ChapterCount;
        titles = new string[n]; starCounts = new string[n]; notes = new string[n];
        var inv = CultureInfo.InvariantCulture;
        for (int c = 0; c < n; c++)
        {
            titles[c] = "CHAPTER " + (c + 1).ToString(inv) + " OF " + n.ToString(inv);
            var (got, of) = Career.ChapterStars(Prefs, vehicleType, levels, c);
            starCounts[c] = got.ToString(inv) + " / " + of.ToString(inv);
            notes[c] = !Career.ChapterOpen(c, temp) ? "FINISH CHAPTER " + c.ToString(inv) + " TO OPEN"
                : Career.ChapterFinished(Prefs, vehicleType, levels, c) ? "CHAPTER FINISHED"
                : "";
        }
        ShowChapter(StartChapter());
    }

    /// <summary>The chapter of the level last chosen when it is open, else the newest open chapter.</summary>
    int StartChapter()
    {
        int current = PositionOf(Prefs.GetInt(Keys.LevelID(vehicleType)));
        if (current >= 0 && current < temp) return Career.ChapterOf(current);
        int newest = 0;
        for (int c = 0; c < ChapterCount; c++) if (Career.ChapterOpen(c, temp)) newest = c;
        return newest;
    }

    protected override void Update()
    {
        if (App.Ui.ModalOpen || chapters.Count < 2 || (coveredBy != null && coveredBy.ActiveInHierarchy)) return;
        if (Input.GetKeyDown(Key.PageDown) || Input.GetGamepadButtonDown(GamepadButton.RightBumper)) NextChapter();
        else if (Input.GetKeyDown(Key.PageUp) || Input.GetGamepadButtonDown(GamepadButton.LeftBumper)) PrevChapter();
    }

    public void NextChapter() => ShowChapter(Chapter + 1);
    public void PrevChapter() => ShowChapter(Chapter - 1);

    /// <summary>Shows one chapter's page, its heading and its star count; out of range, the nearest chapter.</summary>
    public void ShowChapter(int chapter)
    {
        Chapter = Math.Clamp(chapter, 0, ChapterCount - 1);
        for (int c = 0; c < chapters.Count; c++) chapters[c].SetActive(c == Chapter);
        if (Chapter < titles.Length)
        {
            if (chapterTitle != null) chapterTitle.Value = titles[Chapter];
            if (chapterStars != null) chapterStars.Value = starCounts[Chapter];
            if (chapterNote != null) chapterNote.Value = notes[Chapter];
        }
        for (int c = 0; c < chapterDots.Count; c++)
            chapterDots[c].Color = c == Chapter ? DotLit : Career.ChapterOpen(c, temp) ? DotOpen : DotShut;
        prevChapter?.SetActive(Chapter > 0);
        nextChapter?.SetActive(Chapter < ChapterCount - 1);
    }

    int KeyOf(int position) => position < levels.Count ? levels[position].Key : position;

    int PositionOf(int key)
    {
        if (levels.Count == 0) return key;
        for (int i = 0; i < levels.Count; i++) if (levels[i].Key == key) return i;
        return -1;
    }

    /// <summary>"mm:ss" from the level's stored best minutes and seconds.</summary>
    public string BestTimeText(int level) => BestRecord.Clock(BestRecord.Seconds(Prefs, vehicleType, level));

    /// <summary>The best grade reached on the level, in capitals, or "" when it was never parked.</summary>
    public string BestGradeText(int level) => BestRecord.Grade(Prefs, Keys.BestGrade(vehicleType, level)) switch
    {
        3 => "PERFECT",
        2 => "GOOD",
        1 => "PARKED",
        _ => "",
    };

    /// <summary>Level button <paramref name="id"/>: the level at that place in the career, when it is open.</summary>
    public void LoadLevel(int id)
    {
        if (id < 0 || id >= temp) return;
        if (levels.Count > 0 && id >= levels.Count) return;
        Prefs.SetInt(Keys.LevelID(vehicleType), KeyOf(id));
        LevelChoice.Of(App).Choose(null, id < levelTimes.Count ? levelTimes[id] : 3, id < levelVehicles.Count ? levelVehicles[id] : null);
        CarSelectMenu?.SetActive(true);
        LevelSelectMenu?.SetActive(false);
    }

    public void SetNightMode() => SaveNightMode();

    public void SaveNightMode() => StartCoroutine(ToggleSave.Later(Prefs, nightMode, Keys.NightMode));
}
