namespace Curbside.App;

/// <summary>A command line the game does not understand; the message is the one line it prints.</summary>
public sealed class GameUsageException : Exception
{
    public GameUsageException(string message) : base(message) { }
}

/// <summary>
/// The game's command line, read strictly: every word is one of the options below, given once, and
/// <c>--data</c> has a folder after it. Anything else is refused rather than ignored, so a mistyped
/// option never starts the game on some other footing than the player meant.
/// </summary>
public sealed record GameCommandLine
{
    public bool Help { get; private init; }
    public bool Version { get; private init; }
    public bool SelfCheck { get; private init; }
    /// <summary>Open in a window (true), full screen (false), or as the player last left it (null).</summary>
    public bool? Windowed { get; private init; }
    /// <summary>The data folder named by <c>--data</c> (a portable install keeps its saves beside it), or null for the user's own.</summary>
    public string? DataFolder { get; private init; }
    /// <summary>Also write the log to the console.</summary>
    public bool EchoLog { get; private init; }

    public const string HelpText =
        """
        Usage: Curbside [--windowed | --fullscreen] [--data DIR] [--log]
               Curbside --self-check | --version | --help

        A driving and parking game. With no options it opens the window as you last left it, on your
        saved game in your user data folder.

          --windowed     open in a window this time
          --fullscreen   open full screen this time
          --data DIR     keep the saved game and the log in DIR (made if missing), e.g. beside a portable copy
          --log          also print the log to the console
          --self-check   load every scene without a window for a few frames, on a fresh folder of its own
                         (your saved game is not touched); exit code 0 when all is well
          --version      print the version and exit
          --help         print this and exit

        Exit codes: 0 done, 1 the game or the self-check failed, 2 a command line it does not understand,
        3 the data folder cannot be used (or another copy of the game holds it).
        """;

    public static GameCommandLine Parse(IReadOnlyList<string> args)
    {
        var line = new GameCommandLine();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Count; i++)
        {
            var a = args[i];
            bool known = a is "--help" or "-h" or "--version" or "--self-check" or "--windowed" or "--fullscreen" or "--data" or "--log";
            if (!known)
            {
                if (a.StartsWith('-')) throw new GameUsageException($"Curbside: unknown option '{a}' (see --help).");
                throw new GameUsageException($"Curbside: unexpected '{a}' (see --help).");
            }
            if (!seen.Add(a == "-h" ? "--help" : a)) throw new GameUsageException($"Curbside: {a} is given twice.");
            switch (a)
            {
                case "--help" or "-h": line = line with { Help = true }; break;
                case "--version": line = line with { Version = true }; break;
                case "--self-check": line = line with { SelfCheck = true }; break;
                case "--log": line = line with { EchoLog = true }; break;
                case "--windowed" or "--fullscreen":
                    if (line.Windowed != null) throw new GameUsageException("Curbside: --windowed and --fullscreen cannot both be given.");
                    line = line with { Windowed = a == "--windowed" };
                    break;
                case "--data":
                    if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                        throw new GameUsageException("Curbside: --data needs a folder after it.");
                    var dir = args[++i];
                    if (dir.Trim().Length == 0 || dir.Contains('\0')) throw new GameUsageException("Curbside: --data needs the path of a folder.");
                    line = line with { DataFolder = Path.GetFullPath(dir) };
                    break;
            }
        }
        if (line.SelfCheck && line.DataFolder != null)
            throw new GameUsageException("Curbside: --self-check runs on a fresh folder of its own; leave out --data.");
        return line;
    }
}
