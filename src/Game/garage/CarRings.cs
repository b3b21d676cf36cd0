using Curbside.Engine.Core;
using Curbside.Engine.Storage;
using Curbside.Game.State;

namespace Curbside.Game.Garage;

/// <summary>
/// The four rim sets of a car (element k of each set is the rim of wheel k). When the car is created it
/// shows the set fitted to the garage's current car and hides the other three.
/// </summary>
public sealed class CarRings : Behaviour
{
    public SceneObject[] rings_0 = Array.Empty<SceneObject>();
    public SceneObject[] rings_1 = Array.Empty<SceneObject>();
    public SceneObject[] rings_2 = Array.Empty<SceneObject>();
    public SceneObject[] rings_3 = Array.Empty<SceneObject>();
    /// <summary>The car index the rims were loaded for (from the store, not from the template).</summary>
    public int carID;

    protected override void Awake()
    {
        carID = Prefs.GetInt(Keys.ID(VehicleType.Car));
        ShowFitted(carID);
    }

    /// <summary>Shows the rim set stored as fitted to car <paramref name="car"/>; a style outside 0 to 3 changes nothing.</summary>
    public void ShowFitted(int car)
    {
        int style = Prefs.GetInt(Keys.RingID(car));
        var chosen = Set(style);
        if (chosen == null) return;
        for (int k = 0; k < chosen.Length; k++)
        {
            for (int s = 0; s < 4; s++)
            {
                var set = Set(s)!;
                if (set != chosen && k < set.Length) set[k]?.SetActive(false);
            }
            chosen[k]?.SetActive(true);
        }
    }

    SceneObject[]? Set(int style) => style switch { 0 => rings_0, 1 => rings_1, 2 => rings_2, 3 => rings_3, _ => null };
}
