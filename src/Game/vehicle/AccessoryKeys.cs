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
    /// <summary>Says which aid a key switched, and to what.</summary>
    public Ui.Toast? say;
    bool hornDown;
    string[]? onText, offText;

    protected override void Awake()
    {
        onText = new string[ParkingAids.All.Length];
        offText = new string[ParkingAids.All.Length];
        for (int i = 0; i < onText.Length; i++)
        {
            onText[i] = ParkingAids.All[i].Label + ": ON";
            offText[i] = ParkingAids.All[i].Label + ": OFF";
        }
    }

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
        for (int i = 0; i < ParkingAids.All.Length; i++)
        {
            var aid = ParkingAids.All[i];
            if (!PlayerControls.Pressed(app, aid.Action)) continue;
            aid.Toggle(Prefs);
            if (say != null && onText != null) say.Show(aid.IsOn(Prefs) ? onText[i] : offText![i]);
        }
        if (lights != null && PlayerControls.Pressed(app, GameAction.Lights))
        {
            bool on = player?.Owner.GetComponent<CarController>()?.nightLights?.ActiveSelf ?? false;
            if (on) lights.Lightsoff(); else lights.Lightson();
        }
    }
}
