using Curbside.Engine.Core;
using Curbside.Engine.Physics;

namespace Curbside.Game.Mission;

/// <summary>Passes the vehicle's contacts on to the level's <see cref="BumpCounter"/>.</summary>
public sealed class BumpRelay : Behaviour
{
    public BumpCounter? counter;

    protected override void OnCollisionEnter(Collision collision) => counter?.Bump(collision, Owner);
}
