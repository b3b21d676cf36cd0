using System.Numerics;
using Curbside.Engine.Core;

namespace Curbside.Engine.Rendering;

/// <summary>The view the scene is drawn from. Several cameras draw in order of <see cref="Depth"/>.</summary>
public sealed class Camera : Component
{
    public float FieldOfView { get; set; } = 60f;
    public float Near { get; set; } = 0.1f;
    public float Far { get; set; } = 600f;
    /// <summary>Width over height. 0 follows the window.</summary>
    public float Aspect { get; set; }
    public bool Enabled { get; set; } = true;
    public float Depth { get; set; }
    /// <summary>Part of the window drawn into, in 0..1 from the top-left (x, y, width, height).</summary>
    public Vector4 Viewport { get; set; } = new(0, 0, 1, 1);
    public bool Orthographic { get; set; }
    /// <summary>Half the view's height in metres when orthographic.</summary>
    public float OrthographicSize { get; set; } = 20f;
    /// <summary>Layers drawn (bit per layer); all by default.</summary>
    public int CullingMask { get; set; } = ~0;
    /// <summary>Clears to the sky colour (false: draws over what is there, as an overlay camera).</summary>
    public bool ClearToSky { get; set; } = true;
    /// <summary>A frame drawn around the viewport (the minimap's border); transparent for none.</summary>
    public Color BorderColor { get; set; } = Color.Clear;

    public bool IsDrawing => Enabled && !IsDestroyed && Owner.ActiveInHierarchy;

    /// <summary>The main camera: the lowest-depth enabled, shown camera that fills the window.</summary>
    public static Camera? Main(World world)
    {
        Camera? best = null;
        var all = world.Components<Camera>();
        for (int i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (!c.IsDrawing || c.Viewport.Z < 0.99f) continue;
            if (best == null || c.Depth < best.Depth) best = c;
        }
        return best;
    }

    /// <summary>Projects a world point to window pixels (top-left origin); Z is the distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world, int screenW, int screenH)
    {
        var local = Transform.InverseTransformDirection(world - Transform.Position);
        float vw = Viewport.Z * screenW, vh = Viewport.W * screenH;
        float aspect = Aspect > 0 ? Aspect : vw / MathF.Max(1, vh);
        float x, y;
        if (Orthographic) { x = local.X / (OrthographicSize * aspect); y = local.Y / OrthographicSize; }
        else
        {
            float t = MathF.Tan(FieldOfView * MathX.Deg2Rad / 2);
            x = local.X / (local.Z * t * aspect); y = local.Y / (local.Z * t);
        }
        return new Vector3(Viewport.X * screenW + (x + 1) / 2 * vw, Viewport.Y * screenH + (1 - y) / 2 * vh, local.Z);
    }
}
