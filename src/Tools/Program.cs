namespace Curbside.Tools;

/// <summary>
/// The command-line tools: `play`, `shot`, `bench`, `open` and `levels` (and the children `bench` starts). Each verb prints one JSON object on its last line
/// and returns its exit code (0 success, 2 for a usage or run error). A command line a verb does not
/// understand (an unknown option, a missing or unreadable value, a --data folder that cannot be used) is
/// refused with one line and exit code 2.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length == 0) return Usage("No verb given.");
        var rest = args[1..];
        if (Array.IndexOf(rest, "--help") >= 0 || Array.IndexOf(rest, "-h") >= 0)
        {
            if (!VerbHelp.Usage.TryGetValue(args[0], out var usage)) return Usage($"Unknown verb '{args[0]}'.");
            Console.WriteLine("usage: " + usage);
            return 0;
        }
        try
        {
            return args[0] switch
            {
                "play" => PlayVerb.Run(rest),
                "shot" => ShotVerb.Run(rest),
                "bench" => BenchVerb.Run(rest),
                "levels" => LevelsVerb.Run(rest),
                "open" => OpenVerb.Run(rest),
                "render-fps" => BenchVerb.RenderFps(rest),
                "render-drive" => DriveBench.Run(rest),
                "icon" => IconVerb.Run(rest),
                "render-ghost" => GhostBench.RenderGhost(rest),
                _ => Usage($"Unknown verb '{args[0]}'."),
            };
        }
        catch (UsageException e) { return Refuse(e.Message); }
        // A data folder that is a file, lies under one, or is held by a running game.
        catch (Curbside.Engine.Core.DataFolderException e) { return Refuse($"{args[0]}: {e.Message}"); }
        catch (Exception e)
        {
            // Not the command line: a fault of the tool itself, so the trace goes to the error stream.
            Console.Error.WriteLine(e);
            Console.WriteLine(ErrorJson($"{args[0]} failed: {e.Message}"));
            return 2;
        }
    }

    /// <summary>The verbs' failure line: {"error": "..."}.</summary>
    public static string ErrorJson(string message) =>
        JsonLine.Of(new Dictionary<string, object> { ["error"] = message }, JsonLine.Relaxed);

    static int Usage(string problem) => Refuse(problem + " Verbs: play, shot, bench, open, levels, icon (each answers --help; README.md shows their options).");

    /// <summary>A command line not understood: one line saying why, exit code 2.</summary>
    public static int Refuse(string message)
    {
        Console.WriteLine(ErrorJson(message));
        return 2;
    }
}
