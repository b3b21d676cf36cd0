/*
 * Drives the tools program through its Main method, with the console redirected, and checks exit
 * codes and the lines printed. Refusals and play results are read as a single line of JSON, while
 * validate answers with plain lines that start with the file's path. The tests on level files
 * first export the built-in levels into a temporary folder, then validate, damage, play or prove
 * those copies. Redirecting the console affects the whole process, so the class belongs to the
 * "console" collection, whose tests don't run in parallel with each other.
 */
using System.Text.Json;

namespace Curbside.Desktop.Tests;

/// <summary>The `levels` verb and the level files on the tools' command lines, and every verb's --help.</summary>
[Collection("console")]
public class LevelToolTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so each one gets a folder of its own, made
    /// in the constructor and removed in Dispose.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "curbside-levels-" + Guid.NewGuid().ToString("N"));

    public LevelToolTests() => Directory.CreateDirectory(dir);

    /// <summary>
    /// A file still in use must not turn a passed test into a failed one, so an IOException is
    /// swallowed. Other exceptions still surface.
    /// </summary>
    public void Dispose() { try { Directory.Delete(dir, true); } catch (IOException) { } }

    static (int code, string[] lines) Run(params string[] args)
    {
        // The old writers are kept so that the finally block can put them back even when Main
        // throws. Otherwise later tests would write into this call's buffers.
        var (oldOut, oldErr) = (Console.Out, Console.Error);
        var (output, errors) = (new StringWriter(), new StringWriter());
        Console.SetOut(output);
        Console.SetError(errors);
        // Main runs before the output is read, as tuple elements are evaluated in order. Only
        // standard output is returned; what goes to the error stream is captured and dropped.
        try { return (Curbside.Tools.Program.Main(args), output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)); }
        finally { Console.SetOut(oldOut); Console.SetError(oldErr); }
    }

    [Theory]
    [InlineData("play")]
    [InlineData("shot")]
    [InlineData("bench")]
    [InlineData("open")]
    [InlineData("levels")]
    [InlineData("render-fps")]
    [InlineData("render-drive")]
    public void Every_verb_answers_help_with_its_usage(string verb)
    {
        var (code, lines) = Run(verb, "--help");
        Assert.Equal(0, code);
        Assert.StartsWith("usage: " + verb, Assert.Single(lines));
    }

    [Theory]
    [InlineData("levels", "say validate, export, prove or daily")]
    [InlineData("levels daily --date 2027-13-01", "--date takes a date such as 2027-01-04")]
    [InlineData("levels fly", "unknown action 'fly'")]
    [InlineData("levels validate", "name one or more level files")]
    [InlineData("levels export", "name the one folder")]
    [InlineData("levels prove --class boat", "--class is car, bus or truck")]
    [InlineData("levels prove --level no.such", "no level called 'no.such'")]
    [InlineData("play --file x.json --scene MainLevel", "leave out --scene and --level")]
    public void The_levels_verb_refuses_what_it_does_not_understand(string commandLine, string says)
    {
        var (code, lines) = Run(commandLine.Split(' '));
        Assert.Equal(2, code);
        // The refusal must be exactly one line of standard output, a JSON object whose "error"
        // text holds the expected words.
        Assert.Contains(says, JsonDocument.Parse(Assert.Single(lines)).RootElement.GetProperty("error").GetString());
    }

    [Fact]
    public void Exported_levels_validate_and_a_broken_one_is_listed_with_its_problems_and_exit_2()
    {
        var (code, lines) = Run("levels", "export", dir);
        Assert.Equal(0, code);
        var files = Directory.GetFiles(dir, "*.json");
        Assert.NotEmpty(files);
        (code, lines) = Run(new[] { "levels", "validate" }.Concat(files).ToArray());
        Assert.Equal(0, code);
        Assert.All(lines, l => Assert.EndsWith(": ok", l));

        var bad = Path.Combine(dir, "bad.json");
        // Plants two faults in one file: a misspelt field name, and a class value with an x in
        // front, such as "xcar" for "car". Both must be listed, so validation can't stop at the
        // first.
        File.WriteAllText(bad, File.ReadAllText(files[0]).Replace("\"title\"", "\"titel\"").Replace("\"class\": \"", "\"class\": \"x"));
        (code, lines) = Run("levels", "validate", files[0], bad);
        // One bad file is enough for exit code 2, yet the good file named before it still gets its
        // "ok" line first.
        Assert.Equal(2, code);
        Assert.Equal(files[0] + ": ok", lines[0]);
        Assert.Contains(bad + ": $: unknown field 'titel' (did you mean 'title'?)", lines);
        Assert.Contains(lines, l => l.StartsWith(bad + ": $.class: unknown class", StringComparison.Ordinal));
    }

    [Fact]
    public void A_level_file_plays_headless()
    {
        Run("levels", "export", dir);
        var (code, lines) = Run("play", "--file", Path.Combine(dir, "car.open-bay.json"), "--vehicle", "1");
        Assert.Equal(0, code);
        var r = JsonDocument.Parse(Assert.Single(lines)).RootElement;
        Assert.Equal("parked", r.GetProperty("outcome").GetString());
        // A level given with --file is reported as level -1.
        Assert.Equal(-1, r.GetProperty("level").GetInt32());
    }

    [Fact]
    public void Prove_write_puts_the_measured_difficulty_and_the_autopilots_time_into_the_file_and_keeps_its_comments()
    {
        Run("levels", "export", dir);
        // Strips the exported file's measured values, adds a comment, lets prove write the values
        // back, and parses the result again. Returns the difficulty and hands out the new text, so
        // the caller can check that the comment survived.
        float Proven(string id, out string text)
        {
            var file = Path.Combine(dir, id + ".json");
            // A file as a player writes it: a comment, and no difficulty or autopilot time yet.
            var lines = File.ReadAllLines(file).Where(l => !l.Contains("\"difficulty\"") && !l.Contains("\"autopilot\"")).ToList();
            lines.Insert(1, "  // my own notes");
            File.WriteAllLines(file, lines);
            var (code, _) = Run("levels", "prove", "--file", file, "--write");
            Assert.Equal(0, code);
            text = File.ReadAllText(file);
            var problems = new List<string>();
            var level = Curbside.Game.Content.LevelCatalog.Parse(text, problems)!;
            Assert.Empty(problems);
            // The autopilot needs at least one second, and par must be at least 1.5 times its
            // time: a par of 30 s allows up to 20 s.
            Assert.InRange(level.AutopilotSeconds, 1f, level.Par / 1.5f);
            return level.Difficulty;
        }
        float open = Proven("car.open-bay", out var openText);
        Assert.Contains("// my own notes", openText);
        // Backing into a bay between neighbours asks more than driving nose first into an open one.
        float backed = Proven("car.reverse-in", out _);
        // The upper bound makes the gap at least one whole point: if backing in measures 3, the
        // open bay may measure 0.1 to 2.
        Assert.InRange(open, 0.1f, backed - 1f);
    }
}
