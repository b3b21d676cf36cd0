using System.Globalization;
using Curbside.Engine.Core;
using Curbside.Engine.UI;
using Curbside.Game.State;

namespace Curbside.Game.Menus;

/// <summary>
/// The garage's level panel for one vehicle class: opens the locks of the open levels, shows each
/// level's best time, keeps the night-mode switch, and takes an open level on to the vehicle panel.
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

    protected override void Start()
    {
        temp = Prefs.GetInt(Keys.LevelNum(vehicleType));
        // The count runs one past the last level once every level is finished: only existing locks open.
        for (int i = 0; i < temp && i < Locks.Count; i++) Locks[i].SetActive(false);
        nightMode?.SetIsOnWithoutNotify(Prefs.GetInt(Keys.NightMode) == Keys.Yes);
        for (int i = 0; i < bestTime.Count; i++) bestTime[i].Value = BestTimeText(i);
        for (int i = 0; i < bestGrade.Count; i++) bestGrade[i].Value = BestGradeText(i);
    }

    /// <summary>"mm:ss" from the level's stored best minutes and seconds.</summary>
    public string BestTimeText(int level)
    {
        float m = Prefs.GetFloat(Keys.Minutes(vehicleType, level));
        float s = Prefs.GetFloat(Keys.Seconds(vehicleType, level));
        var inv = CultureInfo.InvariantCulture;
        string mins = (m < 10 ? "0" : "") + m.ToString(inv);
        string secs = (s < 10 ? "0" : "") + MathF.Floor(s).ToString(inv);
        return mins + ":" + secs;
    }

    /// <summary>The best grade reached on the level, in capitals, or "" when it was never parked.</summary>
    public string BestGradeText(int level) => Prefs.GetInt(Keys.BestGrade(vehicleType, level)) switch
    {
        3 => "PERFECT",
        2 => "GOOD",
        1 => "PARKED",
        _ => "",
    };

    public void LoadLevel(int id)
    {
        if (id < 0 || id >= temp) return;
        Prefs.SetInt(Keys.LevelID(vehicleType), id);
        LevelChoice.Of(App).Choose(null, id < levelTimes.Count ? levelTimes[id] : 3, id < levelVehicles.Count ? levelVehicles[id] : null);
        CarSelectMenu?.SetActive(true);
        LevelSelectMenu?.SetActive(false);
    }

    public void SetNightMode() => SaveNightMode();

    public void SaveNightMode() => StartCoroutine(ToggleSave.Later(Prefs, nightMode, Keys.NightMode));
}
