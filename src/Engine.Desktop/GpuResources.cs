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
    /// <summary>Whether its vertex array reads the per-instance matrix columns from the instance buffer.</summary>
    public bool InstanceColumns;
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
/// for one scene are freed once they have not been drawn for a while after a scene change. The handles
/// belong to this window's GL context: there is one window per process (the tools measure each window
/// in a process of its own), so a mesh shared by every game in the process holds one upload.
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

    /// <summary>Counts uploads and frees, which change what texture and vertex array are bound.</summary>
    public int Changes { get; private set; }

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
        // The driver holds its own copy now: a mesh not written in place drops raylib's (a merged
        // scenery group is megabytes), and gets new ones should it ever be rewritten after all.
        if (m.Version == 0) DropCpuArrays(ref rm);
        Changes++;
        g.Mesh = rm;
        g.Indexed = indexed;
        g.Centre = (m.BoundsMin + m.BoundsMax) * 0.5f;
        g.Radius = (m.BoundsMax - m.BoundsMin).Length() * 0.5f;
        m.BackendHandle = g;
        meshes.Add((m, g));
        return g;
    }

    static unsafe void DropCpuArrays(ref Raylib_cs.Mesh rm)
    {
        Raylib.MemFree(rm.Vertices); rm.Vertices = null;
        Raylib.MemFree(rm.Normals); rm.Normals = null;
        Raylib.MemFree(rm.TexCoords); rm.TexCoords = null;
        Raylib.MemFree(rm.Indices); rm.Indices = null;
    }

    // Raylib's buffer slots: positions, texture coordinates, normals, and the index buffer.
    const int VboPositions = 0, VboTexCoords = 1, VboNormals = 2, VboIndices = 6;

    /// <summary>Sends a mesh's rewritten arrays to its buffers (same sizes: the mesh's arrays never change length).</summary>
    unsafe void Refresh(EngineMesh m, GpuMesh g)
    {
        g.Version = m.Version;
        Changes++;
        g.Centre = (m.BoundsMin + m.BoundsMax) * 0.5f;
        g.Radius = (m.BoundsMax - m.BoundsMin).Length() * 0.5f;
        if (g.Mesh.Vertices == null)
        {
            g.Mesh.AllocVertices(); g.Mesh.AllocNormals(); g.Mesh.AllocTexCoords();
            if (g.Indexed) g.Mesh.AllocIndices();
        }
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
                Raylib.UnloadTexture(g.Texture);
                g.Texture = Upload(t);
                g.Version = t.Version;
                g.Repeat = t.Repeat;
            }
            if (g.Repeat != t.Repeat) { g.Repeat = t.Repeat; Raylib.SetTextureWrap(g.Texture, t.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp); }
            return g.Texture;
        }
        g = new GpuTexture { Version = t.Version, Repeat = t.Repeat, LastDrawnFrame = frame, Texture = Upload(t) };
        t.BackendHandle = g;
        textures.Add((t, g));
        return g.Texture;
    }

    /// <summary>
    /// Uploads a texture with its whole mipmap chain, made here rather than by the driver: Mesa's
    /// software rasteriser builds mipmaps by drawing into the texture, and the last texture it built
    /// them for then stalls the frame it is drawn in until every pixel before it is done.
    /// </summary>
    unsafe Texture2D Upload(EngineTexture t)
    {
        Changes++;
        var chain = MipChain(t.Pixels, t.Width, t.Height, out int levels);
        Texture2D tex;
        fixed (byte* p = chain)
        {
            var img = new Raylib_cs.Image { Data = p, Width = t.Width, Height = t.Height, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = Raylib.LoadTextureFromImage(img);
        }
        Raylib.SetTextureFilter(tex, levels > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, t.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        return tex;
    }

    /// <summary>
    /// RGBA8 pixels followed by every smaller level down to 1 x 1, each texel the mean of the (up to)
    /// 2 x 2 texels above it, as the levels follow one another in memory for the upload.
    /// </summary>
    internal static byte[] MipChain(byte[] rgba, int width, int height, out int levels)
    {
        levels = 1;
        long total = (long)width * height;
        for (int w = width, h = height; w > 1 || h > 1; levels++) { w = Math.Max(1, w / 2); h = Math.Max(1, h / 2); total += (long)w * h; }
        var chain = new byte[total * 4];
        Array.Copy(rgba, chain, rgba.Length);
        int src = 0, dst = rgba.Length;
        for (int w = width, h = height; w > 1 || h > 1;)
        {
            int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
            for (int y = 0; y < nh; y++)
            {
                int y0 = Math.Min(2 * y, h - 1), y1 = Math.Min(2 * y + 1, h - 1);
                for (int x = 0; x < nw; x++)
                {
                    int x0 = Math.Min(2 * x, w - 1), x1 = Math.Min(2 * x + 1, w - 1);
                    int a = src + (y0 * w + x0) * 4, b = src + (y0 * w + x1) * 4, c = src + (y1 * w + x0) * 4, d = src + (y1 * w + x1) * 4;
                    int o = dst + (y * nw + x) * 4;
                    for (int k = 0; k < 4; k++) chain[o + k] = (byte)((chain[a + k] + chain[b + k] + chain[c + k] + chain[d + k] + 2) >> 2);
                }
            }
            src = dst; dst += nw * nh * 4; w = nw; h = nh;
        }
        return chain;
    }

    /// <summary>Frees what has not been drawn since <paramref name="olderThanFrame"/>; it is uploaded again if it comes back.</summary>
    public void FreeUnused(int olderThanFrame)
    {
        for (int i = meshes.Count - 1; i >= 0; i--)
        {
            var (owner, gpu) = meshes[i];
            if (gpu.LastDrawnFrame >= olderThanFrame) continue;
            Raylib.UnloadMesh(gpu.Mesh);
            Changes++;
            owner.BackendHandle = null;
            meshes.RemoveAt(i);
        }
        for (int i = textures.Count - 1; i >= 0; i--)
        {
            var (owner, gpu) = textures[i];
            if (gpu.LastDrawnFrame >= olderThanFrame) continue;
            Raylib.UnloadTexture(gpu.Texture);
            Changes++;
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
            Changes++;
            meshes.RemoveAt(i);
            break;
        }
        m.BackendHandle = null;
    }

    public void Dispose()
    {
        foreach (var (owner, gpu) in meshes) { Raylib.UnloadMesh(gpu.Mesh); owner.BackendHandle = null; }
        foreach (var (owner, gpu) in textures) { Raylib.UnloadTexture(gpu.Texture); owner.BackendHandle = null; }
        meshes.Clear(); textures.Clear();
    }
}
