using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Game.Menus;
using Curbside.Game.Ui;

namespace Curbside.Game.Content;

/// <summary>The strip that says progress cannot be saved: made with the first scene and kept over every scene of the run.</summary>
public static class SaveTroubleRig
{
    sealed class Made { }

    public static void Ensure(Scene s)
    {
        if (s.App.Services.Find<Made>() != null) return;
        s.App.Services.Set(new Made());
        // Over every other canvas: the player must see it in a menu, a garage or a level alike.
        var ui = UiKit.Canvas(s, "Save Trouble Canvas", 1000);
        var toast = UiKit.Toast(ui, "Save Trouble", new Vector2(0.5f, 0), new Vector2(0, 110), 1000);
        ui.Add<SaveTrouble>(t => t.Say = toast);
        s.World.KeepAcrossLoads(ui);
    }
}
