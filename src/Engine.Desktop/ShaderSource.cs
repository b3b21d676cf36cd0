using System.Collections.Immutable;
namespace Curbside.Engine.Desktop;

/// <summary>
/// GLSL 330 for the scene, compiled in variants: the surface mode (lit, unlit, water, additive glow),
/// instancing, per-pixel or per-vertex lighting, the sun's shadow, a texture or none, fog or none, the
/// sun's highlight or none, wind sway or none, and how many point lights reach the draw. Software rasterisers run both sides of a branch (and every turn of a loop) for
/// every pixel, so everything that is fixed for a draw is decided when compiling instead.
/// </summary>
static class ShaderSource
{
    public const int MaxPointLights = 8;

    // Raylib sets the instance matrix attribute on the mesh's vertex array itself. Left to the linker,
    // a shader without normals could put it on the normal's slot and so overwrite the mesh's normals for
    // every later draw; slots 10..13 are clear of every attribute raylib binds.

    public const int Lit = 0, Unlit = 1, Water = 2, Additive = 3, Modes = 4;

    /// <summary>Below this glossiness a highlight stays under a few hundredths of the light: it is left out.</summary>
    public const float MinSpecularGloss = 0.06f;

    /// <summary>
    /// Point light counts a variant is compiled for; a draw uses the smallest that holds the lights
    /// reaching it (an empty slot has no colour and adds exactly nothing). No variant for one light: a
    /// lone light costs a second, empty turn of the loop, and the variants it would add cost the driver
    /// megabytes in a night level.
    /// </summary>
    public static readonly ImmutableArray<int> PointBuckets = [ 0, 2, 4, MaxPointLights ];

    public static int PointBucket(int lights)
    {
        for (int i = 0; i < PointBuckets.Length; i++) if (lights <= PointBuckets[i]) return i;
        return PointBuckets.Length - 1;
    }

    /// <summary>What a variant is compiled with besides its mode and point light count.</summary>
    [Flags]
    public enum Features
    {
        None = 0, Instanced = 1, PixelLighting = 2, Shadow = 4, Textured = 8, Fog = 16,
        /// <summary>The sun's highlight (left out of matte surfaces).</summary>
        Specular = 32,
        /// <summary>Vertices sway with the material's wind direction.</summary>
        Wind = 64,
        All = 127,
    }

    public static string Vertex(int mode, Features f, int points = MaxPointLights) => Header(mode, f, points) + VertexBody;
    public static string Fragment(int mode, Features f, int points = MaxPointLights) => Header(mode, f, points) + FragmentBody;

    public static string Vertex(int mode, bool instanced, bool pixelLighting, bool shadow, bool textured = true, bool fog = true, int points = MaxPointLights) =>
        Vertex(mode, Of(instanced, pixelLighting, shadow, textured, fog), points);
    public static string Fragment(int mode, bool instanced, bool pixelLighting, bool shadow, bool textured = true, bool fog = true, int points = MaxPointLights) =>
        Fragment(mode, Of(instanced, pixelLighting, shadow, textured, fog), points);

    static Features Of(bool instanced, bool pixel, bool shadow, bool textured, bool fog) =>
        (instanced ? Features.Instanced : 0) | (pixel ? Features.PixelLighting : 0) | (shadow ? Features.Shadow : 0) |
        (textured ? Features.Textured : 0) | (fog ? Features.Fog : 0) | Features.Specular;

    // An untextured surface would sample raylib's 1 x 1 white texture: the same colour for a texture fetch per pixel.
    static string Header(int mode, Features f, int points) =>
        "#version 330\n" + ((f & Features.Instanced) != 0 ? "#define INSTANCED\n" : "") + ((f & Features.PixelLighting) != 0 ? "#define PIXEL_LIGHTING\n" : "") +
        ((f & Features.Textured) != 0 ? "#define TEXTURED\n" : "") + ((f & Features.Fog) != 0 ? "#define FOG\n" : "") +
        ((f & Features.Shadow) != 0 ? "#define SHADOW\n" : "") + ((f & Features.Specular) != 0 ? "#define SPECULAR\n" : "") +
        ((f & Features.Wind) != 0 ? "#define WIND\n" : "") +
        (mode == Unlit ? "#define UNLIT\n" : mode == Water ? "#define WATER\n" : mode == Additive ? "#define UNLIT\n#define ADDITIVE\n" : "") +
        "#define POINTS " + (mode == Unlit || mode == Additive ? 0 : points) + "\n" + Common;

    // Shared by both stages: light, fog and shadow inputs.
    const string Common = """
        uniform vec3 lightDir;      // direction the sunlight travels, world space, unit length
        uniform vec3 lightColor;    // colour times intensity
        uniform vec3 ambient;
        uniform vec3 camPos;
        uniform vec4 fogColor;      // rgb; a = distance at which fog is complete, 0 for none
        uniform float time;         // seconds, for water
        uniform float gloss;
        #if POINTS > 0
        uniform vec4 pointPos[POINTS];    // xyz, w = 1 / range; unused entries have no colour
        uniform vec3 pointColor[POINTS];
        #endif
        uniform mat4 lightVP;       // world to shadow-map texture space: xy in [0, 1], z the depth

        vec3 pointLights(vec3 p, vec3 n)
        {
            vec3 sum = vec3(0.0);
        #if POINTS > 0
            // Every pixel runs every turn: one reciprocal square root a light, no divisions.
            for (int i = 0; i < POINTS; i++)
            {
                vec3 d = pointPos[i].xyz - p;
                float inv = inversesqrt(max(dot(d, d), 1e-8));
                float fall = clamp(1.0 - dot(d, d) * inv * pointPos[i].w, 0.0, 1.0);
                sum += pointColor[i] * fall * fall * max(dot(n, d) * inv, 0.0);
            }
        #endif
            return sum;
        }

        """;

    /// <summary>
    /// What every vertex shader reads first: the vertex's position, the camera's matrix and the model
    /// matrix, per instance for an instanced draw or one for the draw (<c>modelMatrix()</c> gives either).
    /// </summary>
    const string ModelInputs = """
        in vec3 vertexPosition;
        #ifdef INSTANCED
        layout(location = 10) in mat4 instanceTransform;
        #else
        uniform mat4 matModel;
        #endif
        uniform mat4 viewProj;
        mat4 modelMatrix()
        {
        #ifdef INSTANCED
            return instanceTransform;
        #else
            return matModel;
        #endif
        }

        """;

    const string VertexBody = ModelInputs + """
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform vec4 uvTransform;   // xy scale, zw offset
        uniform vec4 scroll;        // water: uv per second of two layers
        uniform vec4 wind;          // xz: the wind's direction times its strength

        out vec3 fragPos;
        out vec3 fragNormal;
        out vec2 fragUV;
        out vec2 fragUV2;
        out vec3 fragLightPos;
        out vec3 vertLight;

        void main()
        {
            mat4 model = modelMatrix();
            vec4 wp = model * vec4(vertexPosition, 1.0);
            mat3 m3 = mat3(model);
            // Inverse-transpose for rotation and scale: divide by the squared axis scales.
            vec3 s2 = vec3(dot(m3[0], m3[0]), dot(m3[1], m3[1]), dot(m3[2], m3[2]));
            vec3 n = normalize(m3 * (vertexNormal / max(s2, vec3(1e-8))));
            vec2 uv = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            fragUV2 = uv;
        #ifdef WATER
            {
                wp.y += sin(wp.x * 0.55 + time * 1.7) * 0.035 + cos(wp.z * 0.45 + time * 1.3) * 0.035;
                fragUV2 = uv * 1.7 + scroll.zw * time;
                uv += scroll.xy * time;
            }
        #endif
        #ifdef WIND
            {
                // Foliage leans downwind and sways, more the higher it stands above the ground; the
                // phase drifts across the map so neighbouring trees do not move together.
                float h = max(wp.y, 0.0);
                float phase = time * 1.6 + wp.x * 0.21 + wp.z * 0.17;
                float sway = (0.55 + 0.45 * sin(phase) + 0.15 * sin(phase * 2.7 + 1.3)) * 0.0032 * h * h;
                wp.xz += wind.xz * sway;
            }
        #endif
            fragPos = wp.xyz;
            fragNormal = n;
            fragUV = uv;
            fragLightPos = (lightVP * wp).xyz;
            vertLight = vec3(1.0);
        #if !defined(PIXEL_LIGHTING) && !defined(UNLIT)
            vertLight = ambient + lightColor * max(dot(n, -lightDir), 0.0) + pointLights(wp.xyz, n);
        #endif
            gl_Position = viewProj * wp;
        }
        """;

    const string FragmentBody = """
        in vec3 fragPos;
        in vec3 fragNormal;
        in vec2 fragUV;
        in vec2 fragUV2;
        in vec3 fragLightPos;
        in vec3 vertLight;
        uniform sampler2D texture0;
        #ifdef SHADOW
        uniform sampler2DShadow shadowMap;
        #endif
        uniform vec4 baseColor;
        uniform vec3 emission;
        out vec4 finalColor;

        float sunShadow(vec3 n)
        {
        #ifndef SHADOW
            return 1.0;
        #else
            // The sun's box is orthographic and the matrix already maps it onto the map's texels; outside
            // the map its border reads as the far depth (lit), so no test of the bounds is needed.
            float bias = max(0.0025 * (1.0 - dot(n, -lightDir)), 0.0006);
            // The comparing sampler tests the four nearest texels and blends them: soft edges in one fetch.
            return texture(shadowMap, vec3(fragLightPos.xy, min(fragLightPos.z - bias, 1.0)));
        #endif
        }

        void main()
        {
        #ifdef TEXTURED
            vec4 base = texture(texture0, fragUV) * baseColor;
        #else
            vec4 base = baseColor;
        #endif
        #ifdef UNLIT
            vec3 c = base.rgb + emission;
        #else
            vec3 n = normalize(fragNormal);
        #ifdef WATER
            // Two drifting ripple layers bend the normal so the sun glints move over the surface.
            vec2 q = fragUV2 * 6.2831;
            n = normalize(n + vec3(sin(q.x * 3.0 + time * 1.9) + cos(fragUV.y * 21.0 - time), 0.0,
                                   cos(q.y * 3.0 - time * 1.4) + sin(fragUV.x * 19.0 + time * 0.8)) * 0.09);
            float g = 0.9;
        #else
            float g = gloss;
        #endif
            float sh = sunShadow(n);
        #if defined(SPECULAR) || defined(WATER)
            vec3 V = normalize(camPos - fragPos);
        #endif
        #ifdef PIXEL_LIGHTING
            vec3 light = ambient + lightColor * max(dot(n, -lightDir), 0.0) * sh + pointLights(fragPos, n);
        #else
            vec3 light = mix(ambient, vertLight, sh);
        #endif
            vec3 c = base.rgb * light + emission;
        #if defined(SPECULAR) || defined(WATER)
            vec3 H = normalize(V - lightDir);
            c += lightColor * (pow(max(dot(n, H), 0.0), 8.0 + g * 88.0) * g * 0.6 * sh);
        #endif
        #ifdef WATER
            float fres = pow(1.0 - max(dot(n, V), 0.0), 3.0);
            c = mix(c, fogColor.rgb * 0.9 + vec3(0.08), fres * 0.5);
            c *= 0.93 + 0.07 * sin(fragUV2.x * 40.0 + fragUV2.y * 31.0 + time * 2.3);
        #endif
        #endif
        #ifdef FOG
            vec3 toCam = fragPos - camPos;
            float d2 = dot(toCam, toCam) / (fogColor.a * fogColor.a);
        #ifdef ADDITIVE
            // Added light fades out into the fog instead of taking its colour.
            c *= 1.0 - clamp(d2, 0.0, 1.0);
        #else
            c = mix(c, fogColor.rgb, clamp(d2, 0.0, 1.0));
        #endif
        #endif
            finalColor = vec4(c, base.a);
        }
        """;

    /// <summary>Depth only, for the sun's shadow map.</summary>
    public static string DepthVertex(bool instanced) => "#version 330\n" + (instanced ? "#define INSTANCED\n" : "") + ModelInputs + """
        void main() { gl_Position = viewProj * modelMatrix() * vec4(vertexPosition, 1.0); }
        """;

    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;
}
