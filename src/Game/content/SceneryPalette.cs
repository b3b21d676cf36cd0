using System.Collections.Immutable;
using Curbside.Engine.Rendering;

namespace Curbside.Game.Content;

/// <summary>
/// The scenery's colours and procedural textures. Textures are made once per run and shared (they never
/// change); materials are made per scene, because night lighting changes their glow.
/// </summary>
public static class SceneryPalette
{
    public static readonly Color Asphalt = Color.Bytes(92, 90, 88);
    public static readonly Color LotAsphalt = Color.Bytes(104, 101, 98);
    public static readonly Color PaintWhite = Color.Bytes(244, 244, 238);
    public static readonly Color PaintYellow = Color.Bytes(248, 198, 46);
    public static readonly Color Concrete = Color.Bytes(190, 186, 178);
    public static readonly Color KerbRed = Color.Bytes(200, 64, 52);
    public static readonly Color Grass = Color.Bytes(102, 150, 78);
    public static readonly Color Metal = Color.Bytes(84, 90, 98);
    public static readonly Color Trunk = Color.Bytes(116, 84, 58);
    public static readonly Color Leaves = Color.Bytes(82, 146, 72);
    public static readonly Color Conifer = Color.Bytes(52, 112, 74);
    public static readonly Color Glass = Color.Bytes(62, 88, 116);
    public static readonly Color WindowLight = Color.Bytes(255, 214, 140);
    public static readonly Color LampLight = Color.Bytes(255, 222, 160);
    public static readonly Color Roof = Color.Bytes(112, 110, 116);
    public static readonly Color Trim = Color.Bytes(236, 234, 228);
    public static readonly Color Sea = Color.Bytes(40, 116, 170);
    public static readonly Color DeepSea = Color.Bytes(30, 84, 132);
    public static readonly Color Rubber = Color.Bytes(34, 34, 36);
    public static readonly Color Wood = Color.Bytes(150, 104, 66);
    public static readonly Color Hedge = Color.Bytes(66, 128, 64);

    /// <summary>Pastel facades, one per building style, each with its awning or door accent.</summary>
    public static readonly ImmutableArray<Color> Facades =
    [
        Color.Bytes(244, 214, 188), // peach
        Color.Bytes(198, 224, 208), // mint
        Color.Bytes(204, 214, 238), // powder blue
        Color.Bytes(242, 228, 168), // butter
        Color.Bytes(236, 198, 204), // rose
    ];
    public static readonly ImmutableArray<Color> Accents =
    [
        Color.Bytes(206, 88, 64), Color.Bytes(46, 128, 110), Color.Bytes(64, 96, 170), Color.Bytes(210, 150, 40), Color.Bytes(170, 70, 96),
    ];

    // ---- textures --------------------------------------------------------------------------

    static uint Hash(int x, int y, int seed)
    {
        unchecked
        {
            uint h = (uint)(x * 374761393 + y * 668265263 + seed * 982451653);
            h = (h ^ (h >> 13)) * 1274126177u;
            return h ^ (h >> 16);
        }
    }

    static float Rand(int x, int y, int seed) => (Hash(x, y, seed) & 0xFFFF) / 65535f;

    /// <summary>Value noise that tiles every <paramref name="period"/> lattice cells.</summary>
    static float Smooth(float x, float y, int period, int seed)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        fx = fx * fx * (3 - 2 * fx); fy = fy * fy * (3 - 2 * fy);
        int m(int v) => ((v % period) + period) % period;
        float a = Rand(m(x0), m(y0), seed), b = Rand(m(x0 + 1), m(y0), seed);
        float c = Rand(m(x0), m(y0 + 1), seed), d = Rand(m(x0 + 1), m(y0 + 1), seed);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    static Texture Clamped(this Texture t) { t.Repeat = false; return t; }

    static Color Grey(float v, float a = 1) => new(v, v, v, a);

    /// <summary>Asphalt grain: fine speckle over broad patches, near white so the material colour sets the tone.</summary>
    public static readonly Lazy<Texture> AsphaltGrain = new(() => Texture.Generate(128, 128, (x, y) =>
    {
        float broad = Smooth(x / 16f, y / 16f, 8, 1) * 0.10f;
        float fine = Rand(x, y, 2) * 0.16f;
        float stone = Rand(x, y, 3) > 0.965f ? 0.14f : 0f;
        return Grey(0.80f + broad + fine + stone);
    }, "Asphalt Grain"));

    public static readonly Lazy<Texture> GrassBlades = new(() => Texture.Generate(128, 128, (x, y) =>
    {
        float broad = Smooth(x / 21.33f, y / 21.33f, 6, 4);
        float blade = Rand(x, y / 3, 5) * 0.18f;
        float v = 0.78f + broad * 0.16f + blade;
        return new Color(v * 0.96f, v, v * 0.9f);
    }, "Grass Blades"));

    public static readonly Lazy<Texture> ConcreteGrain = new(() => Texture.Generate(64, 64, (x, y) =>
    {
        float v = 0.88f + Smooth(x / 8f, y / 8f, 8, 6) * 0.08f + Rand(x, y, 7) * 0.06f;
        // Expansion joints every tile edge.
        if (x == 0 || y == 0) v *= 0.82f;
        return Grey(v);
    }, "Concrete Grain"));

    /// <summary>Rendered plaster with a faint floor band along the bottom of each tile (one storey).</summary>
    public static readonly Lazy<Texture> Plaster = new(() => Texture.Generate(64, 64, (x, y) =>
    {
        float v = 0.92f + Smooth(x / 8f, y / 8f, 8, 8) * 0.05f + Rand(x, y, 9) * 0.03f;
        if (y >= 60) v *= 0.86f;
        return Grey(v);
    }, "Plaster"));

    /// <summary>Corrugated cladding for sheds and docks: vertical ribs.</summary>
    public static readonly Lazy<Texture> Cladding = new(() => Texture.Generate(64, 8, (x, y) =>
        Grey(0.82f + 0.16f * MathF.Abs(MathF.Sin(x * MathF.PI / 8f))), "Cladding"));

    /// <summary>A window in its frame: trim-coloured frame and mullion round a pane with a sky-bright streak.</summary>
    public static readonly Lazy<Texture> WindowPane = new(() => Texture.Generate(32, 32, (x, y) =>
    {
        if (x < 3 || x > 28 || y < 3 || y > 28 || x == 15 || x == 16) return Trim;
        float streak = (x + y) % 24 < 5 ? 0.22f : 0f;
        float k = 0.85f + streak + (1 - y / 32f) * 0.25f;
        return new Color(Glass.r * k, Glass.g * k, Glass.b * k);
    }, "Window Pane"));

    /// <summary>A soft round pool of light, opaque in the middle and clear at the rim.</summary>
    public static readonly Lazy<Texture> LightPool = new(() => Texture.Generate(64, 64, (x, y) =>
    {
        float dx = (x - 31.5f) / 31.5f, dy = (y - 31.5f) / 31.5f;
        float a = MathF.Max(0, 1 - MathF.Sqrt(dx * dx + dy * dy));
        return new Color(1, 1, 1, a * a);
    }, "Light Pool").Clamped());

    /// <summary>Roller door: horizontal slats.</summary>
    public static readonly Lazy<Texture> RollerDoor = new(() => Texture.Generate(8, 32, (x, y) => Grey(y % 4 == 0 ? 0.7f : 0.95f), "Roller Door"));

    /// <summary>Yellow and black hazard stripes on a dock edge.</summary>
    public static readonly Lazy<Texture> Hazard = new(() => Texture.Generate(32, 8, (x, y) =>
        ((x + y) / 8) % 2 == 0 ? new Color(0.98f, 0.78f, 0.12f) : new Color(0.1f, 0.1f, 0.1f), "Hazard"));

    /// <summary>Traffic cone bands down its height: orange tip, white bands, dark base.</summary>
    public static readonly Lazy<Texture> ConeBands = new(() => Texture.Generate(4, 32, (x, y) =>
    {
        float v = y / 32f;
        if (v > 0.93f) return new Color(0.12f, 0.12f, 0.13f);
        bool white = (v > 0.26f && v < 0.42f) || (v > 0.58f && v < 0.7f);
        return white ? new Color(0.97f, 0.97f, 0.95f) : new Color(0.98f, 0.42f, 0.10f);
    }, "Cone Bands").Clamped());

    /// <summary>Wave crests for the sea: soft streaks that the water shader scrolls two ways.</summary>
    public static readonly Lazy<Texture> Waves = new(() => Texture.Generate(128, 128, (x, y) =>
    {
        float n = Smooth(x / 16f, y / 5.33f, 8, 10) * 0.6f + Smooth(x / 8f, y / 8f, 16, 11) * 0.4f;
        float crest = MathF.Max(0, n - 0.62f) * 2.2f;
        return new Color(0.86f + crest, 0.92f + crest, 0.96f + crest);
    }, "Waves"));

}
