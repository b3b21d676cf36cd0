using System.Numerics;
using Raylib_cs;
using EngineMesh = Curbside.Engine.Rendering.Mesh;
using EngineTexture = Curbside.Engine.Rendering.Texture;

namespace Curbside.Engine.Desktop;

/// <summary>A mesh as uploaded to the GPU, with the bounding sphere used for culling (local space).</summary>
sealed class GpuMesh
{
    public Raylib_cs.Mesh Mesh;
    public Vector3 Centre;
    public float Radius;
    public int LastDrawnFrame;
    public int Version;
    public bool Indexed;
}

sealed class GpuTexture
{
    public Texture2D Texture;
    public int Version;
    public bool Repeat;
    public int LastDrawnFrame;
}

/// <summary>
/// Uploads meshes and textures once and keeps them on the engine objects' backend handles. Meshes made
/// for one scene are freed once they have not been drawn for a while after a scene change.
/// </summary>
sealed class GpuResources : IDisposable
{
    readonly List<(EngineMesh owner, GpuMesh gpu)> meshes = new();
    readonly List<(EngineTexture owner, GpuTexture gpu)> textures = new();
    Texture2D white;

    public GpuResources()
    {
        white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    public Texture2D White => white;

    public unsafe GpuMesh Mesh(EngineMesh m, int frame)
    {
        if (m.BackendHandle is GpuMesh g)
        {
            g.LastDrawnFrame = frame;
            if (g.Version != m.Version) Refresh(m, g);
            return g;
        }
        g = new GpuMesh { LastDrawnFrame = frame, Version = m.Version };
        var verts = m.Vertices; var norms = m.Normals; var uvs = m.Uvs; var idx = m.Indices;
        // Raylib indexes with 16 bits; larger meshes (baked scenery) are drawn unindexed.
        bool indexed = verts.Length <= ushort.MaxValue;
        int count = indexed ? verts.Length : idx.Length;
        var rm = new Raylib_cs.Mesh(count, idx.Length / 3);
        rm.AllocVertices(); rm.AllocNormals(); rm.AllocTexCoords();
        var pv = rm.VerticesAs<Vector3>(); var pn = rm.NormalsAs<Vector3>(); var pt = rm.TexCoordsAs<Vector2>();
        if (indexed)
        {
            verts.CopyTo(pv); norms.CopyTo(pn); uvs.CopyTo(pt);
            rm.AllocIndices();
            var pi = rm.IndicesAs<ushort>();
            for (int i = 0; i < idx.Length; i++) pi[i] = (ushort)idx[i];
        }
        else
        {
            for (int i = 0; i < idx.Length; i++) { pv[i] = verts[idx[i]]; pn[i] = norms[idx[i]]; pt[i] = uvs[idx[i]]; }
        }
        // Meshes that are rewritten in place (trails) keep their buffers and are updated, not re-made.
        Raylib.UploadMesh(ref rm, m.Version != 0);
        g.Mesh = rm;
        g.Indexed = indexed;
        g.Centre = (m.BoundsMin + m.BoundsMax) * 0.5f;
        g.Radius = (m.BoundsMax - m.BoundsMin).Length() * 0.5f;
        m.BackendHandle = g;
        meshes.Add((m, g));
        return g;
    }

    // Raylib's buffer slots: positions, texture coordinates, normals, and the index buffer.
    const int VboPositions = 0, VboTexCoords = 1, VboNormals = 2, VboIndices = 6;

    /// <summary>Sends a mesh's rewritten arrays to its buffers (same sizes: the mesh's arrays never change length).</summary>
    unsafe void Refresh(EngineMesh m, GpuMesh g)
    {
        g.Version = m.Version;
        g.Centre = (m.BoundsMin + m.BoundsMax) * 0.5f;
        g.Radius = (m.BoundsMax - m.BoundsMin).Length() * 0.5f;
        var rm = g.Mesh;
        var verts = m.Vertices; var norms = m.Normals; var uvs = m.Uvs; var idx = m.Indices;
        var pv = rm.VerticesAs<Vector3>(); var pn = rm.NormalsAs<Vector3>(); var pt = rm.TexCoordsAs<Vector2>();
        if (g.Indexed)
        {
            verts.CopyTo(pv); norms.CopyTo(pn); uvs.CopyTo(pt);
            var pi = rm.IndicesAs<ushort>();
            for (int i = 0; i < idx.Length; i++) pi[i] = (ushort)idx[i];
            Raylib.UpdateMeshBuffer(rm, VboIndices, rm.Indices, idx.Length * sizeof(ushort), 0);
        }
        else
        {
            for (int i = 0; i < idx.Length; i++) { pv[i] = verts[idx[i]]; pn[i] = norms[idx[i]]; pt[i] = uvs[idx[i]]; }
        }
        Raylib.UpdateMeshBuffer(rm, VboPositions, rm.Vertices, rm.VertexCount * sizeof(Vector3), 0);
        Raylib.UpdateMeshBuffer(rm, VboTexCoords, rm.TexCoords, rm.VertexCount * sizeof(Vector2), 0);
        Raylib.UpdateMeshBuffer(rm, VboNormals, rm.Normals, rm.VertexCount * sizeof(Vector3), 0);
    }

    public unsafe Texture2D Texture(EngineTexture? t, int frame)
    {
        if (t == null) return white;
        if (t.BackendHandle is GpuTexture g)
        {
            g.LastDrawnFrame = frame;
            if (g.Version != t.Version)
            {
                fixed (byte* p = t.Pixels) Raylib.UpdateTexture(g.Texture, p);
                Raylib.GenTextureMipmaps(ref g.Texture);
                g.Version = t.Version;
            }
            if (g.Repeat != t.Repeat) { g.Repeat = t.Repeat; Raylib.SetTextureWrap(g.Texture, t.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp); }
            return g.Texture;
        }
        g = new GpuTexture { Version = t.Version, Repeat = t.Repeat, LastDrawnFrame = frame };
        fixed (byte* p = t.Pixels)
        {
            var img = new Raylib_cs.Image { Data = p, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            g.Texture = Raylib.LoadTextureFromImage(img);
        }
        Raylib.GenTextureMipmaps(ref g.Texture);
        Raylib.SetTextureFilter(g.Texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(g.Texture, t.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        t.BackendHandle = g;
        textures.Add((t, g));
        return g.Texture;
    }

    /// <summary>Frees what has not been drawn since <paramref name="olderThanFrame"/>; it is uploaded again if it comes back.</summary>
    public void FreeUnused(int olderThanFrame)
    {
        for (int i = meshes.Count - 1; i >= 0; i--)
        {
            var (owner, gpu) = meshes[i];
            if (gpu.LastDrawnFrame >= olderThanFrame) continue;
            Raylib.UnloadMesh(gpu.Mesh);
            owner.BackendHandle = null;
            meshes.RemoveAt(i);
        }
        for (int i = textures.Count - 1; i >= 0; i--)
        {
            var (owner, gpu) = textures[i];
            if (gpu.LastDrawnFrame >= olderThanFrame) continue;
            Raylib.UnloadTexture(gpu.Texture);
            owner.BackendHandle = null;
            textures.RemoveAt(i);
        }
    }

    /// <summary>Frees a mesh's GPU copy now (a mesh made by the renderer itself that will not be drawn again).</summary>
    public void Release(EngineMesh m)
    {
        if (m.BackendHandle is not GpuMesh g) return;
        for (int i = 0; i < meshes.Count; i++)
        {
            if (!ReferenceEquals(meshes[i].gpu, g)) continue;
            Raylib.UnloadMesh(g.Mesh);
            meshes.RemoveAt(i);
            break;
        }
        m.BackendHandle = null;
    }

    public int MeshCount => meshes.Count;

    public void Dispose()
    {
        foreach (var (owner, gpu) in meshes) { Raylib.UnloadMesh(gpu.Mesh); owner.BackendHandle = null; }
        foreach (var (owner, gpu) in textures) { Raylib.UnloadTexture(gpu.Texture); owner.BackendHandle = null; }
        meshes.Clear(); textures.Clear();
    }
}
