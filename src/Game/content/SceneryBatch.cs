using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Rendering;

namespace Curbside.Game.Content;

/// <summary>
/// Gathers static scenery pieces and draws them as one mesh per material (per area, when an area size
/// is given), so a whole level costs a few dozen draw calls on the software renderer instead of one per
/// kerb stone. Pieces are moved into world space as they are added; the emitted renderers sit at the
/// origin. Nothing here collides: colliders are made apart from the drawn batches.
/// A batch given a reuse key keeps its merged meshes for the run: the next batch with that key (the
/// same layout laid again, as every entry to a level does) only notes which materials its pieces use
/// and draws the kept meshes with this scene's materials, without merging anything.
/// </summary>
public sealed class SceneryBatch
{
    // Keeps each merged mesh within 16-bit indices, which the renderer draws indexed.
    const int MaxVertices = 60000;

    sealed class Bucket
    {
        public required Material Material;
        public required (int x, int z) Cell;
        public readonly List<MeshBuilder> Builders = new() { new MeshBuilder() };
    }

    readonly Scene scene;
    readonly Dictionary<(Material, int, int), Bucket> buckets = new();
    readonly List<Bucket> order = new();
    readonly HashSet<Material> shadowless = new();
    readonly Dictionary<Material, int> drawOrder = new();
    readonly List<MeshRenderer> emitted = new();
    // The materials in the order pieces first used them, and how many pieces there were: a replay is
    // checked against its recording by these.
    readonly List<Material> seen = new();
    readonly HashSet<Material> seenSet = new();
    int pieces;
    readonly string? reuseKey;
    readonly Recording? replay;
    MeshBuilder? scratch;
    bool finished;

    /// <summary>What a keyed batch made: its pieces' count and materials, and each emitted mesh.</summary>
    sealed class Recording
    {
        public required int Pieces;
        public required string[] Materials;
        public readonly List<(int material, string label, Mesh mesh, bool casts)> Outputs = new();
    }

    /// <summary>The run's kept batches by key (one per application, never shared between two).</summary>
    sealed class Kept { public readonly Dictionary<string, Recording> ByKey = new(StringComparer.Ordinal); }

    /// <param name="cellSize">Side in metres of the square areas batched apart (so far areas can be culled); 0 for one area.</param>
    /// <param name="reuseKey">
    /// Names a layout that is laid the same way every time (same pieces, same places, same material
    /// looks); its meshes are merged once a run and reused. Null merges afresh.
    /// </param>
    public SceneryBatch(Scene scene, string name = "Scenery", float cellSize = 0, string? reuseKey = null)
    {
        this.scene = scene;
        Name = name;
        CellSize = Math.Max(0, cellSize);
        this.reuseKey = reuseKey;
        if (reuseKey != null && scene.App.Services.Get(() => new Kept()).ByKey.TryGetValue(reuseKey, out var r)) replay = r;
    }

    /// <summary>True when this batch draws meshes kept from an earlier batch with its key.</summary>
    public bool Reused => replay != null;

    void Note(Material m)
    {
        if (finished) throw new InvalidOperationException($"Scenery batch '{Name}' was already finished; add pieces before calling Finish.");
        pieces++;
        if (seenSet.Add(m)) seen.Add(m);
    }

    public string Name { get; }
    public float CellSize { get; }
    public Scene Scene => scene;

    /// <summary>Renderers made by <see cref="Finish"/>, one per material and area.</summary>
    public IReadOnlyList<MeshRenderer> Renderers => emitted;

    /// <summary>Pieces drawn with this material cast no shadow (paint, water, far backdrops).</summary>
    public void NoShadows(Material m) => shadowless.Add(m);

    /// <summary>
    /// Where this material's batches come in the drawing order (lower first; 0 by default). Broad
    /// surfaces that others lie on or stand in front of (lawns, far hills) go late, so the software
    /// renderer's depth test throws their hidden pixels away before shading them.
    /// </summary>
    public void DrawOrder(Material m, int order) => drawOrder[m] = order;

    /// <summary>Adds a mesh moved by <paramref name="transform"/> (row vectors, as Matrix4x4 composes).</summary>
    public void Add(Mesh mesh, Matrix4x4 transform, Material material)
    {
        if (replay != null) { Note(material); return; }
        var at = Vector3.Transform((mesh.BoundsMin + mesh.BoundsMax) * 0.5f, transform);
        Builder(material, at, mesh.Vertices.Length).Add(mesh, transform);
    }

    /// <summary>A box of <paramref name="size"/> centred at <paramref name="centre"/>, turned by <paramref name="rotation"/>.</summary>
    public void Box(Vector3 centre, Vector3 size, Quaternion rotation, Material material) =>
        Add(Mesh.Cube, Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(centre), material);

    public void Box(Vector3 centre, Vector3 size, Material material) => Box(centre, size, Quaternion.Identity, material);

    /// <summary>
    /// The builder that collects world-space geometry of this material near <paramref name="at"/>, for
    /// shapes the primitives do not cover (facades with their own texture repeats, silhouettes).
    /// <paramref name="vertices"/> is how many the caller is about to add.
    /// </summary>
    public MeshBuilder Builder(Material material, Vector3 at, int vertices = 0)
    {
        Note(material);
        if (replay != null)
        {
            // The kept meshes already hold these shapes: they are built into a throwaway builder.
            scratch ??= new MeshBuilder();
            scratch.Clear();
            return scratch;
        }
        var cell = CellSize > 0 ? ((int)MathF.Floor(at.X / CellSize), (int)MathF.Floor(at.Z / CellSize)) : (0, 0);
        if (!buckets.TryGetValue((material, cell.Item1, cell.Item2), out var b))
        {
            b = new Bucket { Material = material, Cell = cell };
            buckets[(material, cell.Item1, cell.Item2)] = b;
            order.Add(b);
        }
        var last = b.Builders[^1];
        if (last.VertexCount > 0 && last.VertexCount + vertices > MaxVertices) { last = new MeshBuilder(); b.Builders.Add(last); }
        return last;
    }

    /// <summary>Emits the renderers under one parent object. Call once, after the last piece.</summary>
    public IReadOnlyList<MeshRenderer> Finish()
    {
        if (finished) return emitted;
        finished = true;
        var root = scene.Create(Name);
        if (replay != null) { Replay(root, replay); return emitted; }
        Recording? rec = null;
        if (reuseKey != null)
        {
            var names = new string[seen.Count];
            for (int i = 0; i < names.Length; i++) names[i] = seen[i].Name;
            rec = new Recording { Pieces = pieces, Materials = names };
        }
        // A stable sort: pieces of equal order keep the order they were first added in.
        var sorted = new List<Bucket>(order);
        var rank = new Dictionary<Bucket, int>();
        for (int i = 0; i < order.Count; i++) rank[order[i]] = i;
        sorted.Sort((x, y) =>
        {
            int c = drawOrder.GetValueOrDefault(x.Material).CompareTo(drawOrder.GetValueOrDefault(y.Material));
            return c != 0 ? c : rank[x].CompareTo(rank[y]);
        });
        foreach (var b in sorted)
        {
            for (int i = 0; i < b.Builders.Count; i++)
            {
                var builder = b.Builders[i];
                if (builder.VertexCount == 0) continue;
                string label = b.Material.Name + (CellSize > 0 ? $" [{b.Cell.x},{b.Cell.z}]" : "") + (i > 0 ? $" #{i + 1}" : "");
                var o = scene.Create(label, root);
                var mesh = builder.Build(label);
                bool casts = !shadowless.Contains(b.Material);
                emitted.Add(o.Add<MeshRenderer>(r => { r.Mesh = mesh; r.SharedMaterial = b.Material; r.CastShadows = casts; }));
                rec?.Outputs.Add((seen.IndexOf(b.Material), label, mesh, casts));
            }
        }
        if (rec != null) scene.App.Services.Get(() => new Kept()).ByKey[reuseKey!] = rec;
        return emitted;
    }

    void Replay(SceneObject root, Recording rec)
    {
        bool same = rec.Pieces == pieces && rec.Materials.Length == seen.Count;
        for (int i = 0; same && i < seen.Count; i++) same = rec.Materials[i] == seen[i].Name;
        if (!same)
            throw new InvalidOperationException($"Scenery batch '{Name}' was laid out differently from its first build under the key '{reuseKey}' ({pieces} pieces against {rec.Pieces}); give each layout a key of its own.");
        for (int i = 0; i < rec.Outputs.Count; i++)
        {
            var (mi, label, mesh, casts) = rec.Outputs[i];
            var material = seen[mi];
            var o = scene.Create(label, root);
            emitted.Add(o.Add<MeshRenderer>(r => { r.Mesh = mesh; r.SharedMaterial = material; r.CastShadows = casts; }));
        }
    }
}
