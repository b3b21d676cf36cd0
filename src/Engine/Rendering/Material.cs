using System.Numerics;

namespace Curbside.Engine.Rendering;

/// <summary>
/// How a surface is drawn: a main colour, an optional main texture, a shader chosen by name and named
/// vector properties the shader reads (a water scroll speed, a wind direction).
/// Shaders the desktop renderer knows: "Standard" (lit), "Mobile/Diffuse" (plain lit diffuse),
/// "Unlit" (colour and texture only), "Water" (scrolling, shimmering surface), "Transparent" (alpha blended, lit).
/// </summary>
public sealed class Material
{
    readonly Dictionary<string, Vector4> vectors = new(StringComparer.Ordinal);

    public Material(string shader = "Standard", Color? color = null, string name = "")
    {
        Shader = shader;
        Color = color ?? Color.White;
        Name = name;
    }

    public string Name { get; set; }
    public string Shader { get; set; }
    public Color Color { get; set; }
    public Texture? MainTexture { get; set; }
    /// <summary>Texture repeats over the surface (u, v).</summary>
    public Vector2 TextureScale { get; set; } = Vector2.One;
    public Vector2 TextureOffset { get; set; }
    /// <summary>0 = matte, 1 = glossy; the lit shaders add a highlight from it.</summary>
    public float Glossiness { get; set; } = 0.2f;
    /// <summary>Light the surface gives off by itself (lamps, screens).</summary>
    public Color Emission { get; set; } = Color.Black;

    public void SetVector(string name, Vector4 value) => vectors[name] = value;
    public Vector4 GetVector(string name) => vectors.TryGetValue(name, out var v) ? v : default;
    public bool HasVector(string name) => vectors.ContainsKey(name);
    public IReadOnlyDictionary<string, Vector4> Vectors => vectors;

    public Material Clone(string? name = null)
    {
        var m = new Material(Shader, Color, name ?? Name)
        {
            MainTexture = MainTexture, TextureScale = TextureScale, TextureOffset = TextureOffset,
            Glossiness = Glossiness, Emission = Emission,
        };
        foreach (var kv in vectors) m.vectors[kv.Key] = kv.Value;
        return m;
    }

    public bool IsTransparent => Shader == "Transparent" || Color.a < 0.999f;
}
