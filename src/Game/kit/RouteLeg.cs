using System.Numerics;

namespace Curbside.Game.Kit;

/// <summary>
/// One leg of a planned drive for the <see cref="Autopilot"/>: where to go (flat; y is ignored), which way
/// the nose points on arrival, forwards or backing, metres per second on the way, and how close counts as there.
/// </summary>
public readonly record struct RouteLeg(Vector3 Position, Vector3 Forward, bool Reverse, float Speed, float Radius)
{
    /// <summary>Hands this leg to <paramref name="pilot"/>.</summary>
    public void Give(Autopilot pilot)
    {
        pilot.CruiseSpeed = Speed;
        pilot.ArriveDistance = Radius;
        pilot.DriveTo(Position, Forward, Reverse);
    }
}
