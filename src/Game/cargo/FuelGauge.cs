using Curbside.Engine.Core;
using Curbside.Engine.Rendering;
using Curbside.Engine.UI;
using Curbside.Game.Kit;

namespace Curbside.Game.Cargo;

/// <summary>The fuel gauge of the level HUD: a bar that empties with the player's tank and turns red near empty.</summary>
public sealed class FuelGauge : Behaviour
{
    /// <summary>The bar; its fill amount is the share of the tank left.</summary>
    public Image? Fill;
    /// <summary>Below this share of the tank the bar is drawn in <see cref="Low"/>.</summary>
    public float Reserve = 0.2f;
    public Color Full = Color.Bytes(72, 190, 96);
    public Color Low = Color.Bytes(226, 72, 62);

    protected override void Update()
    {
        if (Fill == null) return;
        var v = VehicleKit.ActivePlayer(World);
        if (v == null) return;
        float share = v.Capacity > 0 ? Math.Clamp(v.Level / v.Capacity, 0f, 1f) : 0f;
        Fill.FillAmount = share;
        Fill.Color = share < Reserve ? Low : Full;
    }
}
