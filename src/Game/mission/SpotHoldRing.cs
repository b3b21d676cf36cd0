using Curbside.Engine.Core;
using Curbside.Engine.UI;

namespace Curbside.Game.Mission;

/// <summary>The HUD ring that fills over the hold second, so the player sees the spot has the vehicle.</summary>
public sealed class SpotHoldRing : Behaviour
{
    public Image? ring;
    public SceneObject? shownWhileHolding;
    /// <summary>The level's controllers; the one whose level is shown drives the ring.</summary>
    public List<ParkingManager> managers = new();

    protected override void Update()
    {
        float p = 0;
        for (int i = 0; i < managers.Count; i++)
            if (managers[i].IsActiveAndEnabled) { p = managers[i].HoldProgress; break; }
        if (ring != null) ring.FillAmount = p;
        shownWhileHolding?.SetActive(p > 0 && p < 1);
    }
}
