using System.Numerics;
using Curbside.Engine.Core;

using Curbside.Game.State;

namespace Curbside.Game.Vehicle;

/// <summary>An object that glides towards the player's vehicle, picking up a newly spawned one within a frame.</summary>
public sealed class SmoothFollow1 : Behaviour
{
    public Vector3 Target;
    /// <summary>Share of the remaining gap closed per second (clamped per frame).</summary>
    public float speed = 2f;

    protected override void Update()
    {
        var vehicle = FindWithTag(Tags.Player);
        if (vehicle == null) return;
        Target = vehicle.Transform.Position;
        float t = speed * Time.deltaTime;
        var p = Transform.Position;
        Transform.Position = new Vector3(MathX.Lerp(p.X, Target.X, t), MathX.Lerp(p.Y, Target.Y, t), MathX.Lerp(p.Z, Target.Z, t));
    }
}
