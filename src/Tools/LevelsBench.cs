using System.Diagnostics;
using Curbside.Game.Content;

namespace Curbside.Tools;

/// <summary>
/// The level files' figures: `level_validate_ms`, the median time to read and check one built-in file
/// (after a first pass that pays for loading the code), and `levels_prove_s`, the wall seconds to prove
/// every built-in level with every vehicle it is for, as many games at once as the machine has cores;
/// `daily_generate_ms`, the median time to make and prove one day's challenge.
/// </summary>
static class LevelsBench
{
    public static IEnumerable<(string, double)> Figures(string[] args)
    {
        if (Args.Flag(args, "--driving") || Args.Flag(args, "--play")) return Array.Empty<(string, double)>();
        var files = BuiltInLevels.Files().ToList();
        var times = new List<double>();
        for (int pass = 0; pass < 3; pass++)
            foreach (var (_, text) in files)
            {
                var clock = Stopwatch.StartNew();
                var problems = new List<string>();
                LevelCatalog.Parse(text, problems);
                if (pass > 0) times.Add(clock.Elapsed.TotalMilliseconds);
            }
        times.Sort();
        var wall = Stopwatch.StartNew();
        var plays = LevelsVerb.ProveBuiltIn(Environment.ProcessorCount);
        double proveSeconds = wall.Elapsed.TotalSeconds;
        int parked = plays.Count(p => p.Outcome == Harness.LevelPlayResult.Parked);
        Console.Error.WriteLine($"Proved {plays.Length} plays of {files.Count} levels in {proveSeconds:0.0} s: {parked} parked.");
        // A day's challenge made and proven alone, as the garage makes it: the median of nine days.
        var days = new List<double>();
        for (int d = 0; d < 9; d++)
        {
            var clock = Stopwatch.StartNew();
            DailyLevels.Generate(new DateOnly(2027, 1, 1).AddDays(d), LevelsVerb.ProveOne);
            days.Add(clock.Elapsed.TotalMilliseconds);
        }
        days.Sort();
        return new[] { ("level_validate_ms", times[times.Count / 2]), ("levels_prove_s", proveSeconds), ("daily_generate_ms", days[days.Count / 2]) };
    }
}
