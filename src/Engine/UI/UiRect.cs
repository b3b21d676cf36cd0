using System.Numerics;

namespace Curbside.Engine.UI;

/// <summary>A rectangle in canvas units (the 1280 x 720 reference), top-left origin, y down.</summary>
public readonly record struct UiRect(float X, float Y, float W, float H)
{
    public Vector2 Centre => new(X + W / 2, Y + H / 2);
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + W && p.Y >= Y && p.Y <= Y + H;
}
