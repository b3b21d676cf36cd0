using System.Numerics;

namespace Curbside.Engine.Rendering;

/// <summary>
/// How a surface is drawn: a main colour, an optional main texture, a shader chosen by name and named
/// vector properties the shader reads (a water scroll speed, a wind direction).
/// Shaders the desktop renderer knows: "Standard" (lit), "Mobile/Diffuse" (plain lit diffuse),
/// "Unlit" (colour and texture only), "Water" (scrolling, shimmering surface), "Transparent" (alpha blended, lit),
/// "Additive" (unlit glow added over what lies behind, weighted by alpha: pools of lamp light).
/// </summary>
public sealed class Material
{
    readonly Dictionary<string, Vector4> vectors = new(StringComparer.Ordinal);

    public Material(string shader = "Standard", Color? color = null, string name = "")
    {
        this.shader = shader;
        this.color = color ?? Color.White;
        this.name = name;
    }

    string name, shader;
    Color color, emission = Color.Black;
    Texture? mainTexture;
    Vector2 textureScale = Vector2.One, textureOffset;
    float glossiness = 0.2f;
    int depthPush;

    public string Name { get => name; set => name = Changing(value); }
    public string Shader { get => shader; set => shader = Changing(value); }
    public Color Color { get => color; set => color = Changing(value); }
    public Texture? MainTexture { get => mainTexture; set => mainTexture = Changing(value); }
    /// <summary>Texture repeats over the surface (u, v).</summary>
    public Vector2 TextureScale { get => textureScale; set => textureScale = Changing(value); }
    public Vector2 TextureOffset { get => textureOffset; set => textureOffset = Changing(value); }
    /// <summary>0 = matte, 1 = glossy; the lit shaders add a highlight from it.</summary>
    public float Glossiness { get => glossiness; set => glossiness = Changing(value); }
    /// <summary>Light the surface gives off by itself (lamps, screens).</summary>
    public Color Emission { get => emission; set => emission = Changing(value); }
    /// <summary>
    /// Steps of depth this surface is drawn behind where it lies (0: none): for flat ground sheets laid over
    /// one another a few millimetres apart (grass under asphalt), which a depth buffer cannot keep apart
    /// far from the camera. A sheet pushed further back never shows through one pushed less, at any distance.
    /// </summary>
    public int DepthPush { get => depthPush; set => depthPush = Changing(value); }

    /// <summary>
    /// A frozen material can no longer be changed: what a static shares between every game in the process
    /// (a vehicle's trim, a fuel pump) is frozen, so no game can repaint another's. <see cref="Clone"/> gives
    /// a changeable copy.
    /// </summary>
    public bool IsFrozen { get; private set; }

    /// <summary>Freezes this material (see <see cref="IsFrozen"/>) and returns it.</summary>
    public Material Freeze()
    {
        IsFrozen = true;
        return this;
    }

    T Changing<T>(T value)
    {
        if (IsFrozen) throw new InvalidOperationException($"The material '{name}' is shared by every game and frozen; change a Clone of it.");
        return value;
    }

    public void SetVector(string name, Vector4 value) => vectors[name] = Changing(value);
    /// <summary>Sets a vector property by the identifier <see cref="PropertyToID"/> gave for its name.</summary>
    public void SetVector(int propertyId, Vector4 value) => vectors[PropertyName(propertyId)] = Changing(value);
    public Vector4 GetVector(int propertyId) => GetVector(PropertyName(propertyId));
    public Vector4 GetVector(string name) => vectors.TryGetValue(name, out var v) ? v : default;
    public bool HasVector(string name) => vectors.ContainsKey(name);

    public Material Clone(string? name = null)
    {
        var m = new Material(Shader, Color, name ?? Name)
        {
            MainTexture = MainTexture, TextureScale = TextureScale, TextureOffset = TextureOffset,
            Glossiness = Glossiness, Emission = Emission, DepthPush = DepthPush,
        };
        foreach (var kv in vectors) m.vectors[kv.Key] = kv.Value;
        return m;
    }

    static readonly Dictionary<string, int> propertyIds = new(StringComparer.Ordinal);
    static readonly List<string> propertyNames = new();

    /// <summary>
    /// A stable number for a shader property name, the same for the whole run, so code that sets a
    /// property every frame looks the name up once.
    /// </summary>
    public static int PropertyToID(string name)
    {
        lock (propertyIds)
        {
            if (propertyIds.TryGetValue(name, out var id)) return id;
            id = propertyNames.Count;
            propertyNames.Add(name);
            propertyIds[name] = id;
            return id;
        }
    }

    static string PropertyName(int id)
    {
        lock (propertyIds)
        {
            if ((uint)id >= (uint)propertyNames.Count) throw new ArgumentOutOfRangeException(nameof(id), id, "Not a shader property identifier; get one from Material.PropertyToID.");
            return propertyNames[id];
        }
    }

    public bool IsTransparent => Shader == "Transparent" || Shader == "Additive" || Color.a < 0.999f;
}
