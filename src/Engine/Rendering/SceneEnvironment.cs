namespace Curbside.Engine.Rendering;

/// <summary>A scene's sky, ambient light and fog.</summary>
public sealed class SceneEnvironment
{
    public Color Sky { get; set; } = Color.Bytes(140, 190, 235);
    /// <summary>Horizon colour of the sky gradient.</summary>
    public Color Horizon { get; set; } = Color.Bytes(215, 230, 240);
    public Color Ambient { get; set; } = new(0.35f, 0.37f, 0.42f);
    public Color Fog { get; set; } = Color.Bytes(200, 215, 230);
    /// <summary>Distance at which fog is complete; 0 for none.</summary>
    public float FogDistance { get; set; }
    /// <summary>A full-screen tint over the drawn scene (colour grading); alpha 0 for none.</summary>
    public Color Grade { get; set; } = Color.Clear;
}
