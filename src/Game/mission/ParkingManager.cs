using System.Collections;
using Curbside.Engine.Audio;
using Curbside.Engine.Core;
using Curbside.Engine.Rendering;
using Curbside.Engine.UI;
using Curbside.Game.State;

namespace Curbside.Game.Mission;

/// <summary>
/// Decides the parking mission: the spot turns green while both sensors hold the vehicle, and one
/// unbroken second of game time there, stopped and come in the way the level allows, awards the coins,
/// opens the class's next level, opens the success menu, stops the engine and freezes the vehicle.
/// A level that limits the touches or the time fails here when the player goes past the limit; the
/// other failures belong to the out-of-bounds trigger and the cargo and fuel rules.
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
    /// <summary>The spot's judge: the stop and entry rules and the refusal read its verdict.</summary>
    public SpotJudge? judge;
    /// <summary>The level's touch count, for the touch limit.</summary>
    public BumpCounter? bumps;
    /// <summary>The level's failure panel, opened when a limit is passed.</summary>
    public LevelFailedcollider? failure;
    /// <summary>The level failed on one of its limits; nothing more is judged.</summary>
    public bool Failed { get; private set; }
    /// <summary>Why the vehicle standing in the bay is not parked, as the latest frame saw it.</summary>
    public Refusal Refused { get; private set; }
    /// <summary>The judge's verdict the latest frame read.</summary>
    public SpotVerdict Seen { get; private set; }
    /// <summary>A player's own level: it pays its award and opens nothing.</summary>
    public bool playerLevel;

    /// <summary>Seconds of game time a vehicle must stay inside both sensors.</summary>
    public const float HoldSeconds = 1f;

    static readonly Color Holding = new(0, 1, 0, 1);
    static readonly Color Outside = new(1, 1, 1, 1);

    Coroutine? holdCheck;
    float holdStarted, startedAt;

    /// <summary>Share of the hold done, 0..1, for the spot's ring (1 once parked).</summary>
    public float HoldProgress => Score ? 1f : holdCheck == null ? 0f : Math.Clamp((Time.time - holdStarted) / HoldSeconds, 0f, 1f);

    protected override void Start()
    {
        TimeDownMenu?.SetActive(false);
        if (CountDownText != null) CountDownText.Value = "3";
        As = Owner.Add<AudioSource>(a => { a.SpatialBlend = 0; a.PlayOnAwake = false; a.Loop = false; });
        startedAt = Time.time;
    }

    protected override void Update()
    {
        if (FinisheD || Failed) return;
        if (CheckLimits()) return;
        bool holds = tFront && tBack;
        // The hold is of a stopped vehicle that came in the way the level allows: a step with the
        // vehicle moving anywhere in it breaks the hold, as leaving the bay does.
        bool parks = holds;
        Refused = Refusal.None;
        if (judge != null)
        {
            var v = judge.Verdict;
            Seen = v;
            bool moved = judge.TakeMoved();
            bool wayOk = WayAllowed(entryRule, v.Entered);
            parks = holds && wayOk && !moved && v.Stopped;
            if (v.InBay && v.Stopped && !parks)
                Refused = !holds ? (v.Over > judge.overLine ? Refusal.OverLine : Refusal.Turned) : !wayOk ? Refusal.WrongWay : Refusal.None;
        }
        if (parks)
        {
            if (holdCheck == null || holdCheck.IsDone) CheckTimeToFinisheD();
            isFinish = true;
        }
        else
        {
            if (holdCheck != null) { StopCoroutine(holdCheck); holdCheck = null; }
            isFinish = false;
        }
        SetSpotColour(holds ? Holding : Outside);
    }

    /// <summary>Whether a vehicle that came in nose first (+1), backing (-1) or unseen (0) meets the rule.</summary>
    public static bool WayAllowed(EntryRule rule, int entered) => rule switch
    {
        EntryRule.Forward => entered >= 0,
        EntryRule.Reverse => entered <= 0,
        _ => true,
    };

    /// <summary>Fails the level once the touches or the time pass the level's limits; true when it did.</summary>
    bool CheckLimits()
    {
        if (maxTouches >= 0 && bumps != null && bumps.Touches > maxTouches)
        {
            Fail("TOO MANY TOUCHES", maxTouches == 0
                ? "This level allows no touches."
                : "This level allows " + maxTouches + (maxTouches == 1 ? " touch." : " touches."));
            return true;
        }
        if (timeLimit > 0 && Time.time - startedAt > timeLimit)
        {
            Fail("OUT OF TIME", "Park within " + ParkScore.Clock(timeLimit)[..5] + ".");
            return true;
        }
        return false;
    }

    void Fail(string title, string reason)
    {
        Failed = true;
        isFinish = false;
        if (holdCheck != null) { StopCoroutine(holdCheck); holdCheck = null; }
        SetSpotColour(Outside);
        failure?.Fail(title, reason);
        if (failure == null) PlayerVehicle.Freeze(FindWithTag(Tags.Player), Kit.HoldReason.Failed);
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
        if (isFinish && !Score && !Failed) Succeed();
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
        PlayerVehicle.Freeze(FindWithTag(Tags.Player), Kit.HoldReason.Parked);
    }
}
