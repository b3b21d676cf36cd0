using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Rendering;
using Curbside.Engine.UI;
using Curbside.Game.State;
using Curbside.Game.Ui;
using Curbside.Game.Vehicle;

namespace Curbside.Game.Content;

/// <summary>What a level shows of the career: its introduction, and the gold time beside the clock.</summary>
static class CareerHud
{
    /// <summary>The gold time in a small panel right of the clock's; it goes when the clock's panel does.</summary>
    public static Text GoldBesideClock(SceneObject clockPanel)
    {
        var box = UiKit.Panel_(clockPanel, "Gold Time", new Vector2(1, 0.5f), new Vector2(10, 0), new Vector2(150, 46), Color.Bytes(10, 20, 40, 190), 12);
        UiKit.Rect(box).Pivot = new Vector2(0, 0.5f);
        var star = clockPanel.World.Create("Gold Time Star", box);
        star.Add<RectTransform>().At(new Vector2(0, 0.5f), new Vector2(10, 0), new Vector2(26, 26), new Vector2(0, 0.5f));
        star.Add<Image>(i => { i.Icon = "star"; i.Color = UiKit.Accent; i.RaycastTarget = false; });
        var text = UiKit.Label(box, "Gold Time Text", "--:--", new Vector2(1, 0.5f), new Vector2(-10, 0), new Vector2(104, 40), 22, UiKit.Accent, TextAnchor.MiddleRight, bold: true);
        text.Wrap = false;
        return text;
    }

    /// <summary>
    /// The level's introduction: the camera's glide from the bay to the vehicle, over a panel with the
    /// level's title, its rule and its gold time.
    /// </summary>
    public static LevelIntro Intro(SceneObject ui, SmoothFollow follow, Transform spot, LevelLayout level, CareerLevel? career)
    {
        var panel = UiKit.Panel_(ui, "Level Intro", new Vector2(0.5f, 0), new Vector2(0, 136), new Vector2(660, 176), Color.Bytes(10, 20, 40, 175), 18);
        panel.GetComponent<Image>()!.RaycastTarget = false;
        UiKit.Label(panel, "Intro Title", level.Title.ToUpperInvariant(), new Vector2(0.5f, 0), new Vector2(0, 14), new Vector2(620, 52), 40, UiKit.TextLight, bold: true);
        string rule = CareerList.RuleOf(level);
        UiKit.Label(panel, "Intro Rule", rule.Length > 0 ? rule.ToUpperInvariant() : "PARK IN THE BAY AND HOLD FOR A SECOND", new Vector2(0.5f, 0), new Vector2(0, 70), new Vector2(620, 34), 24, UiKit.TextMuted, bold: true);
        float gold = career != null ? Career.GoldSeconds(career) : 0;
        UiKit.Label(panel, "Intro Gold", gold > 0 ? "GOLD TIME  " + Mission.ParkScore.Clock(gold) : "", new Vector2(0.5f, 0), new Vector2(0, 106), new Vector2(620, 34), 26, UiKit.Accent, bold: true);
        UiKit.Label(panel, "Intro Skip", "PRESS ANY KEY TO DRIVE", new Vector2(0.5f, 1), new Vector2(0, -8), new Vector2(620, 24), 16, UiKit.TextMuted, shadow: false);
        panel.SetActive(false);
        return ui.Add<LevelIntro>(i => { i.follow = follow; i.spot = spot; i.panel = panel; });
    }
}
