using Curbside.Engine.Rendering;
using Curbside.Game.Ui;

namespace Curbside.Tools;

/// <summary>
/// `icon --out DIR`: writes the game's icon at every packaged size as DIR/curbside-SIZE.png. The PNGs in
/// assets/icons are this verb's output; run it again after changing <see cref="GameIcon"/>.
/// </summary>
public static class IconVerb
{
    public static int Run(string[] args)
    {
        var a = ToolArgs.Parse("icon", args, new[] { "--out" });
        var dir = a.Required("--out", "DIR");
        Directory.CreateDirectory(dir);
        var written = new List<object>();
        foreach (var size in GameIcon.Sizes)
        {
            var path = Path.Combine(dir, $"curbside-{size}.png");
            File.WriteAllBytes(path, ImageDecoder.EncodePng(size, size, GameIcon.Rgba(size)));
            written.Add(size);
        }
        Console.WriteLine(JsonLine.Of(new Dictionary<string, object> { ["out"] = Path.GetFullPath(dir), ["sizes"] = written.Count }));
        return 0;
    }
}
