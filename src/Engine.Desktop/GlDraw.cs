using System.Numerics;
using System.Runtime.InteropServices;

namespace Curbside.Engine.Desktop;

/// <summary>
/// Scene draws straight through the GL library. Raylib's mesh draw binds the program, textures and
/// vertex array for every call and unbinds them all afterwards, and on a software driver each of those
/// changes makes the next draw validate its whole state again. Here a pass binds what changes only,
/// and leaves the neutral state behind when it ends (<see cref="EndPass"/>), for raylib's own drawing.
/// Matrices are System.Numerics ones (row vectors), whose memory is the column-major order GL reads.
/// </summary>
sealed unsafe class GlDraw : IDisposable
{
    const int GlTriangles = 0x0004, GlUnsignedShort = 0x1403, GlFloat = 0x1406, GlTexture2D = 0x0DE1, GlTexture0 = 0x84C0,
        GlArrayBuffer = 0x8892, GlStreamDraw = 0x88E0;

    /// <summary>The vertex attribute slots of the per-instance matrix (its four columns), as the shaders declare it.</summary>
    public const int InstanceSlot = 10;

    uint vao, texture;
    bool inPass;
    uint instanceBuffer;

    /// <summary>Whether the GL library answers here (where it does not, the scene draws through raylib).</summary>
    public static bool Reachable { get; } = Probe();

    static bool Probe()
    {
        try { glBindVertexArray(0); return true; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
    }

    /// <summary>Forgets what is bound: raylib or another pass may have changed it.</summary>
    public void BeginPass()
    {
        Forget();
        inPass = true;
    }

    /// <summary>Something else bound a texture or a vertex array (an upload): bind ours again at the next draw.</summary>
    public void Forget() => vao = texture = uint.MaxValue;

    /// <summary>Leaves no program, vertex array or texture of ours bound.</summary>
    public void EndPass()
    {
        if (!inPass) return;
        inPass = false;
        glBindVertexArray(0);
        glActiveTexture(GlTexture0);
        glBindTexture(GlTexture2D, 0);
        glUseProgram(0);
    }

    /// <summary>
    /// Makes a program current. Setting a uniform through raylib makes its program current too, so this
    /// is not skipped when it seems bound already (the driver itself ignores a program bound again).
    /// </summary>
    public static void UseProgram(uint id) => glUseProgram(id);

    public void BindTexture(uint id)
    {
        if (id == texture) return;
        texture = id;
        glActiveTexture(GlTexture0);
        glBindTexture(GlTexture2D, id);
    }

    /// <summary>Hands what has been drawn to the driver, which may start on it while more is prepared.</summary>
    public static void Flush() => glFlush();

    /// <summary>Sets a matrix uniform of the program in use (-1: the program has none).</summary>
    public static void Matrix(int location, in Matrix4x4 m)
    {
        if (location < 0) return;
        fixed (Matrix4x4* p = &m) glUniformMatrix4fv(location, 1, 0, (float*)p);
    }

    /// <summary>Draws a mesh once with the program in use.</summary>
    public void Draw(GpuMesh g)
    {
        BindArray(g.Mesh.VaoId);
        if (g.Indexed) glDrawElements(GlTriangles, g.Mesh.TriangleCount * 3, GlUnsignedShort, null);
        else glDrawArrays(GlTriangles, 0, g.Mesh.VertexCount);
    }

    /// <summary>Draws a mesh at each of <paramref name="count"/> world matrices with the instancing program in use.</summary>
    public void DrawInstanced(GpuMesh g, Matrix4x4* transforms, int count)
    {
        BindArray(g.Mesh.VaoId);
        if (instanceBuffer == 0) { uint b; glGenBuffers(1, &b); instanceBuffer = b; }
        glBindBuffer(GlArrayBuffer, instanceBuffer);
        glBufferData(GlArrayBuffer, (nint)count * sizeof(Matrix4x4), transforms, GlStreamDraw);
        // A vertex array keeps where its instance columns come from: set once, the buffer's new data is read.
        if (!g.InstanceColumns)
        {
            g.InstanceColumns = true;
            for (int i = 0; i < 4; i++)
            {
                glEnableVertexAttribArray((uint)(InstanceSlot + i));
                glVertexAttribPointer((uint)(InstanceSlot + i), 4, GlFloat, 0, sizeof(Matrix4x4), (void*)(i * 16));
                glVertexAttribDivisor((uint)(InstanceSlot + i), 1);
            }
        }
        glBindBuffer(GlArrayBuffer, 0);
        if (g.Indexed) glDrawElementsInstanced(GlTriangles, g.Mesh.TriangleCount * 3, GlUnsignedShort, null, count);
        else glDrawArraysInstanced(GlTriangles, 0, g.Mesh.VertexCount, count);
    }

    void BindArray(uint id)
    {
        if (id == vao) return;
        vao = id;
        glBindVertexArray(id);
    }

    /// <summary>
    /// Reads a one-channel texture as white with the channel for alpha (a glyph atlas of coverage only);
    /// false where the GL library cannot be reached directly.
    /// </summary>
    public static bool ReadAsCoverage(uint texture)
    {
        if (!Reachable) return false;
        glActiveTexture(GlTexture0);
        glBindTexture(GlTexture2D, texture);
        int* swizzle = stackalloc int[] { GlOne, GlOne, GlOne, GlRed };
        glTexParameteriv(GlTexture2D, GlTextureSwizzleRgba, swizzle);
        glBindTexture(GlTexture2D, 0);
        return true;
    }

    const int GlTextureSwizzleRgba = 0x8E46, GlOne = 1, GlRed = 0x1903;

    public void Dispose()
    {
        if (instanceBuffer != 0) { uint b = instanceBuffer; glDeleteBuffers(1, &b); instanceBuffer = 0; }
    }

    const string Gl = "libGL.so.1";
    [DllImport(Gl)] static extern void glUseProgram(uint program);
    [DllImport(Gl)] static extern void glFlush();
    [DllImport(Gl)] static extern void glBindVertexArray(uint array);
    [DllImport(Gl)] static extern void glActiveTexture(int unit);
    [DllImport(Gl)] static extern void glBindTexture(int target, uint texture);
    [DllImport(Gl)] static extern void glTexParameteriv(int target, int pname, int* values);
    [DllImport(Gl)] static extern void glUniformMatrix4fv(int location, int count, byte transpose, float* value);
    [DllImport(Gl)] static extern void glDrawElements(int mode, int count, int type, void* indices);
    [DllImport(Gl)] static extern void glDrawArrays(int mode, int first, int count);
    [DllImport(Gl)] static extern void glDrawElementsInstanced(int mode, int count, int type, void* indices, int instances);
    [DllImport(Gl)] static extern void glDrawArraysInstanced(int mode, int first, int count, int instances);
    [DllImport(Gl)] static extern void glGenBuffers(int n, uint* buffers);
    [DllImport(Gl)] static extern void glDeleteBuffers(int n, uint* buffers);
    [DllImport(Gl)] static extern void glBindBuffer(int target, uint buffer);
    [DllImport(Gl)] static extern void glBufferData(int target, nint size, void* data, int usage);
    [DllImport(Gl)] static extern void glEnableVertexAttribArray(uint index);
    [DllImport(Gl)] static extern void glVertexAttribPointer(uint index, int size, int type, byte normalized, int stride, void* pointer);
    [DllImport(Gl)] static extern void glVertexAttribDivisor(uint index, uint divisor);
}
