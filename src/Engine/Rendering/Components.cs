using System.Numerics;
using Curbside.Engine.Core;

namespace Curbside.Engine.Rendering;

/// <summary>Draws a mesh with a material at its object's world pose.</summary>
public class MeshRenderer : Component
{
    Material? own;
    Material shared = new();

    public Mesh? Mesh { get; set; }
    public bool Enabled { get; set; } = true;
    public bool CastShadows { get; set; } = true;

    /// <summary>The material as set on the object; shared with every renderer given the same one.</summary>
    public Material SharedMaterial { get => shared; set { shared = value; own = null; } }

    /// <summary>This renderer's own copy of its material, made on first use so changes touch no other object.</summary>
    public Material Material
    {
        get => own ??= shared.Clone(shared.Name + " (Instance)");
        set { shared = value; own = value; }
    }

    /// <summary>The material drawn: the own copy if one was made, otherwise the shared one.</summary>
    public Material DrawnMaterial => own ?? shared;
    public bool IsVisible => Enabled && !IsDestroyed && Owner.ActiveInHierarchy && Mesh != null;
}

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

public enum LightType { Directional, Point }

/// <summary>A light. The scene's first directional light is the sun and casts the shadows.</summary>
public sealed class Light : Component
{
    public LightType Type { get; set; } = LightType.Directional;
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;
    /// <summary>Reach of a point light in metres.</summary>
    public float Range { get; set; } = 10f;
    public bool Enabled { get; set; } = true;
    public bool IsLit => Enabled && !IsDestroyed && Owner.ActiveInHierarchy;
}

/// <summary>A scene's sky, ambient light and fog.</summary>
public sealed class SceneEnvironment
{
    public Color Sky { get; set; } = Color.Bytes(140, 190, 235);
    /// <summary>Horizon colour of the sky gradient.</summary>
    public Color Horizon { get; set; } = Color.Bytes(215, 230, 240);
    public Color Ambient { get; set; } = new(0.35f, 0.37f, 0.42f);
    public Color Fog { get; set; } = Color.Bytes(200, 215, 230);
    /// <summary>Distance at which fog is complete; 0 for none.</summary>
    public float FogDistance { get; set; }
    /// <summary>A full-screen tint over the drawn scene (colour grading); alpha 0 for none.</summary>
    public Color Grade { get; set; } = Color.Clear;
}

/// <summary>Named animation states with cross-fades and flags, for menu and vehicle cues.</summary>
public sealed class Animator : Component
{
    readonly Dictionary<string, bool> flags = new();
    public string State { get; private set; } = "Idle";
    public float TransitionSeconds { get; private set; }
    public void CrossFade(string state, float seconds) { State = state; TransitionSeconds = seconds; }
    public void Play(string state) => CrossFade(state, 0);
    public void SetBool(string name, bool value) => flags[name] = value;
    public bool GetBool(string name) => flags.TryGetValue(name, out var v) && v;
}
