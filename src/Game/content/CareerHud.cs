using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Rendering;
using Curbside.Engine.UI;
using Curbside.Game.Ui;

namespace Curbside.Game.Content;

/// <summary>What a level shows of the career: the gold time beside the clock and on the success menu.</summary>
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
}
