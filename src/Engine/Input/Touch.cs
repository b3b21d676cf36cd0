/*
 * Touch snapshots that InputState rebuilds each frame, device touches first, mouse last.
 */
using System.Numerics;

namespace Curbside.Engine.Input;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);
