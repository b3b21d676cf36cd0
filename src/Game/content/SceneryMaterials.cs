using System.Numerics;
using Curbside.Engine.Rendering;
using P = Curbside.Game.Content.SceneryPalette;

namespace Curbside.Game.Content;

/// <summary>
/// One scene's scenery materials. Every batched piece uses one of these, so the number of them bounds
/// the scenery's draw calls. Some have a night look (lamp glass, lit windows, paint kept readable).
/// </summary>
public sealed class SceneryMaterials
{
    public readonly Material Asphalt, LotAsphalt, PaintWhite, PaintYellow, Concrete, KerbRed, Trim, Grass, Hedge;
    public readonly Material Metal, FenceMetal, Trunk, Leaves, Conifer, Window, LitWindow, Roof, Cladding, RollerDoor;
    public readonly Material Hazard, Rubber, Wood, SignRed, LampGlass, LightPool, ShelterGlass, Cone, Canal, Hills, Skyline, OpenSea;
    public readonly Material[] Facades, Accents;

    /// <summary>Materials whose pieces cast no shadow.</summary>
    public readonly List<Material> Shadowless = new();
    /// <summary>Materials drawn only after dark.</summary>
    public readonly HashSet<Material> NightOnly = new();
    /// <summary>The night colour and glow of the materials that change after dark.</summary>
    public readonly Dictionary<Material, (Color color, Color emission)> DayNight = new();

    static Material Lit(string name, Color c, Texture? tex = null, float gloss = 0.15f, float tile = 1) =>
        new("Standard", c, "Scenery " + name) { MainTexture = tex, Glossiness = gloss, TextureScale = new Vector2(tile, tile) };

    /// <param name="groundGrain">
    /// Texture the broad ground surfaces (asphalt, lawns). They fill most of the screen, and on the
    /// software renderer sampling a texture over them costs about a third of the frame, so the
    /// scenery asks for it only at the higher quality levels.
    /// </param>
    public SceneryMaterials(bool groundGrain = true)
    {
        // Plain ground takes the grain textures' average brightness so both looks match.
        float plain = groundGrain ? 1f : 0.86f;
        Asphalt = Lit("Asphalt", P.Asphalt * plain, groundGrain ? P.AsphaltGrain.Value : null, 0.08f);
        LotAsphalt = Lit("Lot Asphalt", P.LotAsphalt * plain, groundGrain ? P.AsphaltGrain.Value : null, 0.08f);
        PaintWhite = Lit("Paint White", P.PaintWhite, gloss: 0.3f);
        PaintYellow = Lit("Paint Yellow", P.PaintYellow, gloss: 0.3f);
        Concrete = Lit("Concrete", P.Concrete, P.ConcreteGrain.Value, 0.1f);
        KerbRed = Lit("Kerb Red", P.KerbRed, gloss: 0.1f);
        Trim = Lit("Trim", P.Trim, gloss: 0.2f);
        Grass = Lit("Grass", P.Grass * plain, groundGrain ? P.GrassBlades.Value : null, 0.02f);
        Hedge = Lit("Hedge", P.Hedge, P.GrassBlades.Value, 0.02f);
        Metal = Lit("Metal", P.Metal, gloss: 0.5f);
        FenceMetal = Lit("Fence", Color.Bytes(58, 96, 78), gloss: 0.4f);
        Trunk = Lit("Trunk", P.Trunk, gloss: 0.05f);
        Leaves = Lit("Leaves", P.Leaves, gloss: 0.05f);
        Conifer = Lit("Conifer", P.Conifer, gloss: 0.05f);
        Window = Lit("Window", Color.White, P.WindowPane.Value, 0.8f);
        LitWindow = Lit("Lit Window", Color.White, P.WindowPane.Value, 0.8f);
        Roof = Lit("Roof", P.Roof, P.ConcreteGrain.Value, 0.05f);
        Cladding = Lit("Cladding", Color.Bytes(176, 196, 210), P.Cladding.Value, 0.3f);
        RollerDoor = Lit("Roller Door", Color.Bytes(200, 204, 208), P.RollerDoor.Value, 0.3f);
        Hazard = Lit("Hazard", Color.White, P.Hazard.Value, 0.2f);
        Rubber = Lit("Rubber", P.Rubber, gloss: 0.05f);
        Wood = Lit("Wood", P.Wood, gloss: 0.1f);
        SignRed = Lit("Sign", Color.Bytes(210, 48, 44), gloss: 0.5f);
        LampGlass = new Material("Unlit", Color.Bytes(226, 226, 218), "Scenery Lamp Glass");
        // Lamp light on the ground, added over it: an unlit glow costs the software renderer a fraction of a lit, blended sheet.
        LightPool = new Material("Additive", P.LampLight.WithAlpha(0f), "Scenery Light Pool") { MainTexture = P.LightPool.Value, Glossiness = 0 };
        ShelterGlass = new Material("Transparent", Color.Bytes(170, 210, 230, 90), "Scenery Shelter Glass") { Glossiness = 0.9f };
        Cone = Lit("Cone", Color.White, P.ConeBands.Value, 0.3f);
        Canal = new Material("Water", P.Sea, "Scenery Canal") { MainTexture = P.Waves.Value, Glossiness = 0.85f, TextureScale = new Vector2(1, 1) };
        Canal.SetVector("_ScrollSpeed", new Vector4(0.0f, 0.05f, 0.02f, 0.03f));
        OpenSea = new Material("Mobile/Diffuse", P.DeepSea, "Scenery Open Sea") { Glossiness = 0 };
        Hills = new Material("Unlit", Color.Bytes(88, 128, 100), "Scenery Hills");
        Skyline = new Material("Unlit", Color.Bytes(108, 124, 152), "Scenery Skyline");
        Facades = new Material[P.Facades.Length];
        Accents = new Material[P.Accents.Length];
        for (int i = 0; i < Facades.Length; i++)
        {
            Facades[i] = Lit("Facade " + (i + 1), P.Facades[i], P.Plaster.Value, 0.1f);
            Accents[i] = Lit("Accent " + (i + 1), P.Accents[i], gloss: 0.3f);
        }

        Shadowless.AddRange(new[] { Asphalt, LotAsphalt, PaintWhite, PaintYellow, Grass, LightPool, Canal, LampGlass, Hills, Skyline, OpenSea });
        // The ground's sheets lie millimetres apart (grass, then the car park, then roads and paint): far
        // from the camera that is less than a step of depth, so the lower ones are drawn pushed back.
        Grass.DepthPush = 2;
        LotAsphalt.DepthPush = 1;

        // After dark: lamps and lit windows glow, paint keeps a faint glow so bays read from the chase camera.
        DayNight[LampGlass] = (P.LampLight, P.LampLight);
        DayNight[LitWindow] = (Color.White, P.WindowLight * 0.75f);
        NightOnly.Add(LightPool);
        // Added light: about what the blended, lamp-lit sheet used to bring to the ground under it.
        DayNight[LightPool] = (P.LampLight.WithAlpha(0.34f), Color.Black);
        DayNight[PaintWhite] = (P.PaintWhite, Color.Bytes(60, 60, 58));
        DayNight[OpenSea] = (Color.Bytes(14, 30, 56), Color.Black);
        DayNight[Hills] = (Color.Bytes(16, 24, 34), Color.Black);
        DayNight[Skyline] = (Color.Bytes(24, 28, 46), Color.Black);
        DayNight[PaintYellow] = (P.PaintYellow, Color.Bytes(70, 56, 14));
    }
}
