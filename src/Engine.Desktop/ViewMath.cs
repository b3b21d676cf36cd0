using System.Numerics;

namespace Curbside.Engine.Desktop;

/// <summary>
/// Camera matrices for OpenGL from the world's left-handed frame (+X right, +Y up, +Z forward).
/// All matrices here use System.Numerics' row-vector convention (p' = p * M); <see cref="ToRaylib"/>
/// turns one into raylib's column-vector layout.
/// </summary>
public static class ViewMath
{
    /// <summary>
    /// World to OpenGL eye space. The camera looks along its +Z; OpenGL looks along -Z, so the eye's Z
    /// is negated. That reflection reverses triangle winding on screen: our front faces arrive
    /// clockwise, so the renderer culls counter-clockwise faces instead of the usual back faces.
    /// </summary>
    public static Matrix4x4 View(Vector3 position, Quaternion rotation)
    {
        var inv = Matrix4x4.CreateTranslation(-position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(Quaternion.Normalize(rotation)));
        return inv * Matrix4x4.CreateScale(1, 1, -1);
    }

    /// <summary>OpenGL perspective projection (clip depth -1..1), vertical field of view in degrees.</summary>
    public static Matrix4x4 Perspective(float fovYDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovYDegrees * MathF.PI / 360f);
        var m = new Matrix4x4();
        m.M11 = f / aspect;
        m.M22 = f;
        m.M33 = (far + near) / (near - far);
        m.M34 = -1f;
        m.M43 = 2f * far * near / (near - far);
        return m;
    }

    /// <summary>OpenGL orthographic projection of a box <paramref name="halfHeight"/> metres tall above and below the view centre.</summary>
    public static Matrix4x4 Orthographic(float halfHeight, float aspect, float near, float far)
    {
        float halfWidth = halfHeight * aspect;
        var m = Matrix4x4.Identity;
        m.M11 = 1f / halfWidth;
        m.M22 = 1f / halfHeight;
        m.M33 = -2f / (far - near);
        m.M43 = -(far + near) / (far - near);
        return m;
    }

    /// <summary>Raylib keeps matrices for column vectors: the transpose of ours.</summary>
    public static Matrix4x4 ToRaylib(Matrix4x4 m) => Matrix4x4.Transpose(m);

    /// <summary>Normalised device coordinates of a world point (x right, y up, z depth), for checks and tests.</summary>
    public static Vector3 Project(Vector3 world, Matrix4x4 viewProjection)
    {
        var c = Vector4.Transform(new Vector4(world, 1), viewProjection);
        return new Vector3(c.X, c.Y, c.Z) / c.W;
    }

    /// <summary>The six planes (left, right, bottom, top, near, far) of a view-projection, pointing inwards.</summary>
    public static void FrustumPlanes(Matrix4x4 m, Span<Vector4> planes)
    {
        var c0 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c1 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c2 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c3 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        planes[0] = c3 + c0; planes[1] = c3 - c0;
        planes[2] = c3 + c1; planes[3] = c3 - c1;
        planes[4] = c3 + c2; planes[5] = c3 - c2;
        for (int i = 0; i < 6; i++)
        {
            float len = new Vector3(planes[i].X, planes[i].Y, planes[i].Z).Length();
            if (len > 0) planes[i] /= len;
        }
    }

    /// <summary>True when a sphere is at least partly inside the planes.</summary>
    public static bool SphereVisible(ReadOnlySpan<Vector4> planes, Vector3 centre, float radius)
    {
        for (int i = 0; i < planes.Length; i++)
        {
            var p = planes[i];
            if (p.X * centre.X + p.Y * centre.Y + p.Z * centre.Z + p.W < -radius) return false;
        }
        return true;
    }

    /// <summary>
    /// The window rectangle of a camera viewport (0..1 from the top-left) in pixels, top-left origin,
    /// rounded so that neighbouring viewports share edges.
    /// </summary>
    public static (int x, int y, int w, int h) ViewportPixels(Vector4 viewport, int screenW, int screenH)
    {
        float x0 = Math.Clamp(viewport.X, 0, 1), y0 = Math.Clamp(viewport.Y, 0, 1);
        float x1 = Math.Clamp(viewport.X + viewport.Z, 0, 1), y1 = Math.Clamp(viewport.Y + viewport.W, 0, 1);
        int px0 = (int)MathF.Round(x0 * screenW), py0 = (int)MathF.Round(y0 * screenH);
        int px1 = (int)MathF.Round(x1 * screenW), py1 = (int)MathF.Round(y1 * screenH);
        return (px0, py0, Math.Max(0, px1 - px0), Math.Max(0, py1 - py0));
    }
}
