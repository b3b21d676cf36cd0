using System.Globalization;
using Curbside.Engine.Core;
using Curbside.Engine.UI;
using Curbside.Game.State;

namespace Curbside.Game.Cargo;

/// <summary>
/// Says on the success screen of a cargo run what was delivered: "6 BARRELS DELIVERED", or "5 OF 6 ..."
/// when pieces fell off on the way. Sits on the success menu, so it speaks when the menu first shows.
/// </summary>
public sealed class CargoDelivered : Behaviour
{
    /// <summary>The success menu's title, rewritten for the run.</summary>
    public Text? Title;
    public itemloader? Loads;
    public loadinside? Area;
    /// <summary>Names of the loads in the order of <see cref="itemloader.Levels"/>.</summary>
    public System.Collections.Immutable.ImmutableArray<string> LoadNames = System.Collections.Immutable.ImmutableArray<string>.Empty;

    public const float TitleSize = 36;

    protected override void Start()
    {
        // Every cargo level of the scene has one; only the level on show speaks.
        if (Title == null || Loads == null || !Loads.Owner.ActiveInHierarchy) return;
        int id = Prefs.GetInt(Keys.CargoLevelID);
        if (id < 0 || id >= Loads.Levels.Length || id >= LoadNames.Length || Loads.Levels[id] is not { } load) return;
        int pieces = 0;
        var parts = load.Transform.Children;
        for (int i = 0; i < parts.Count; i++) if (parts[i].Owner.Tag == Tags.Item) pieces++;
        int lost = Math.Clamp(Area?.itemsfallen ?? 0, 0, pieces);
        var inv = CultureInfo.InvariantCulture;
        string name = LoadNames[id].ToUpperInvariant();
        Title.Value = lost == 0
            ? pieces.ToString(inv) + " " + name + " DELIVERED"
            : (pieces - lost).ToString(inv) + " OF " + pieces.ToString(inv) + " " + name + " DELIVERED";
        Title.FontSize = TitleSize;
    }
}
