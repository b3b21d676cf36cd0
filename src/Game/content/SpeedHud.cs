/*
 * Lays out a small panel on the level's canvas and gives its changing parts, the speed text, gear
 * text and bar, to a SpeedGauge on the same panel. What is set here is only the starting display:
 * speed 0, gear N and an empty bar.
 */
using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Rendering;
using Curbside.Engine.UI;
using Curbside.Game.Vehicle;

using Curbside.Game.Ui;

namespace Curbside.Game.Content;

/// <summary>The level HUD's speed and gear box, under the fuel gauge on the left.</summary>
public static class SpeedHud
{
    public static SpeedGauge Build(SceneObject canvas)
    {
        var box = UiKit.Panel_(canvas, "Speed Box", new Vector2(0, 0), new Vector2(24, 158), new Vector2(250, 64), Color.Bytes(10, 20, 40, 190), 20);
        var speed = UiKit.Label(box, "Speed Value", "0", new Vector2(0, 0.5f), new Vector2(14, -4), new Vector2(90, 48), 38, UiKit.TextLight, TextAnchor.MiddleRight, bold: true);
        UiKit.Label(box, "Speed Unit", "km/h", new Vector2(0, 0.5f), new Vector2(110, 2), new Vector2(60, 30), 18, UiKit.TextMuted, TextAnchor.MiddleLeft);
        var gearBox = UiKit.Panel_(box, "Gear Box", new Vector2(1, 0.5f), new Vector2(-10, 0), new Vector2(52, 48), UiKit.PanelLight, 12);
        var gear = UiKit.Label(gearBox, "Gear Value", "N", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(52, 48), 30, UiKit.Accent, bold: true);
        // Parented to the box, so it moves and hides with it; the canvas only supplies the world.
        // It runs from 14 to 174, under the number and its unit.
        var barObj = canvas.World.Create("Speed Bar", box);
        barObj.Add<RectTransform>().At(new Vector2(0, 1), new Vector2(14, -8), new Vector2(160, 5), new Vector2(0, 1));
        // Horizontal filling lets FillAmount alone set the visible length, without resizing the
        // rectangle.
        var bar = barObj.Add<Image>(i => { i.Color = UiKit.Accent; i.FillMethod = FillMethod.Horizontal; i.FillAmount = 0; i.RaycastTarget = false; i.CornerRadius = 2; });
        return box.Add<SpeedGauge>(g => { g.speedText = speed; g.gearText = gear; g.bar = bar; });
    }
}
