using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Rendering;
using Raylib_cs;
using EngineColor = Curbside.Engine.Rendering.Color;
using RlColor = Raylib_cs.Color;

namespace Curbside.Engine.Desktop;

/// <summary>
/// Draws the 3D scene from every camera, in order of depth: sky, lit meshes (instanced where the same
/// mesh and material repeat), transparent meshes back to front, then the colour grade.
/// </summary>
sealed unsafe class SceneRenderer : IDisposable
{
    const int RlCullFront = 0, RlCullBack = 1;

    sealed class Program
    {
        public Shader Shader;
        public Raylib_cs.Material Material;
        public int ViewProj, LightDir, LightColor, Ambient, CamPos, Fog, Time, Gloss, PointPos, PointColor;
        public int LightVP, ShadowMap, BaseColor, Emission, UvTransform, Scroll, Wind, MatModel;
        public Rendering.Material? LastMaterial;
        public int PassStamp = -1;
        public int LastLightMask = -1;

        public Program(string vs, string fs, bool instanced)
        {
            Shader = Raylib.LoadShaderFromMemory(vs, fs);
            if (instanced) Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
            int L(string n) => Raylib.GetShaderLocation(Shader, n);
            ViewProj = L("viewProj"); LightDir = L("lightDir"); LightColor = L("lightColor"); Ambient = L("ambient");
            CamPos = L("camPos"); Fog = L("fogColor"); Time = L("time"); Gloss = L("gloss");
            PointPos = L("pointPos"); PointColor = L("pointColor");
            LightVP = L("lightVP"); ShadowMap = L("shadowMap");
            BaseColor = L("baseColor"); Emission = L("emission"); UvTransform = L("uvTransform"); Scroll = L("scroll"); Wind = L("wind");
            MatModel = L("matModel");
            // Colours go through our own uniform at full precision, not raylib's byte colour.
            Shader.Locs[(int)ShaderLocationIndex.ColorDiffuse] = -1;
            Material = Raylib.LoadMaterialDefault();
            Material.Shader = Shader;
        }
    }

    sealed class Batch
    {
        public GpuMesh Mesh = null!;
        public Rendering.Material Material = null!;
        public Matrix4x4[] Transforms = new Matrix4x4[16];
        public int Count;
        public float MaxRadius;
        /// <summary>The gathered point lights (bit per light) that reach at least one of the instances.</summary>
        public int LightMask;
        public void Add(in Matrix4x4 m)
        {
            if (Count == Transforms.Length) Array.Resize(ref Transforms, Count * 2);
            Transforms[Count++] = m;
        }
    }

    struct TransparentItem
    {
        public GpuMesh Mesh;
        public Rendering.Material Material;
        public Matrix4x4 Transform;
        public float Distance;
        public int LightMask;
    }

    readonly Application app;
    readonly GpuResources gpu;
    // Draws go straight to the GL library where it answers (see GlDraw), else through raylib.
    readonly GlDraw? gl = GlDraw.Reachable ? new GlDraw() : null;
    int glSeenChanges = -1;
    // Raylib's own draw wants its column-vector matrices: made here for it when it is the one drawing.
    Matrix4x4[] raylibTransforms = new Matrix4x4[16];
    // Compiled on first use: [(mode * 128 + features) * buckets + point bucket].
    readonly Program?[] lit = new Program?[ShaderSource.Modes * 128 * ShaderSource.PointBuckets.Length];
    readonly Program[] depth = new Program[2];
    readonly StaticBatcher statics;
    readonly Dictionary<(GpuMesh, MaterialKey), Batch> batchIndex = new();
    readonly List<Batch> batches = new();
    readonly Stack<Batch> batchPool = new();
    readonly List<TransparentItem> transparent = new();
    readonly List<Camera> cameras = new();
    readonly Comparison<TransparentItem> farFirst = (a, b) => b.Distance.CompareTo(a.Distance);
    readonly Vector4[] planes = new Vector4[6];
    readonly Vector4[] pointPos = new Vector4[ShaderSource.MaxPointLights];
    readonly Vector3[] pointColor = new Vector3[ShaderSource.MaxPointLights];
    readonly Light?[] pointLight = new Light?[ShaderSource.MaxPointLights];
    // The gathered lights (bit per light) that are lamps the merged scenery was cut around.
    int lampMask;
    // The lights one draw is given: those reaching it, then unlit padding up to its variant's count.
    readonly Vector4[] drawPointPos = new Vector4[ShaderSource.MaxPointLights];
    readonly Vector3[] drawPointColor = new Vector3[ShaderSource.MaxPointLights];
    int pointCount;

    uint shadowFbo, shadowDepth;
    int shadowSize;
    bool shadowFailed;
    Matrix4x4 lightViewProj;
    /// <summary>From the sun's clip space ([-1, 1] on every axis) to the shadow map's texture coordinates and depth ([0, 1]).</summary>
    static readonly Matrix4x4 ToShadowTexels = Matrix4x4.CreateScale(0.5f) * Matrix4x4.CreateTranslation(0.5f, 0.5f, 0.5f);
    bool shadowReady;
    uint output;
    int frame;

    /// <summary>Whether the sky is drawn after the opaque meshes (needs the GL library for the depth test's function).</summary>
    readonly bool skyLast = DepthFuncReachable();

    static bool DepthFuncReachable()
    {
        try { GlDepthFunc(GlLess); return true; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
    }

    /// <summary>Draws handed to the rasteriser at a time (see <see cref="HandOver(int)"/>).</summary>
    const int HandOverEvery = 12;

    /// <summary>
    /// A software rasteriser fills pixels on worker threads only once the draws are handed to it, and
    /// this thread keeps preparing the next ones meanwhile: every few draws, and at the end of a pass,
    /// what has been drawn is handed over, so the two overlap instead of running one after the other.
    /// </summary>
    void HandOver(int drawIndex)
    {
        if (drawIndex % HandOverEvery == HandOverEvery - 1) HandOver();
    }

    void HandOver()
    {
        if (gl != null) GlDraw.Flush();
    }

    public SceneRenderer(Application app, GpuResources gpu)
    {
        this.app = app;
        this.gpu = gpu;
        statics = new StaticBatcher(gpu.Release);
        for (int inst = 0; inst < 2; inst++)
            depth[inst] = new Program(ShaderSource.DepthVertex(inst == 1), ShaderSource.DepthFragment, inst == 1);
    }

    // What the camera pass being drawn gives every program.
    int pass;
    Matrix4x4 passViewProj;
    Vector3 passCamPos;
    SceneEnvironment passEnv = fallbackEnv;
    Light? passSun;
    float passFar;
    bool passPixel, passFog;

    /// <summary>The shader features a material draws with in the current pass.</summary>
    internal static ShaderSource.Features FeaturesOf(Rendering.Material m, int mode, bool instanced, bool pixel, bool shadow, bool fog)
    {
        var f = ShaderSource.Features.None;
        if (instanced) f |= ShaderSource.Features.Instanced;
        if (pixel) f |= ShaderSource.Features.PixelLighting;
        if (shadow && mode != ShaderSource.Additive) f |= ShaderSource.Features.Shadow;
        if (m.MainTexture != null) f |= ShaderSource.Features.Textured;
        if (fog) f |= ShaderSource.Features.Fog;
        // Matte surfaces ("Mobile/Diffuse", or too little gloss to see) skip the highlight's per-pixel maths.
        if (mode == ShaderSource.Lit && m.Shader != "Mobile/Diffuse" && m.Glossiness >= ShaderSource.MinSpecularGloss) f |= ShaderSource.Features.Specular;
        if (mode != ShaderSource.Water && WindOf(m) != Vector4.Zero) f |= ShaderSource.Features.Wind;
        return f;
    }

    internal static Vector4 WindOf(Rendering.Material m)
    {
        var w = m.GetVector(WindDirection);
        return w.X == 0 && w.Z == 0 ? Vector4.Zero : new Vector4(w.X, 0, w.Z, 0);
    }

    internal const string WindDirection = "_WindDirection";

    int preparedLoad = -1, preparedQuality = -1;
    /// <summary>Programs compiled in the middle of drawing a frame, because nothing foresaw them.</summary>
    public int LateCompiles { get; private set; }
    readonly Dictionary<(Rendering.Mesh, MaterialKey), int> sharing = new();

    /// <summary>Programs compiled ahead of drawing for the scene (the last count, for benchmarks).</summary>
    public int PreparedPrograms { get; private set; }

    /// <summary>
    /// Compiles, before the first frame of a scene (or of a new quality level) is drawn, every program
    /// its renderers may draw with, shown or hidden: each material's variant for every count of point
    /// lights that can reach it (all the lit ones for whatever moves), and the instanced one where
    /// several renderers share a mesh and look. Compiling a variant costs a software renderer tens of
    /// milliseconds, which would otherwise land in a frame of driving the first time it is met.
    /// </summary>
    void PreparePrograms(SceneEnvironment env, Light? sun)
    {
        needed.Clear();
        ProgramsNeeded(app.World.Components<MeshRenderer>(), app.World.Components<Light>(), app.Quality.PixelLighting,
            app.Quality.ShadowMapSize > 0 && sun != null && !shadowFailed, env.FogDistance > 0, needed, sharing);
        int made = 0;
        foreach (int key in needed)
        {
            if (lit[key] != null) continue;
            int bucket = key % ShaderSource.PointBuckets.Length, mf = key / ShaderSource.PointBuckets.Length;
            int mode = mf / 128;
            var features = (ShaderSource.Features)(mf % 128);
            int points = ShaderSource.PointBuckets[bucket];
            lit[key] = new Program(ShaderSource.Vertex(mode, features, points), ShaderSource.Fragment(mode, features, points),
                (features & ShaderSource.Features.Instanced) != 0);
            made++;
        }
        needed.Clear();
        PreparedPrograms = made;
    }

    readonly HashSet<int> needed = new();

    /// <summary>Where a program sits among the compiled ones: its surface kind, features and point light bucket.</summary>
    internal static int ProgramKey(int mode, ShaderSource.Features features, int bucket) =>
        (mode * 128 + (int)features) * ShaderSource.PointBuckets.Length + bucket;

    /// <summary>
    /// The programs (by <see cref="ProgramKey"/>) that <paramref name="renderers"/> may draw with under
    /// these pass settings: every point light count up to the lit point lights reaching each one (all of
    /// them for anything under a rigidbody, which moves), instanced as well where renderers share a mesh
    /// and a material look.
    /// </summary>
    internal static void ProgramsNeeded(IReadOnlyList<MeshRenderer> renderers, IReadOnlyList<Light> lights, bool pixel, bool shadow, bool fog,
        HashSet<int> into, Dictionary<(Rendering.Mesh, MaterialKey), int>? scratch = null)
    {
        var sharing = scratch ?? new Dictionary<(Rendering.Mesh, MaterialKey), int>();
        sharing.Clear();
        int litPoints = 0;
        for (int i = 0; i < lights.Count; i++) if (lights[i].IsLit && lights[i].Type == LightType.Point) litPoints++;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.Mesh == null || r.Mesh.Indices.Length == 0) continue;
            var key = (r.Mesh, MaterialKey.Of(r.DrawnMaterial));
            sharing[key] = sharing.GetValueOrDefault(key) + 1;
        }
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.Mesh == null || r.Mesh.Indices.Length == 0) continue;
            var m = r.DrawnMaterial;
            int mode = ModeOf(m);
            int reach = 0;
            if (litPoints > 0 && mode != ShaderSource.Unlit && mode != ShaderSource.Additive)
            {
                if (r.Owner.GetComponentInParent<Curbside.Engine.Physics.Rigidbody>() != null) reach = litPoints;
                else
                {
                    var world = r.Transform.LocalToWorld;
                    var centre = Vector3.Transform((r.Mesh.BoundsMin + r.Mesh.BoundsMax) * 0.5f, world);
                    float radius = (r.Mesh.BoundsMax - r.Mesh.BoundsMin).Length() * 0.5f * MaxScale(world);
                    for (int k = 0; k < lights.Count; k++)
                    {
                        var l = lights[k];
                        if (!l.IsLit || l.Type != LightType.Point) continue;
                        float d = radius + MathF.Max(0.01f, l.Range) + 0.1f;
                        if (Vector3.DistanceSquared(centre, l.Transform.Position) < d * d) reach++;
                    }
                }
            }
            int top = ShaderSource.PointBucket(Math.Min(reach, ShaderSource.MaxPointLights));
            bool instanced = sharing[(r.Mesh, MaterialKey.Of(m))] > 1;
            for (int b = 0; b <= top; b++)
            {
                into.Add(ProgramKey(mode, FeaturesOf(m, mode, false, pixel, shadow, fog), b));
                if (instanced) into.Add(ProgramKey(mode, FeaturesOf(m, mode, true, pixel, shadow, fog), b));
            }
        }
        sharing.Clear();
    }

    Program ProgramFor(Rendering.Material m, bool instanced, int lightMask)
    {
        int mode = ModeOf(m);
        // Unlit surfaces ignore point lights whatever reaches them.
        if (mode == ShaderSource.Unlit || mode == ShaderSource.Additive) lightMask = 0;
        int bucket = ShaderSource.PointBucket(System.Numerics.BitOperations.PopCount((uint)lightMask));
        var features = FeaturesOf(m, mode, instanced, passPixel, shadowReady, passFog);
        int key = ProgramKey(mode, features, bucket);
        var p = lit[key];
        if (p == null)
        {
            int points = ShaderSource.PointBuckets[bucket];
            p = new Program(ShaderSource.Vertex(mode, features, points), ShaderSource.Fragment(mode, features, points), instanced);
            lit[key] = p;
            LateCompiles++;
        }
        if (p.PassStamp != pass)
        {
            p.PassStamp = pass;
            SetFrameUniforms(p, passViewProj, passCamPos, passEnv, passSun, app.Time.time, passFar);
        }
        if (bucket > 0 && p.LastLightMask != lightMask) SetPointLights(p, lightMask, ShaderSource.PointBuckets[bucket]);
        return p;
    }

    void SetPointLights(Program p, int mask, int slots)
    {
        p.LastLightMask = mask;
        int n = 0;
        for (int k = 0; k < pointCount && n < slots; k++)
        {
            if ((mask & (1 << k)) == 0) continue;
            // The shader takes the inverse of the range: a multiplication a pixel instead of a division.
            var lp = pointPos[k];
            drawPointPos[n] = new Vector4(lp.X, lp.Y, lp.Z, 1f / lp.W); drawPointColor[n] = pointColor[k]; n++;
        }
        for (; n < slots; n++) { drawPointPos[n] = new Vector4(0, -1e6f, 0, 100f); drawPointColor[n] = Vector3.Zero; }
        fixed (Vector4* pp = drawPointPos) Raylib.SetShaderValueV(p.Shader, p.PointPos, pp, ShaderUniformDataType.Vec4, slots);
        fixed (Vector3* pc = drawPointColor) Raylib.SetShaderValueV(p.Shader, p.PointColor, pc, ShaderUniformDataType.Vec3, slots);
    }

    /// <summary>The gathered point lights whose range reaches a bounding sphere (beyond its range a light adds exactly nothing).</summary>
    int LightsReaching(Vector3 centre, float radius) => LightsReaching(pointPos, pointCount, centre, radius);

    /// <summary>
    /// The gathered point lights that light a piece of merged scenery: of the lamps it was cut around,
    /// those it lists; any other light where it reaches the piece's bounds.
    /// </summary>
    int LightsReaching(StaticBatcher.Piece piece, GpuMesh g)
    {
        int near = LightsReaching(g.Centre, g.Radius);
        if (piece.Lights == null || (near & lampMask) == 0) return near;
        int mask = near & ~lampMask;
        for (int k = 0; k < pointCount; k++)
            if ((near & lampMask & (1 << k)) != 0 && Array.IndexOf(piece.Lights, pointLight[k]) >= 0) mask |= 1 << k;
        return mask;
    }

    internal static int LightsReaching(Vector4[] lights, int count, Vector3 centre, float radius)
    {
        int mask = 0;
        for (int k = 0; k < count; k++)
        {
            var l = lights[k];
            // Water lifts its vertices a few centimetres; a little slack keeps every lit vertex counted.
            float reach = radius + l.W + 0.1f;
            if (Vector3.DistanceSquared(centre, new Vector3(l.X, l.Y, l.Z)) < reach * reach) mask |= 1 << k;
        }
        return mask;
    }

    internal static int ModeOf(Rendering.Material m) => m.Shader switch
    {
        "Unlit" or "Unlit/Color" or "Unlit/Texture" => ShaderSource.Unlit,
        "Water" => ShaderSource.Water,
        "Additive" => ShaderSource.Additive,
        _ => ShaderSource.Lit,
    };

    /// <summary>Objects drawn in the last frame (after culling), for benchmarks.</summary>
    public int DrawnObjects { get; private set; }
    public int DrawCalls { get; private set; }
    public int Frame => frame;

    /// <param name="outputFramebuffer">The framebuffer being drawn into (0: the window); the shadow pass returns to it.</param>
    public void Draw(int fbWidth, int fbHeight, uint outputFramebuffer = 0)
    {
        output = outputFramebuffer;
        frame++;
        DrawnObjects = 0; DrawCalls = 0;
        var scene = app.Scenes.ActiveScene;
        var env = scene?.Environment ?? fallbackEnv;

        cameras.Clear();
        var all = app.World.Components<Camera>();
        for (int i = 0; i < all.Count; i++) if (all[i].IsDrawing) cameras.Add(all[i]);
        for (int i = 1; i < cameras.Count; i++)
        {
            var c = cameras[i]; int j = i - 1;
            while (j >= 0 && cameras[j].Depth > c.Depth) { cameras[j + 1] = cameras[j]; j--; }
            cameras[j + 1] = c;
        }

        if (cameras.Count == 0)
        {
            Raylib.ClearBackground(ToRl(env.Sky));
            return;
        }

        statics.Update(app.World.Components<MeshRenderer>(), app.World.Components<Light>(), frame, app.Scenes.LoadCount);
        var sun = FindSun();
        GatherPointLights(cameras[0].Transform.Position);
        if (preparedLoad != app.Scenes.LoadCount || preparedQuality != app.Quality.Version)
        {
            preparedLoad = app.Scenes.LoadCount; preparedQuality = app.Quality.Version;
            PreparePrograms(env, sun);
        }
        var main = Camera.Main(app.World) ?? cameras[0];
        shadowReady = false;
        if (app.Quality.ShadowMapSize > 0 && sun != null) RenderShadowMap(main, sun, fbWidth, fbHeight);

        for (int i = 0; i < cameras.Count; i++) DrawCamera(cameras[i], env, sun, fbWidth, fbHeight);

        if (env.Grade.a > 0)
            Raylib.DrawRectangle(0, 0, fbWidth, fbHeight, ToRl(env.Grade));
    }

    static readonly SceneEnvironment fallbackEnv = new();

    Light? FindSun()
    {
        var lights = app.World.Components<Light>();
        for (int i = 0; i < lights.Count; i++)
            if (lights[i].IsLit && lights[i].Type == LightType.Directional) return lights[i];
        return null;
    }

    void GatherPointLights(Vector3 near)
    {
        pointCount = 0;
        var lights = app.World.Components<Light>();
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (!l.IsLit || l.Type != LightType.Point) continue;
            var p = l.Transform.Position;
            float d = Vector3.DistanceSquared(p, near);
            var entry = new Vector4(p, MathF.Max(0.01f, l.Range));
            var col = new Vector3(l.Color.r, l.Color.g, l.Color.b) * l.Intensity;
            if (pointCount < pointPos.Length) { pointPos[pointCount] = entry; pointColor[pointCount] = col; pointLight[pointCount] = l; pointCount++; continue; }
            // Keep the nearest ones: replace the farthest kept light if this one is nearer.
            int far = 0; float farD = -1;
            for (int k = 0; k < pointCount; k++)
            {
                float dk = Vector3.DistanceSquared(new Vector3(pointPos[k].X, pointPos[k].Y, pointPos[k].Z), near);
                if (dk > farD) { farD = dk; far = k; }
            }
            if (d < farD) { pointPos[far] = entry; pointColor[far] = col; pointLight[far] = l; }
        }
        lampMask = 0;
        var lamps = statics.Lamps;
        for (int k = 0; k < pointCount; k++)
            for (int j = 0; j < lamps.Count; j++)
                if (ReferenceEquals(lamps[j], pointLight[k])) { lampMask |= 1 << k; break; }
    }

    void DrawCamera(Camera cam, SceneEnvironment env, Light? sun, int fbW, int fbH)
    {
        var (vx, vy, vw, vh) = ViewMath.ViewportPixels(cam.Viewport, fbW, fbH);
        if (vw <= 0 || vh <= 0) return;
        float aspect = cam.Aspect > 0 ? cam.Aspect : vw / (float)vh;
        var camPos = cam.Transform.Position;
        var view = ViewMath.View(camPos, cam.Transform.Rotation);
        float far = MathF.Max(cam.Near + 0.01f, cam.Far);
        var proj = cam.Orthographic
            ? ViewMath.Orthographic(cam.OrthographicSize, aspect, cam.Near, far)
            : ViewMath.Perspective(cam.FieldOfView, aspect, MathF.Max(0.01f, cam.Near), far);
        var viewProj = view * proj;
        ViewMath.FrustumPlanes(viewProj, planes);
        float drawDistance = MathF.Min(far, app.Quality.DrawDistance);

        Raylib.BeginScissorMode(vx, vy, vw, vh);
        if (cam.ClearToSky)
        {
            // The sky itself is drawn after the opaque meshes, only where they left the far depth;
            // where the depth test cannot be loosened for that, first, under everything.
            Raylib.ClearBackground(ToRl(env.Horizon));
            if (!skyLast) Raylib.DrawRectangleGradientV(vx, vy, vw, vh, ToRl(env.Sky), ToRl(env.Horizon));
            Rlgl.DrawRenderBatchActive();
        }
        else
        {
            // An overlay camera keeps the picture below but not its depth: clear depth only.
            Rlgl.DrawRenderBatchActive();
            Rlgl.ColorMask(false, false, false, false);
            Rlgl.ClearScreenBuffers();
            Rlgl.ColorMask(true, true, true, true);
        }

        Gather(cam, camPos, drawDistance);

        Rlgl.Viewport(vx, fbH - (vy + vh), vw, vh);
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(RlCullFront);
        pass++;
        passPixel = app.Quality.PixelLighting;
        passViewProj = viewProj; passCamPos = camPos; passEnv = env; passSun = sun; passFar = far;
        passFog = env.FogDistance > 0;
        if (shadowReady)
        {
            Rlgl.ActiveTextureSlot(10);
            Rlgl.EnableTexture(shadowDepth);
            Rlgl.ActiveTextureSlot(0);
        }

        // Opaque surfaces write their colour: blending them would only cost a read of every pixel.
        Rlgl.DisableColorBlend();
        gl?.BeginPass();
        for (int i = 0; i < batches.Count; i++)
        {
            var b = batches[i];
            PushDepth(b.Material.DepthPush);
            if (b.Count == 1) DrawOne(b.Mesh, b.Material, b.Transforms[0], b.LightMask);
            else DrawMany(b.Mesh, b.Material, b.Transforms, b.Count, b.LightMask);
            HandOver(i);
        }
        PushDepth(0);
        HandOver();
        gl?.EndPass();
        if (cam.ClearToSky && skyLast) DrawSky(env, vx, vy, vw, vh, fbW, fbH);
        Rlgl.EnableColorBlend();

        if (transparent.Count > 0)
        {
            transparent.Sort(farFirst);
            Rlgl.DisableDepthMask();
            bool additive = false;
            gl?.BeginPass();
            for (int i = 0; i < transparent.Count; i++)
            {
                var it = transparent[i];
                bool add = ModeOf(it.Material) == ShaderSource.Additive;
                if (add != additive) { Rlgl.SetBlendMode(add ? BlendMode.Additive : BlendMode.Alpha); additive = add; }
                DrawOne(it.Mesh, it.Material, it.Transform, it.LightMask);
            }
            gl?.EndPass();
            if (additive) Rlgl.SetBlendMode(BlendMode.Alpha);
            Rlgl.EnableDepthMask();
        }

        if (shadowReady)
        {
            Rlgl.ActiveTextureSlot(10);
            Rlgl.DisableTexture();
            Rlgl.ActiveTextureSlot(0);
        }
        Rlgl.SetCullFace(RlCullBack);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        Rlgl.Viewport(0, 0, fbW, fbH);
        ReleaseBatches();

        if (cam.BorderColor.a > 0)
            Raylib.DrawRectangleLinesEx(new Rectangle(vx, vy, vw, vh), 3, ToRl(cam.BorderColor));
        Raylib.EndScissorMode();
    }

    /// <summary>
    /// The sky gradient over the camera's viewport, just in front of the far plane and depth-tested, so
    /// only pixels no opaque mesh covered are shaded (on a software rasteriser a full-screen pass costs
    /// milliseconds). Drawn in window pixels, as the 2D batch is.
    /// </summary>
    void DrawSky(SceneEnvironment env, int vx, int vy, int vw, int vh, int fbW, int fbH)
    {
        Rlgl.Viewport(0, 0, fbW, fbH);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        // The 2D projection maps z in [0, -1] to depth [0, 1]: the sky sits on the far plane and passes
        // where the depth is still the cleared 1.
        const float z = -1f;
        GlDepthFunc(GlLequal);
        var top = ToRl(env.Sky); var bottom = ToRl(env.Horizon);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(top.R, top.G, top.B, 255); Rlgl.Vertex3f(vx, vy, z);
        Rlgl.Color4ub(bottom.R, bottom.G, bottom.B, 255); Rlgl.Vertex3f(vx, vy + vh, z);
        Rlgl.Color4ub(bottom.R, bottom.G, bottom.B, 255); Rlgl.Vertex3f(vx + vw, vy + vh, z);
        Rlgl.Color4ub(top.R, top.G, top.B, 255); Rlgl.Vertex3f(vx + vw, vy, z);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        GlDepthFunc(GlLess);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(RlCullFront);
        Rlgl.Viewport(vx, fbH - (vy + vh), vw, vh);
    }

    /// <summary>Culls every shown renderer against the camera and sorts the rest into batches.</summary>
    void Gather(Camera cam, Vector3 camPos, float drawDistance)
    {
        var renderers = app.World.Components<MeshRenderer>();
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.IsVisible || r.Mesh!.Indices.Length == 0) continue;
            if ((cam.CullingMask & (1 << (r.Owner.Layer & 31))) == 0) continue;
            if (statics.IsBatched(r)) continue;
            var g = gpu.Mesh(r.Mesh!, frame);
            var world = r.Transform.LocalToWorld;
            var centre = Vector3.Transform(g.Centre, world);
            float radius = g.Radius * MaxScale(world);
            float dist = Vector3.Distance(centre, camPos);
            if (dist - radius > drawDistance) continue;
            if (!ViewMath.SphereVisible(planes, centre, radius)) continue;
            DrawnObjects++;
            var mat = r.DrawnMaterial;
            if (mat.IsTransparent)
            {
                transparent.Add(new TransparentItem { Mesh = g, Material = mat, Transform = world, Distance = dist, LightMask = LightsReaching(centre, radius) });
                continue;
            }
            var batch = BatchFor(g, mat);
            batch.Add(world);
            batch.LightMask |= LightsReaching(centre, radius);
            if (radius > batch.MaxRadius) batch.MaxRadius = radius;
        }
        var groups = statics.Groups;
        for (int i = 0; i < groups.Count; i++)
        {
            var sg = groups[i];
            if ((cam.CullingMask & (1 << (sg.Layer & 31))) == 0) continue;
            bool seen = false;
            for (int k = 0; k < sg.Pieces.Count; k++)
            {
                var piece = sg.Pieces[k];
                var g = gpu.Mesh(piece.Mesh, frame);
                if (Vector3.Distance(g.Centre, camPos) - g.Radius > drawDistance) continue;
                if (!ViewMath.SphereVisible(planes, g.Centre, g.Radius)) continue;
                seen = true;
                var batch = BatchFor(g, sg.Material);
                batch.Add(Matrix4x4.Identity);
                batch.LightMask |= LightsReaching(piece, g);
                if (sg.MaxMemberRadius > batch.MaxRadius) batch.MaxRadius = sg.MaxMemberRadius;
            }
            if (seen) DrawnObjects += sg.Members.Count;
        }
        // Small things first and the ground last: the depth test then skips most of the ground's
        // pixels under them, which matters on a software rasteriser.
        for (int i = 1; i < batches.Count; i++)
        {
            var b = batches[i]; int j = i - 1;
            while (j >= 0 && batches[j].MaxRadius > b.MaxRadius) { batches[j + 1] = batches[j]; j--; }
            batches[j + 1] = b;
        }
    }

    Batch BatchFor(GpuMesh g, Rendering.Material mat)
    {
        var key = (g, MaterialKey.Of(mat));
        if (batchIndex.TryGetValue(key, out var b)) return b;
        b = batchPool.Count > 0 ? batchPool.Pop() : new Batch();
        b.Mesh = g; b.Material = mat; b.Count = 0; b.MaxRadius = 0; b.LightMask = 0;
        batchIndex[key] = b;
        batches.Add(b);
        return b;
    }

    void ReleaseBatches()
    {
        for (int i = 0; i < batches.Count; i++) { batches[i].Count = 0; batches[i].Mesh = null!; batches[i].Material = null!; batchPool.Push(batches[i]); }
        batches.Clear();
        batchIndex.Clear();
        transparent.Clear();
    }

    static float MaxScale(in Matrix4x4 m)
    {
        float sx = new Vector3(m.M11, m.M12, m.M13).LengthSquared();
        float sy = new Vector3(m.M21, m.M22, m.M23).LengthSquared();
        float sz = new Vector3(m.M31, m.M32, m.M33).LengthSquared();
        return MathF.Sqrt(MathF.Max(sx, MathF.Max(sy, sz)));
    }

    void SetFrameUniforms(Program p, in Matrix4x4 viewProj, Vector3 camPos, SceneEnvironment env, Light? sun, float time, float far)
    {
        var s = p.Shader;
        Raylib.SetShaderValueMatrix(s, p.ViewProj, ViewMath.ToRaylib(viewProj));
        var dir = sun != null ? Vector3.Normalize(sun.Transform.Forward) : new Vector3(0, -1, 0);
        var lc = sun != null ? new Vector3(sun.Color.r, sun.Color.g, sun.Color.b) * sun.Intensity : Vector3.Zero;
        Raylib.SetShaderValue(s, p.LightDir, dir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, p.LightColor, lc, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, p.Ambient, new Vector3(env.Ambient.r, env.Ambient.g, env.Ambient.b), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, p.CamPos, camPos, ShaderUniformDataType.Vec3);
        float fog = env.FogDistance > 0 ? MathF.Min(env.FogDistance, far * 4) : 0;
        Raylib.SetShaderValue(s, p.Fog, new Vector4(env.Fog.r, env.Fog.g, env.Fog.b, fog), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(s, p.Time, time, ShaderUniformDataType.Float);
        p.LastLightMask = -1;
        if (shadowReady)
        {
            Raylib.SetShaderValueMatrix(s, p.LightVP, ViewMath.ToRaylib(lightViewProj * ToShadowTexels));
            Raylib.SetShaderValue(s, p.ShadowMap, 10, ShaderUniformDataType.Int);
        }
        p.LastMaterial = null;
    }

    void SetMaterial(Program p, Rendering.Material m)
    {
        p.Material.Maps[(int)MaterialMapIndex.Albedo].Texture = gpu.Texture(m.MainTexture, frame);
        if (ReferenceEquals(p.LastMaterial, m)) return;
        p.LastMaterial = m;
        var s = p.Shader;
        int mode = ModeOf(m);
        float gloss = m.Shader == "Mobile/Diffuse" ? 0f : m.Glossiness;
        var c = m.Color;
        Raylib.SetShaderValue(s, p.BaseColor, new Vector4(c.r, c.g, c.b, c.a), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(s, p.Emission, new Vector3(m.Emission.r, m.Emission.g, m.Emission.b), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, p.Gloss, gloss, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(s, p.UvTransform, new Vector4(m.TextureScale.X, m.TextureScale.Y, m.TextureOffset.X, m.TextureOffset.Y), ShaderUniformDataType.Vec4);
        var scroll = m.HasVector("_ScrollSpeed") ? m.GetVector("_ScrollSpeed") : (mode == 2 ? new Vector4(0.02f, 0.012f, -0.014f, 0.018f) : Vector4.Zero);
        Raylib.SetShaderValue(s, p.Scroll, scroll, ShaderUniformDataType.Vec4);
        if (p.Wind >= 0) Raylib.SetShaderValue(s, p.Wind, WindOf(m), ShaderUniformDataType.Vec4);
    }

    void DrawOne(GpuMesh g, Rendering.Material m, in Matrix4x4 transform, int lightMask)
    {
        var p = ProgramFor(m, false, lightMask);
        SetMaterial(p, m);
        Submit(p, g, transform);
    }

    void DrawMany(GpuMesh g, Rendering.Material m, Matrix4x4[] transforms, int count, int lightMask)
    {
        var p = ProgramFor(m, true, lightMask);
        SetMaterial(p, m);
        Submit(p, g, transforms, count);
    }

    /// <summary>Draws a mesh once at a world matrix (System.Numerics' layout) with a program whose uniforms are set.</summary>
    void Submit(Program p, GpuMesh g, in Matrix4x4 world)
    {
        DrawCalls++;
        if (gl == null) { Raylib.DrawMesh(g.Mesh, p.Material, ViewMath.ToRaylib(world)); return; }
        Bind(p);
        GlDraw.Matrix(p.MatModel, world);
        gl.Draw(g);
    }

    /// <summary>Draws a mesh at each of several world matrices with an instancing program.</summary>
    void Submit(Program p, GpuMesh g, Matrix4x4[] worlds, int count)
    {
        DrawCalls++;
        if (gl == null)
        {
            if (raylibTransforms.Length < count) raylibTransforms = new Matrix4x4[worlds.Length];
            for (int i = 0; i < count; i++) raylibTransforms[i] = ViewMath.ToRaylib(worlds[i]);
            fixed (Matrix4x4* t = raylibTransforms) Raylib.DrawMeshInstanced(g.Mesh, p.Material, t, count);
            return;
        }
        Bind(p);
        fixed (Matrix4x4* t = worlds) gl.DrawInstanced(g, t, count);
    }

    void Bind(Program p)
    {
        // An upload or a free binds or unbinds a texture or a vertex array behind the pass's back.
        if (gpu.Changes != glSeenChanges) { glSeenChanges = gpu.Changes; gl!.Forget(); }
        GlDraw.UseProgram(p.Shader.Id);
        gl!.BindTexture(p.Material.Maps[(int)MaterialMapIndex.Albedo].Texture.Id);
    }

    // ---- the sun's shadow map --------------------------------------------------------------

    void RenderShadowMap(Camera main, Light sun, int fbW, int fbH)
    {
        int size = app.Quality.ShadowMapSize;
        if (size != shadowSize && !shadowFailed) CreateShadowTarget(size);
        if (shadowFbo == 0) return;

        // A box around what the main camera sees nearby; texels are snapped so edges do not crawl.
        float half = size >= 2048 ? 45f : 32f;
        var dir = Vector3.Normalize(sun.Transform.Forward);
        var focus = main.Transform.Position + main.Transform.Forward * (half * 0.6f);
        var rot = MathX.LookRotation(dir, MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY);
        var view = ViewMath.View(focus - dir * 150f, rot);
        float texel = 2 * half / size;
        var snapped = Vector3.Transform(focus, view);
        view *= Matrix4x4.CreateTranslation(-(snapped.X - MathF.Floor(snapped.X / texel) * texel), -(snapped.Y - MathF.Floor(snapped.Y / texel) * texel), 0);
        var proj = ViewMath.Orthographic(half, 1f, 1f, 300f);
        lightViewProj = view * proj;
        ViewMath.FrustumPlanes(lightViewProj, planes);

        var renderers = app.World.Components<MeshRenderer>();
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.IsVisible || !r.CastShadows || r.Mesh!.Indices.Length == 0) continue;
            if (statics.IsBatched(r)) continue;
            var mat = r.DrawnMaterial;
            if (mat.IsTransparent || mat.Shader == "Water") continue;
            var g = gpu.Mesh(r.Mesh!, frame);
            var world = r.Transform.LocalToWorld;
            // Ground slabs and road paint shade only what lies under them, yet cover the whole map.
            if (IsGroundSlab(r.Mesh!, world)) continue;
            if (!ViewMath.SphereVisible(planes, Vector3.Transform(g.Centre, world), g.Radius * MaxScale(world))) continue;
            // Depth is all this pass draws: one mesh under several looks is still one instanced draw.
            BatchFor(g, depthOnly).Add(world);
        }
        var casters = statics.ShadowCasters;
        for (int i = 0; i < casters.Count; i++) AddCaster(casters[i]);
        if (!statics.CastersCurrent)
        {
            // While the merged casters are being rebuilt, each built group casts on its own.
            var groups = statics.Groups;
            for (int i = 0; i < groups.Count; i++)
            {
                var sg = groups[i];
                if (!StaticBatcher.CastsShadow(sg)) continue;
                for (int k = 0; k < sg.Pieces.Count; k++) AddCaster(sg.Pieces[k].Mesh);
            }
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(shadowFbo);
        Rlgl.Viewport(0, 0, size, size);
        Rlgl.ClearScreenBuffers();
        Rlgl.EnableDepthTest();
        Rlgl.DisableBackfaceCulling();
        var vpRl = ViewMath.ToRaylib(lightViewProj);
        Raylib.SetShaderValueMatrix(depth[0].Shader, depth[0].ViewProj, vpRl);
        Raylib.SetShaderValueMatrix(depth[1].Shader, depth[1].ViewProj, vpRl);
        gl?.BeginPass();
        for (int i = 0; i < batches.Count; i++)
        {
            var b = batches[i];
            if (b.Count == 1) Submit(depth[0], b.Mesh, b.Transforms[0]);
            else Submit(depth[1], b.Mesh, b.Transforms, b.Count);
            HandOver(i);
        }
        HandOver();
        gl?.EndPass();
        if (output != 0) Rlgl.EnableFramebuffer(output); else Rlgl.DisableFramebuffer();
        Rlgl.DisableDepthTest();
        Rlgl.Viewport(0, 0, fbW, fbH);
        ReleaseBatches();
        shadowReady = true;
    }

    void AddCaster(Rendering.Mesh mesh)
    {
        var g = gpu.Mesh(mesh, frame);
        if (ViewMath.SphereVisible(planes, g.Centre, g.Radius)) BatchFor(g, depthOnly).Add(Matrix4x4.Identity);
    }

    /// <summary>The look every shadow-map draw is batched under.</summary>
    static readonly Rendering.Material depthOnly = new Rendering.Material("Unlit", EngineColor.White, "Shadow depth").Freeze();

    /// <summary>
    /// A horizontal sheet: its thinnest side is under 2% of its longest and points up. Walls and signs
    /// (thin sideways) still cast.
    /// </summary>
    public static bool IsGroundSlab(Rendering.Mesh m, in Matrix4x4 world)
    {
        var b = m.BoundsSize;
        var ax = new Vector3(world.M11, world.M12, world.M13);
        var ay = new Vector3(world.M21, world.M22, world.M23);
        var az = new Vector3(world.M31, world.M32, world.M33);
        float sx = b.X * ax.Length(), sy = b.Y * ay.Length(), sz = b.Z * az.Length();
        float longest = MathF.Max(sx, MathF.Max(sy, sz));
        var thinAxis = sx <= sy && sx <= sz ? ax : sy <= sz ? ay : az;
        float thin = MathF.Min(sx, MathF.Min(sy, sz));
        if (longest <= 0 || thin > 0.02f * longest) return false;
        float len = thinAxis.Length();
        return len > 0 && MathF.Abs(thinAxis.Y) / len > 0.9f;
    }

    void CreateShadowTarget(int size)
    {
        DeleteShadowTarget();
        shadowFbo = Rlgl.LoadFramebuffer();
        if (shadowFbo == 0) return;
        Rlgl.EnableFramebuffer(shadowFbo);
        shadowDepth = Rlgl.LoadTextureDepth(size, size, false);
        bool ok = MakeShadowDepth(shadowDepth, size);
        Rlgl.FramebufferAttach(shadowFbo, shadowDepth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        ok = ok && Rlgl.FramebufferComplete(shadowFbo);
        if (output != 0) Rlgl.EnableFramebuffer(output); else Rlgl.DisableFramebuffer();
        if (!ok)
        {
            app.Log.Warn("The shadow map could not be created on this graphics driver; shadows are off.");
            shadowFailed = true;
            DeleteShadowTarget();
            return;
        }
        shadowSize = size;
    }

    // The shadow map is read through a comparing sampler: one fetch tests and blends the 2 x 2 texels
    // around a point, where the shader would otherwise make four fetches and four tests.
    const int GlTexture2D = 0x0DE1, GlTextureCompareMode = 0x884C, GlTextureCompareFunc = 0x884D, GlCompareRefToTexture = 0x884E,
        GlLequal = 0x0203, GlTextureMinFilter = 0x2801, GlTextureMagFilter = 0x2800, GlLinear = 0x2601;

    const int GlTextureWrapS = 0x2802, GlTextureWrapT = 0x2803, GlClampToBorder = 0x812D, GlTextureBorderColor = 0x1004;

    const int GlDepthComponent16 = 0x81A5, GlDepthComponent = 0x1902, GlUnsignedShort = 0x1403;

    const int GlLess = 0x0201;
    const int GlPolygonOffsetFill = 0x8037;

    int depthPushed;

    /// <summary>
    /// Draws what follows <paramref name="steps"/> depth steps further back (<see cref="Rendering.Material.DepthPush"/>):
    /// a polygon offset of whole depth-buffer steps plus as much again per unit of the surface's depth
    /// slope, so a sheet seen edge-on far away keeps its place under the sheets over it.
    /// </summary>
    void PushDepth(int steps)
    {
        if (steps == depthPushed || !skyLast) return;
        if (steps == 0) GlDisable(GlPolygonOffsetFill);
        else
        {
            GlEnable(GlPolygonOffsetFill);
            GlPolygonOffset(steps, 4f * steps);
        }
        depthPushed = steps;
    }

    [System.Runtime.InteropServices.DllImport("libGL.so.1", EntryPoint = "glPolygonOffset")]
    static extern void GlPolygonOffset(float factor, float units);

    [System.Runtime.InteropServices.DllImport("libGL.so.1", EntryPoint = "glEnable")]
    static extern void GlEnable(int cap);

    [System.Runtime.InteropServices.DllImport("libGL.so.1", EntryPoint = "glDisable")]
    static extern void GlDisable(int cap);

    [System.Runtime.InteropServices.DllImport("libGL.so.1", EntryPoint = "glDepthFunc")]
    static extern void GlDepthFunc(int func);

    [System.Runtime.InteropServices.DllImport("libGL.so.1", EntryPoint = "glTexParameteri")]
    static extern void GlTexParameteri(int target, int pname, int param);

    [System.Runtime.InteropServices.DllImport("libGL.so.1", EntryPoint = "glTexImage2D")]
    static extern void GlTexImage2D(int target, int level, int internalFormat, int width, int height, int border, int format, int type, void* data);

    [System.Runtime.InteropServices.DllImport("libGL.so.1", EntryPoint = "glTexParameterfv")]
    static extern void GlTexParameterfv(int target, int pname, float* values);

    /// <summary>Gives the texture the shadow map's storage and sampling: 16-bit depth, compared when read, a far-depth border.</summary>
    /// <returns>False where the GL library cannot be reached directly; the shadow map is then not usable.</returns>
    static bool MakeShadowDepth(uint texture, int size)
    {
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(texture);
        try
        {
            // Sixteen bits of depth: a step is 5 mm of the sun's 300 m box, far under the 18 cm the
            // lookup's bias allows, and the map takes half the memory and traffic of 24 bits.
            GlTexImage2D(GlTexture2D, 0, GlDepthComponent16, size, size, 0, GlDepthComponent, GlUnsignedShort, null);
            GlTexParameteri(GlTexture2D, GlTextureCompareMode, GlCompareRefToTexture);
            GlTexParameteri(GlTexture2D, GlTextureCompareFunc, GlLequal);
            GlTexParameteri(GlTexture2D, GlTextureMinFilter, GlLinear);
            GlTexParameteri(GlTexture2D, GlTextureMagFilter, GlLinear);
            // Beyond the map lies the far depth: whatever the sun's box leaves out is lit.
            GlTexParameteri(GlTexture2D, GlTextureWrapS, GlClampToBorder);
            GlTexParameteri(GlTexture2D, GlTextureWrapT, GlClampToBorder);
            float* far = stackalloc float[] { 1f, 1f, 1f, 1f };
            GlTexParameterfv(GlTexture2D, GlTextureBorderColor, far);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
        finally { Rlgl.DisableTexture(); }
    }

    void DeleteShadowTarget()
    {
        if (shadowDepth != 0) Rlgl.UnloadTexture(shadowDepth);
        if (shadowFbo != 0) Rlgl.UnloadFramebuffer(shadowFbo);
        shadowFbo = 0; shadowDepth = 0; shadowSize = 0;
    }

    public static RlColor ToRl(EngineColor c) => new(
        (byte)Math.Clamp((int)(c.r * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.g * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.b * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.a * 255f + 0.5f), 0, 255));

    public void Dispose()
    {
        gl?.Dispose();
        DeleteShadowTarget();
        foreach (var p in lit) if (p != null) Raylib.UnloadShader(p.Shader);
        foreach (var p in depth) Raylib.UnloadShader(p.Shader);
    }
}
