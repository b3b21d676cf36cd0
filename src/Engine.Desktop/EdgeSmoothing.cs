using System.Numerics;
using Raylib_cs;

namespace Curbside.Engine.Desktop;

/// <summary>
/// Edge smoothing at the top quality level, in place of multisampling (which on a software rasteriser
/// costs about twice what this does): the 3D picture is drawn into a texture, then copied to the
/// window through a pass that finds contrast edges by brightness and blends each edge pixel with its
/// neighbours along the edge (five whole-texel reads a pixel, no filtering: a software rasteriser pays
/// for every fetch). Flat areas and fine texture are left alone; the interface is drawn
/// afterwards, sharp.
/// </summary>
sealed class EdgeSmoothing : IDisposable
{
    const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 texel;
        out vec4 finalColor;

        float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }

        void main()
        {
            // Whole texels only (no filtering): the pixel and its four neighbours, clamped to the picture.
            ivec2 last = ivec2(1.0 / texel) - 1;
            ivec2 p = ivec2(fragTexCoord / texel);
            vec3 m = texelFetch(texture0, p, 0).rgb;
            vec3 n = texelFetch(texture0, min(p + ivec2(0, 1), last), 0).rgb;
            vec3 s = texelFetch(texture0, max(p - ivec2(0, 1), ivec2(0)), 0).rgb;
            vec3 e = texelFetch(texture0, min(p + ivec2(1, 0), last), 0).rgb;
            vec3 w = texelFetch(texture0, max(p - ivec2(1, 0), ivec2(0)), 0).rgb;
            float lm = luma(m), ln = luma(n), ls = luma(s), le = luma(e), lw = luma(w);
            float lo = min(lm, min(min(ln, ls), min(le, lw)));
            float hi = max(lm, max(max(ln, ls), max(le, lw)));
            float contrast = hi - lo;
            // How much of an edge this is: none below a small or relative contrast, full on hard edges.
            float edge = smoothstep(max(0.03, hi * 0.1), max(0.09, hi * 0.3), contrast);
            // Along the edge is across the brightness gradient: blend with the neighbours that way,
            // which spreads each step of a jagged line over the pixels beside it.
            vec2 along = abs(vec2(ls - ln, le - lw));
            float sum = along.x + along.y;
            float ax = sum > 1e-5 ? along.x / sum : 0.5;
            vec3 blended = m * 0.4 + ((e + w) * ax + (n + s) * (1.0 - ax)) * 0.3;
            finalColor = vec4(mix(m, blended, edge * 0.85), 1.0);
        }
        """;

    Shader shader;
    readonly int texelLoc;
    RenderTexture2D target;
    int width, height;

    public EdgeSmoothing()
    {
        shader = Raylib.LoadShaderFromMemory(null, Fragment);
        texelLoc = Raylib.GetShaderLocation(shader, "texel");
    }

    /// <summary>Whether the pass could be set up on this graphics driver.</summary>
    public bool Usable => shader.Id != 0 && shader.Id != Rlgl.GetShaderIdDefault();

    /// <summary>The texture the 3D picture goes into, made (again) at this size; 0 if it cannot be made.</summary>
    public uint Begin(int w, int h)
    {
        if (w != width || h != height || target.Id == 0)
        {
            if (target.Id != 0) Raylib.UnloadRenderTexture(target);
            target = Raylib.LoadRenderTexture(w, h);
            if (target.Id == 0) { width = height = 0; return 0; }
            Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
            width = w; height = h;
        }
        Raylib.BeginTextureMode(target);
        Rlgl.DisableBackfaceCulling();
        return target.Id;
    }

    /// <summary>Ends the picture and copies it to the window through the smoothing pass.</summary>
    public void End()
    {
        Raylib.EndTextureMode();
        Raylib.SetShaderValue(shader, texelLoc, new Vector2(1f / width, 1f / height), ShaderUniformDataType.Vec2);
        Rlgl.DisableColorBlend();
        Raylib.BeginShaderMode(shader);
        // Render textures are stored bottom-up: the source height is negative to show them upright.
        Raylib.DrawTexturePro(target.Texture, new Rectangle(0, 0, width, -height), new Rectangle(0, 0, width, height), Vector2.Zero, 0, Color.White);
        Raylib.EndShaderMode();
        Rlgl.EnableColorBlend();
    }

    public void Dispose()
    {
        if (target.Id != 0) Raylib.UnloadRenderTexture(target);
        target = default;
        if (Usable) Raylib.UnloadShader(shader);
        shader = default;
    }
}
