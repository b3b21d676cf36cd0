using Curbside.Engine.Core;
using Curbside.Engine.UI;
using Curbside.Game.State;

namespace Curbside.Game.Garage;

/// <summary>Shows the name of the garage's vehicle on show, following the class's current vehicle index.</summary>
public sealed class VehicleNameLabel : Behaviour
{
    public VehicleType vType;
    /// <summary>Vehicle names by vehicle index.</summary>
    public string[] names = Array.Empty<string>();
    public Text? label;

    int shown = -1;

    protected override void Update()
    {
        if (label == null) return;
        int id = Prefs.GetInt(Keys.ID(vType));
        if (id == shown) return;
        shown = id;
        label.Value = id >= 0 && id < names.Length ? names[id] : "";
    }
}
