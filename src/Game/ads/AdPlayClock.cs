using Curbside.Engine.Core;
using Curbside.Game.AdSdk;

namespace Curbside.Game.Ads;

/// <summary>
/// Tells the ad network how much of the run is play: placed in every level, it counts the level's scaled
/// time, which stands still while the level is paused. Menus and garages have none, so they never count.
/// </summary>
public sealed class AdPlayClock : Behaviour
{
    AdNetwork? network;

    protected override void Awake() => network = AdNetwork.Of(App);

    protected override void Update() => network?.CountPlay();
}
