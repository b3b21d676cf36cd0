using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Physics;
using Curbside.Engine.Rendering;

namespace Curbside.Engine.Desktop;

/// <summary>
/// Merges scenery that has stopped moving into a few combined meshes, one per look and map cell, so a
/// level's kerbs, lamps, tiles and buildings cost a handful of draws instead of one each. A renderer joins
/// once its transform chain has not changed for <see cref="SettleFrames"/> frames and nothing in the chain
/// is a rigid body. It leaves, for good, as soon as it moves, is hidden or destroyed, or its mesh or its
/// material's look changes; its group is then rebuilt without it and it draws on its own again.
/// Knows nothing of the GPU: the renderer uploads <see cref="Group.Combined"/> like any other mesh.
/// </summary>
sealed class StaticBatcher
{
    /// <summary>How long a renderer must keep still before it is merged (a scene places things in its first frames).</summary>
    public const int SettleFrames = 30;
    /// <summary>New candidates are looked for this often, so scenery shown later still joins.</summary>
    public const int FormEvery = 120;
    /// <summary>Map cell edge in metres: groups stay small enough to be culled off screen.</summary>
    public const float CellSize = 160f;
    /// <summary>A combined mesh stays within 16-bit indices.</summary>
    public const int MaxVertices = 65535;
    /// <summary>Scenery at least this big (bounding radius, metres) is cut around the lamps reaching it, even on its own.</summary>
    public const float CutRadius = 24f;

    internal sealed class Member
    {
        public MeshRenderer Renderer = null!;
        public int Chain;
        public int StableSince;
        public bool Excluded;
        public Group? Group;
        public Mesh Mesh = null!;
        public int MeshVersion;
        public MaterialKey Key;
        public int Layer;
        public bool CastShadows;
        /// <summary>Goes into the shadow map: casts, and is not a ground sheet (those shade only what is under them).</summary>
        public bool InShadowMap;
        public Matrix4x4 World;
        public float Radius;
    }

    /// <summary>A part of a group's combined mesh, drawn on its own.</summary>
    internal sealed class Piece
    {
        public Mesh Mesh = null!;
        /// <summary>
        /// Null where the group was not cut: any light reaching its bounds lights it. Otherwise the
        /// scene's lamps (<see cref="Lamps"/>) that reach this part; lamps the scene was not cut
        /// around (moving, or lit later) still light it where they reach its bounds.
        /// </summary>
        public Light[]? Lights;
    }

    internal sealed class Group
    {
        public readonly List<Member> Members = new();
        /// <summary>What is drawn: the combined mesh whole, or cut around the lamps.</summary>
        public readonly List<Piece> Pieces = new();
        /// <summary>A copy of the members' material: the members' own objects may change later.</summary>
        public Material Material = null!;
        public MaterialKey Key;
        public int Layer;
        public bool InShadowMap;
        public Mesh? Combined;
        /// <summary>The largest member's bounding radius: draw order is by member size, not group size.</summary>
        public float MaxMemberRadius;
        public bool Dirty;
    }

    readonly Dictionary<MeshRenderer, Member> members = new(ReferenceEqualityComparer.Instance);
    readonly List<Group> groups = new();
    readonly Dictionary<(MaterialKey, int, bool, int, int), List<Member>> forming = new();
    readonly List<Member> scratch = new();
    readonly Action<Mesh> release;
    int loadCount = -1, nextForm;
    // The lamps the scenery is cut around (lit point lights on nothing that moves) and their rectangles.
    Light[] lamps = Array.Empty<Light>();
    Vector4[] lampPlaces = Array.Empty<Vector4>();
    List<LightCut.Rect> rects = new();
    static readonly IReadOnlyList<Light> noLights = Array.Empty<Light>();

    /// <param name="release">Called with a combined mesh that is no longer drawn (to free its GPU copy).</param>
    public StaticBatcher(Action<Mesh> release) { this.release = release; }

    public IReadOnlyList<Group> Groups => groups;

    /// <summary>
    /// The merged scenery that casts into the sun's shadow map, whatever its look (depth is all that
    /// pass draws), one mesh per map cell: a handful of draws for every still caster in the level.
    /// </summary>
    public IReadOnlyList<Mesh> ShadowCasters => shadowCasters;
    readonly List<Mesh> shadowCasters = new();

    /// <summary>The lamps big scenery is cut around (see <see cref="Piece.Lights"/>).</summary>
    public IReadOnlyList<Light> Lamps => lamps;

    public void Update(IReadOnlyList<MeshRenderer> renderers, int frame, int sceneLoads) => Update(renderers, noLights, frame, sceneLoads);

    /// <summary>Whether the renderer is drawn as part of a combined mesh this frame.</summary>
    public bool IsBatched(MeshRenderer r) => members.TryGetValue(r, out var m) && m.Group != null && m.Group.Pieces.Count > 0;

    /// <summary>
    /// Checks every renderer against what was merged, drops those that changed and merges those that
    /// settled. Call once a frame before drawing; <paramref name="sceneLoads"/> changes on a scene load.
    /// </summary>
    public void Update(IReadOnlyList<MeshRenderer> renderers, IReadOnlyList<Light> lights, int frame, int sceneLoads)
    {
        if (sceneLoads != loadCount)
        {
            Clear();
            loadCount = sceneLoads;
            nextForm = frame + SettleFrames;
        }

        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!members.TryGetValue(r, out var m))
            {
                m = new Member { Renderer = r, Chain = ChainVersion(r.Transform), StableSince = frame };
                members[r] = m;
                continue;
            }
            if (m.Excluded || m.Group != null) continue;
            int chain = ChainVersion(r.Transform);
            if (chain != m.Chain) { m.Chain = chain; m.StableSince = frame; }
        }

        // Members are checked through their groups: a destroyed renderer is no longer in the world's list.
        for (int i = 0; i < groups.Count; i++)
        {
            var list = groups[i].Members;
            for (int k = list.Count - 1; k >= 0; k--)
                if (!StillSame(list[k], ChainVersion(list[k].Renderer.Transform))) Leave(list[k]);
        }

        if (frame >= nextForm)
        {
            nextForm = frame + FormEvery;
            FindLamps(lights);
            Form(frame);
        }

        // Building is spread over frames: a level's first merge would otherwise be a hitch of tens of
        // milliseconds. A group waiting for its build draws as its members, on their own.
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        bool waiting = false;
        int built = 0;
        for (int i = groups.Count - 1; i >= 0; i--)
        {
            var g = groups[i];
            if (!g.Dirty) continue;
            if (g.Pieces.Count > 0)
            {
                if (g.InShadowMap) StaleCasters();
                ReleaseMeshes(g);
            }
            if (g.Members.Count == 0) { groups.RemoveAt(i); continue; }
            if (built > 0 && OverBudget(started)) { waiting |= g.InShadowMap; continue; }
            g.Dirty = false;
            built++;
            if (g.InShadowMap) StaleCasters();
            Build(g);
            CutAroundLamps(g);
        }
        if (!castersCurrent && !waiting && (built == 0 || !OverBudget(started))) MergeCasters();
    }

    /// <summary>Milliseconds of group building a frame may take (at least one group is built a frame).</summary>
    public const double BuildBudgetMs = 3;

    static bool OverBudget(long started) => System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds > BuildBudgetMs;

    /// <summary>Whether <see cref="ShadowCasters"/> holds every built casting group; if not, the groups cast one by one.</summary>
    public bool CastersCurrent => castersCurrent;
    bool castersCurrent = true;

    void StaleCasters()
    {
        if (!castersCurrent) return;
        castersCurrent = false;
        DropCasters();
    }

    void DropCasters()
    {
        for (int i = 0; i < shadowCasters.Count; i++) release(shadowCasters[i]);
        shadowCasters.Clear();
    }

    /// <summary>Whether a group's meshes go into the sun's shadow map (water never does).</summary>
    internal static bool CastsShadow(Group g) => g.InShadowMap && g.Material.Shader != "Water";

    /// <summary>Joins every shadow-casting group's mesh by map cell, positions only.</summary>
    void MergeCasters()
    {
        castersCurrent = true;
        DropCasters();
        var cells = new Dictionary<(int, int), List<Mesh>>();
        for (int i = 0; i < groups.Count; i++)
        {
            var g = groups[i];
            if (!CastsShadow(g)) continue;
            for (int k = 0; k < g.Pieces.Count; k++)
            {
                var piece = g.Pieces[k].Mesh;
                var c = (piece.BoundsMin + piece.BoundsMax) * 0.5f;
                var cell = ((int)MathF.Floor(c.X / CellSize), (int)MathF.Floor(c.Z / CellSize));
                if (!cells.TryGetValue(cell, out var list)) cells[cell] = list = new List<Mesh>();
                list.Add(piece);
            }
        }
        foreach (var list in cells.Values)
        {
            int start = 0;
            while (start < list.Count)
            {
                int end = start, nv = 0, ni = 0;
                while (end < list.Count && (end == start || nv + list[end].Vertices.Length <= MaxVertices)) { nv += list[end].Vertices.Length; ni += list[end].Indices.Length; end++; }
                var v = new Vector3[nv]; var idx = new int[ni];
                int ov = 0, oi = 0;
                for (int k = start; k < end; k++)
                {
                    var m = list[k];
                    Array.Copy(m.Vertices, 0, v, ov, m.Vertices.Length);
                    for (int j = 0; j < m.Indices.Length; j++) idx[oi + j] = m.Indices[j] + ov;
                    ov += m.Vertices.Length; oi += m.Indices.Length;
                }
                shadowCasters.Add(new Mesh("Shadow casters", v, new Vector3[nv], new Vector2[nv], idx));
                start = end;
            }
        }
    }

    /// <summary>Everything a combined mesh was built from still holds.</summary>
    static bool StillSame(Member m, int chain)
    {
        var r = m.Renderer;
        if (r.IsDestroyed || !r.IsVisible || chain != m.Chain) return false;
        if (!ReferenceEquals(r.Mesh, m.Mesh) || m.Mesh.Version != m.MeshVersion) return false;
        if (r.Owner.Layer != m.Layer || r.CastShadows != m.CastShadows) return false;
        var mat = r.DrawnMaterial;
        return !mat.IsTransparent && MaterialKey.Of(mat) == m.Key;
    }

    void Leave(Member m)
    {
        var g = m.Group!;
        g.Members.Remove(m);
        g.Dirty = true;
        m.Group = null;
        m.Excluded = true;
    }

    void Form(int frame)
    {
        // Renderers gone with their objects are forgotten here, not every frame.
        scratch.Clear();
        foreach (var m in members.Values) if (m.Renderer.IsDestroyed) scratch.Add(m);
        for (int i = 0; i < scratch.Count; i++) { if (scratch[i].Group != null) Leave(scratch[i]); members.Remove(scratch[i].Renderer); }

        foreach (var list in forming.Values) list.Clear();
        foreach (var m in members.Values)
        {
            if (m.Excluded || m.Group != null || frame - m.StableSince < SettleFrames) continue;
            var r = m.Renderer;
            if (!r.IsVisible || r.Mesh!.Indices.Length == 0 || r.Mesh.Vertices.Length > MaxVertices) continue;
            var mat = r.DrawnMaterial;
            if (mat.IsTransparent) continue;
            // Anything carried by a body may move at any moment; it stays out rather than churn the batch.
            if (r.Owner.GetComponentInParent<Rigidbody>() != null) { m.Excluded = true; continue; }
            m.Mesh = r.Mesh; m.MeshVersion = r.Mesh.Version;
            m.Key = MaterialKey.Of(mat);
            m.Layer = r.Owner.Layer;
            m.CastShadows = r.CastShadows;
            m.World = r.Transform.LocalToWorld;
            m.InShadowMap = r.CastShadows && !SceneRenderer.IsGroundSlab(r.Mesh, m.World);
            var centre = Vector3.Transform((r.Mesh.BoundsMin + r.Mesh.BoundsMax) * 0.5f, m.World);
            m.Radius = (r.Mesh.BoundsMax - r.Mesh.BoundsMin).Length() * 0.5f * MaxScale(m.World);
            var cell = ((m.Key, m.Layer, m.InShadowMap, (int)MathF.Floor(centre.X / CellSize), (int)MathF.Floor(centre.Z / CellSize)));
            if (!forming.TryGetValue(cell, out var list)) forming[cell] = list = new List<Member>();
            list.Add(m);
        }

        foreach (var list in forming.Values)
        {
            // A lone object gains nothing from merging and would lose instancing with its look-alikes,
            // unless it is big scenery that a lamp lights only a corner of.
            if (list.Count < 2 && !(list.Count == 1 && WorthCutting(list[0]))) continue;
            Group? g = null;
            int vertices = 0;
            for (int i = 0; i < list.Count; i++)
            {
                var m = list[i];
                if (g == null || vertices + m.Mesh.Vertices.Length > MaxVertices)
                {
                    g = new Group { Material = m.Renderer.DrawnMaterial.Clone(), Key = m.Key, Layer = m.Layer, InShadowMap = m.InShadowMap, Dirty = true };
                    groups.Add(g);
                    vertices = 0;
                }
                g.Members.Add(m);
                m.Group = g;
                vertices += m.Mesh.Vertices.Length;
            }
        }
    }

    /// <summary>The members' meshes moved into world space and appended; normals as the lit shader turns them.</summary>
    static void Build(Group g)
    {
        int nv = 0, ni = 0;
        for (int i = 0; i < g.Members.Count; i++) { nv += g.Members[i].Mesh.Vertices.Length; ni += g.Members[i].Mesh.Indices.Length; }
        var v = new Vector3[nv]; var n = new Vector3[nv]; var uv = new Vector2[nv]; var idx = new int[ni];
        int ov = 0, oi = 0;
        g.MaxMemberRadius = 0;
        for (int k = 0; k < g.Members.Count; k++)
        {
            var m = g.Members[k];
            var w = m.World;
            var s2 = new Vector3(
                MathF.Max(new Vector3(w.M11, w.M12, w.M13).LengthSquared(), 1e-8f),
                MathF.Max(new Vector3(w.M21, w.M22, w.M23).LengthSquared(), 1e-8f),
                MathF.Max(new Vector3(w.M31, w.M32, w.M33).LengthSquared(), 1e-8f));
            var mesh = m.Mesh;
            for (int i = 0; i < mesh.Vertices.Length; i++)
            {
                v[ov + i] = Vector3.Transform(mesh.Vertices[i], w);
                var tn = Vector3.TransformNormal(mesh.Normals[i] / s2, w);
                float len = tn.Length();
                n[ov + i] = len > 0 ? tn / len : Vector3.UnitY;
                uv[ov + i] = mesh.Uvs[i];
            }
            for (int i = 0; i < mesh.Indices.Length; i++) idx[oi + i] = mesh.Indices[i] + ov;
            ov += mesh.Vertices.Length; oi += mesh.Indices.Length;
            if (m.Radius > g.MaxMemberRadius) g.MaxMemberRadius = m.Radius;
        }
        g.Combined = new Mesh("Static batch", v, n, uv, idx);
    }

    /// <summary>
    /// Takes note of the lit point lights on nothing that moves. When they differ from the ones the
    /// scenery was cut around, every group is cut again (lamps are placed with the scene and seldom change).
    /// </summary>
    void FindLamps(IReadOnlyList<Light> lights)
    {
        scratchLamps.Clear();
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (l.IsLit && l.Type == LightType.Point && l.Range > 0 && l.Owner.GetComponentInParent<Rigidbody>() == null) scratchLamps.Add(l);
        }
        bool same = scratchLamps.Count == lamps.Length;
        for (int i = 0; same && i < lamps.Length; i++)
            same = ReferenceEquals(scratchLamps[i], lamps[i]) && lampPlaces[i] == Place(lamps[i]);
        if (same) return;
        lamps = scratchLamps.ToArray();
        lampPlaces = new Vector4[lamps.Length];
        for (int i = 0; i < lamps.Length; i++) lampPlaces[i] = Place(lamps[i]);
        rects = LightCut.Rects(lampPlaces);
        for (int i = 0; i < groups.Count; i++) groups[i].Dirty = true;
    }

    readonly List<Light> scratchLamps = new();

    static Vector4 Place(Light l) => new(l.Transform.Position, l.Range);

    bool WorthCutting(Member m) => m.Radius >= CutRadius && Cuttable(m.Renderer.DrawnMaterial) && ReachedByLamp(m);

    // Water lifts its vertices on waves: cut, its surface would take another shape.
    static bool Cuttable(Material m) => m.Shader != "Water";

    bool ReachedByLamp(Member m)
    {
        var c = Vector3.Transform((m.Mesh.BoundsMin + m.Mesh.BoundsMax) * 0.5f, m.World);
        for (int i = 0; i < rects.Count; i++)
            if (rects[i].Overlaps(c.X - m.Radius, c.Z - m.Radius, c.X + m.Radius, c.Z + m.Radius)) return true;
        return false;
    }

    /// <summary>Splits a big group's combined mesh along the lamps' rectangles it crosses (or keeps it whole).</summary>
    void CutAroundLamps(Group g)
    {
        var whole = g.Combined!;
        var size = whole.BoundsMax - whole.BoundsMin;
        var crossing = new List<LightCut.Rect>();
        if (size.Length() * 0.5f >= CutRadius && Cuttable(g.Material))
            for (int i = 0; i < rects.Count; i++)
                if (rects[i].Overlaps(whole.BoundsMin.X, whole.BoundsMin.Z, whole.BoundsMax.X, whole.BoundsMax.Z)) crossing.Add(rects[i]);
        if (crossing.Count == 0)
        {
            if (whole.Vertices.Length <= SplitVertices) { g.Pieces.Add(new Piece { Mesh = whole }); return; }
            AddPieces(g, new LightCut.Part(whole.Vertices, whole.Normals, whole.Uvs, whole.Indices), null);
            return;
        }
        var parts = LightCut.Cut(whole.Vertices, whole.Normals, whole.Uvs, whole.Indices, crossing);
        for (int i = 0; i < parts.Length; i++)
        {
            var part = parts[i];
            if (part.Indices.Length == 0) continue;
            Light[] reaching;
            if (i == crossing.Count) reaching = Array.Empty<Light>();
            else
            {
                reaching = new Light[crossing[i].Lights.Length];
                for (int k = 0; k < reaching.Length; k++) reaching[k] = lamps[crossing[i].Lights[k]];
            }
            AddPieces(g, part, reaching);
        }
    }

    /// <summary>
    /// A part with many vertices is split by map cell (each triangle where its middle lies), so what is
    /// off screen is culled rather than sent through the vertex stage with the rest.
    /// </summary>
    void AddPieces(Group g, LightCut.Part part, Light[]? lights)
    {
        if (part.Vertices.Length <= SplitVertices) { g.Pieces.Add(new Piece { Mesh = new Mesh("Static batch", part.Vertices, part.Normals, part.Uvs, part.Indices), Lights = lights }); return; }
        foreach (var cell in LightCut.SplitByCell(part, SplitCell))
            g.Pieces.Add(new Piece { Mesh = new Mesh("Static batch", cell.Vertices, cell.Normals, cell.Uvs, cell.Indices), Lights = lights });
    }

    /// <summary>Merged meshes with more vertices than this are split by map cells of <see cref="SplitCell"/> metres.</summary>
    public const int SplitVertices = 4096;
    public const float SplitCell = 64f;

    void ReleaseMeshes(Group g)
    {
        for (int i = 0; i < g.Pieces.Count; i++) if (!ReferenceEquals(g.Pieces[i].Mesh, g.Combined)) release(g.Pieces[i].Mesh);
        g.Pieces.Clear();
        if (g.Combined != null) release(g.Combined);
    }

    void Clear()
    {
        for (int i = 0; i < groups.Count; i++) ReleaseMeshes(groups[i]);
        groups.Clear();
        DropCasters();
        castersCurrent = true;
        lamps = Array.Empty<Light>(); lampPlaces = Array.Empty<Vector4>(); rects = new();
        members.Clear();
        forming.Clear();
    }

    /// <summary>Changes whenever this transform or any parent changes (versions only grow).</summary>
    static int ChainVersion(Transform t)
    {
        int v = 0;
        for (var p = t; p != null; p = p.Parent) v += p.Version;
        return v;
    }

    static float MaxScale(in Matrix4x4 m)
    {
        float sx = new Vector3(m.M11, m.M12, m.M13).LengthSquared();
        float sy = new Vector3(m.M21, m.M22, m.M23).LengthSquared();
        float sz = new Vector3(m.M31, m.M32, m.M33).LengthSquared();
        return MathF.Sqrt(MathF.Max(sx, MathF.Max(sy, sz)));
    }
}
