/*
 * Copies components one for one, with no scaling, axis flip or handedness change, so both
 * libraries must share units and axes; J goes to Jitter2, N comes back.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.LinearMath;

namespace Curbside.Engine.Physics;

/// <summary>Moves vectors and rotations between System.Numerics (the engine's) and Jitter2's types.</summary>
internal static class Conv
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JVector J(Vector3 v) => new(v.X, v.Y, v.Z);
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 N(in JVector v) => new(v.X, v.Y, v.Z);
    /// <summary>
    /// Nothing is normalised here: a non-unit rotation stays non-unit, so RelativePose normalises
    /// its product first.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JQuaternion J(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Quaternion N(in JQuaternion q) => new(q.X, q.Y, q.Z, q.W);
}
