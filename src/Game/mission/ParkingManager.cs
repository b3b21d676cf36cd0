using System.Collections;
using Curbside.Engine.Audio;
using Curbside.Engine.Core;
using Curbside.Engine.Rendering;
using Curbside.Engine.UI;
using Curbside.Game.State;

namespace Curbside.Game.Mission;

/// <summary>
/// Decides the parking mission: the spot turns green while both sensors hold the vehicle, and one
/// unbroken second of game time there awards the coins, opens the class's next level, opens the success
/// menu, stops the engine and freezes the vehicle. The mission can only succeed here; failures belong
/// to the out-of-bounds trigger and the cargo and fuel rules.
/// </summary>
public sealed class ParkingManager : Behaviour
{
    public bool t1, t2, t3, t0;
    public bool tFront;
    public bool tBack;
    public SceneObject? FinishMenu;
    public int CollisionScore0 = 3;
    public bool isFinish;
    public bool FinisheD;
    public bool Score;
    public Text? CountDownText;
    public Text? FinishScoreText;
    public MeshRenderer? ParkRenderer;
    public SceneObject? star1, star2, star3;
    public AudioClip? clipSucces;
    public AudioSource? As;
    public SceneObject? TimeDownMenu;
    public VehicleType vType;
    /// <summary>The level's rules of the park: the way into the bay, the touches allowed (-1: any), the seconds allowed (0: no limit).</summary>
    public EntryRule entryRule = EntryRule.Either;
    public int maxTouches = -1;
    public float timeLimit;
    /// <summary>A player's own level: it pays its award and opens nothing.</summary>
    public bool playerLevel;

    /// <summary>Seconds of game time a vehicle must stay inside both sensors.</summary>
    public const float HoldSeconds = 1f;

    static readonly Color Holding = new(0, 1, 0, 1);
    static readonly Color Outside = new(1, 1, 1, 1);

    Coroutine? holdCheck;
    float holdStarted;

    /// <summary>Share of the hold done, 0..1, for the spot's ring (1 once parked).</summary>
    public float HoldProgress => Score ? 1f : holdCheck == null ? 0f : Math.Clamp((Time.time - holdStarted) / HoldSeconds, 0f, 1f);

    protected override void Start()
    {
        TimeDownMenu?.SetActive(false);
        if (CountDownText != null) CountDownText.Value = "3";
        As = Owner.Add<AudioSource>(a => { a.SpatialBlend = 0; a.PlayOnAwake = false; a.Loop = false; });
    }

    protected override void Update()
    {
        if (FinisheD) return;
        if (tFront && tBack)
        {
            if (holdCheck == null || holdCheck.IsDone) CheckTimeToFinisheD();
            isFinish = true;
            SetSpotColour(Holding);
        }
        else
        {
            if (holdCheck != null) { StopCoroutine(holdCheck); holdCheck = null; }
            isFinish = false;
            SetSpotColour(Outside);
        }
    }

    void SetSpotColour(Color c)
    {
        if (ParkRenderer == null) return;
        var m = ParkRenderer.Material;
        if (m.Color != c) m.Color = c;
    }

    public void CheckTimeToFinisheD()
    {
        holdStarted = Time.time;
        holdCheck = StartCoroutine(HoldCheck());
    }

    IEnumerator HoldCheck()
    {
        yield return new WaitForSeconds(HoldSeconds);
        holdCheck = null;
        if (isFinish && !Score) Succeed();
    }

    void Succeed()
    {
        FinisheD = true;
        Score = true;
        CoinBalance.Add(Prefs, CollisionScore0);
        if (FinishScoreText != null) FinishScoreText.Value = "Awarded Coins : " + CollisionScore0;
        star3?.SetActive(true);
        if (As != null) { As.Clip = clipSucces; As.Play(); }
        int level = Prefs.GetInt(Keys.LevelID(vType));
        int count = Prefs.GetInt(Keys.LevelNum(vType));
        if (!playerLevel && level + 1 == count) Prefs.SetInt(Keys.LevelNum(vType), count + 1);
        FinishMenu?.SetActive(true);
        PlayerVehicle.StopEngine(World);
        PlayerVehicle.Freeze(FindWithTag(Tags.Player));
    }
}
