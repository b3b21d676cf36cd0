using System.Numerics;
using Curbside.Engine.Rendering;
using EngineColor = Curbside.Engine.Rendering.Color;

namespace Curbside.Engine.Desktop;

/// <summary>
/// What a material draws with. Scene builders often give every object its own material object; those
/// that look the same share a batch whatever object holds the values.
/// </summary>
readonly record struct MaterialKey(string Shader, EngineColor Color, Texture? Texture, Vector2 Scale, Vector2 Offset, float Gloss, EngineColor Emission, Vector4 Scroll, Vector4 Wind, int DepthPush)
{
    public static MaterialKey Of(Material m) =>
        new(m.Shader, m.Color, m.MainTexture, m.TextureScale, m.TextureOffset, m.Glossiness, m.Emission,
            m.HasVector("_ScrollSpeed") ? m.GetVector("_ScrollSpeed") : default, SceneRenderer.WindOf(m), m.DepthPush);
}
