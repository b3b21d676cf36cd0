using System.Collections.Immutable;
using Curbside.Engine.Core;
using Curbside.Engine.Rendering;
using Curbside.Game.State;

namespace Curbside.Game.Garage;

/// <summary>
/// Paints a vehicle's body in its stored colour when the vehicle is created, in the garage and in the
/// levels. Only palette indexes 0 to 7 are recognised; any other stored value leaves the body as built.
/// </summary>
public sealed class ColorLoader : Behaviour
{
    public ImmutableArray<Color> Colors = ImmutableArray<Color>.Empty;
    public Material? mat;
    /// <summary>The vehicle's own index within its class, as decimal text.</summary>
    public string CarID = "0";
    public VehicleType vehicleType = VehicleType.Car;

    protected override void Awake()
    {
        int value = Prefs.GetInt(Keys.Prefix(vehicleType) + "Color" + CarID);
        if (value < 0 || value > 7 || value >= Colors.Length || mat == null) return;
        mat.Color = Colors[value];
    }
}
