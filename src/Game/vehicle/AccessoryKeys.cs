using Curbside.Engine.Core;
using Curbside.Game.Controls;
using Curbside.Game.Kit;

namespace Curbside.Game.Vehicle;

/// <summary>
/// The horn and lights by key or pad, as the on-screen horn and lights buttons do: the horn sounds
/// while its binding is held, the lights switch on each press. The parking aids' bindings switch each
/// aid over, as its switch on the settings screen does.
/// </summary>
public sealed class AccessoryKeys : Behaviour
{
    public LightsOn? lights;
    bool hornDown;

    protected override void Update()
    {
        var app = App;
        var player = VehicleKit.ActivePlayer(World);
        bool horn = PlayerControls.Held(app, GameAction.Horn);
        if (horn != hornDown)
        {
            hornDown = horn;
            var h = player?.Owner.GetComponentInChildren<VehicleHorn>();
            if (h != null) { if (horn) h.HornOn(); else h.HornOff(); }
        }
        foreach (var aid in ParkingAids.All)
            if (PlayerControls.Pressed(app, aid.Action)) aid.Toggle(Prefs);
        if (lights != null && PlayerControls.Pressed(app, GameAction.Lights))
        {
            bool on = player?.Owner.GetComponent<CarController>()?.nightLights?.ActiveSelf ?? false;
            if (on) lights.Lightsoff(); else lights.Lightson();
        }
    }
}
