namespace Curbside.Tools;

/// <summary>
/// The command-line tools: `play`, `shot` and `bench`. Each verb prints one JSON object on its last line
/// and returns its exit code (0 success, 2 for a usage or run error).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length == 0) return Usage("No verb given.");
        var rest = args[1..];
        try
        {
            return args[0] switch
            {
                "play" => PlayVerb.Run(rest),
                "shot" => ShotVerb.Run(rest),
                "bench" => BenchVerb.Run(rest),
                "open" => OpenVerb.Run(rest),
                "render-fps" => BenchVerb.RenderFps(rest),
                "render-drive" => DriveBench.Run(rest),
                _ => Usage($"Unknown verb '{args[0]}'."),
            };
        }
        catch (Exception e)
        {
            Console.Error.WriteLine(e);
            Console.WriteLine(ErrorJson($"{args[0]} failed: {e.Message}"));
            return 2;
        }
    }

    /// <summary>The verbs' failure line: {"error": "..."}.</summary>
    public static string ErrorJson(string message) =>
        System.Text.Json.JsonSerializer.Serialize(new Dictionary<string, string> { ["error"] = message }, JsonOptions);

    /// <summary>Readable output: quotes and non-ASCII letters as they are (the output is never embedded in HTML).</summary>
    public static readonly System.Text.Json.JsonSerializerOptions JsonOptions = new()
    {
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    static int Usage(string problem)
    {
        Console.Error.WriteLine("usage: curbside-tools play --scene NAME --level N [--vehicle N] [--seconds S] [--data DIR]");
        Console.Error.WriteLine("       curbside-tools shot --scene NAME --out FILE.png [--frames N] [--data DIR] [--set KEY=N]... [--show OBJECT]... [--hide OBJECT]... [--quality 0-5]");
        Console.Error.WriteLine("       curbside-tools bench [--render]");
        Console.Error.WriteLine("       curbside-tools open --scene NAME [--data DIR]");
        Console.WriteLine(ErrorJson(problem + " Verbs: play, shot, bench, open."));
        return 2;
    }
}
