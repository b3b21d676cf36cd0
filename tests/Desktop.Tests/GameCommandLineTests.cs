/*
 * Runs the game's command line inside the test process: arguments go in as an array, and the exit
 * code and both text streams come back to be checked. Most tests go through Run, which calls
 * Program.Run with its own writers, so no process is started. The options test calls
 * GameCommandLine.Parse directly to see the parsed values, and the missing-file test calls
 * SelfCheck.Run so that it can name another asset folder. Expected texts are partly literals and
 * partly read from the build's own files and constants.
 */
using System.Text.RegularExpressions;
using Curbside.App;
using Curbside.Game.State;

namespace Curbside.Desktop.Tests;

/// <summary>The game's own command line: what it accepts, what it refuses (one line, exit code 2), and the self-check.</summary>
[Collection("console")]
public class GameCommandLineTests
{
    /// <summary>
    /// Gives each call fresh writers, so that output and errors can be checked apart and nothing
    /// carries over from an earlier run.
    /// </summary>
    static (int code, string output, string errors) Run(params string[] args)
    {
        var (output, errors) = (new StringWriter(), new StringWriter());
        // Tuple elements are evaluated from left to right, so the program has finished before
        // either writer is read. Putting the code last would return two empty strings.
        return (Program.Run(args, output, errors), output.ToString(), errors.ToString());
    }

    /// <summary>The version the build sets in Directory.Build.props, read from the file itself.</summary>
    static string BuildVersion()
    {
        // Climbs from the test's output folder until a folder holds Curbside.sln, so the depth of
        // the build output doesn't matter. At the root of the drive Parent is null and the loop
        // ends.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Curbside.sln"))) dir = dir.Parent;
        Assert.NotNull(dir);
        var props = File.ReadAllText(Path.Combine(dir!.FullName, "Directory.Build.props"));
        // Group 1 is the text between the tags. Without a match it is empty, and the version test
        // then fails, because trimmed output can't equal "Curbside " with its trailing space.
        return Regex.Match(props, "<Version>([^<]+)</Version>").Groups[1].Value;
    }

    [Fact]
    public void Version_prints_the_version_the_build_was_given_and_nothing_else()
    {
        var (code, output, errors) = Run("--version");
        Assert.Equal(0, code);
        Assert.Equal("Curbside " + BuildVersion(), output.Trim());
        Assert.Equal(GameInfo.TitleAndVersion, output.Trim());
        Assert.Equal("", errors);
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    [InlineData("--windowed --help")]
    public void Help_lists_every_option_and_exits_0(string line)
    {
        var (code, output, errors) = Run(line.Split(' '));
        Assert.Equal(0, code);
        Assert.Equal("", errors);
        foreach (var option in new[] { "--windowed", "--fullscreen", "--data DIR", "--self-check", "--version", "--help", "--log" })
            Assert.Contains(option, output);
    }

    /// <summary>
    /// Each row pairs a command line with a piece of the message it must give. "--version --bogus"
    /// shows that a valid option in front does not hide a bad one after it.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "unknown option '--bogus'")]
    [InlineData("--Windowed", "unknown option '--Windowed'")]
    [InlineData("-v", "unknown option '-v'")]
    [InlineData("stray", "unexpected 'stray'")]
    [InlineData("--windowed stray", "unexpected 'stray'")]
    [InlineData("--version --bogus", "unknown option '--bogus'")]
    [InlineData("--data", "--data needs a folder")]
    [InlineData("--data --windowed", "--data needs a folder")]
    [InlineData("--data {empty}", "--data needs the path of a folder")]
    [InlineData("--data a --data b", "--data is given twice")]
    [InlineData("--log --log", "--log is given twice")]
    [InlineData("--windowed --fullscreen", "cannot both be given")]
    [InlineData("--self-check --data somewhere", "leave out --data")]
    public void A_command_line_it_does_not_understand_is_refused_with_one_line_and_exit_code_2(string line, string says)
    {
        // The placeholder is swapped after the split, so "--data {empty}" reaches the program as
        // two arguments, the second an empty string. That is a different case from "--data" with
        // nothing after it, and has its own message.
        var args = line.Split(' ').Select(a => a == "{empty}" ? "" : a).ToArray();
        var (code, output, errors) = Run(args);
        Assert.Equal(Program.UsageExitCode, code);
        Assert.Equal("", output);
        // Dropping empty entries keeps the final line break from counting as a second line.
        // Assert.Single also returns the line, for the check on its wording.
        var only = Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(says, only);
    }

    [Theory]
    [InlineData("", null, null, false)]
    [InlineData("--windowed", true, null, false)]
    [InlineData("--fullscreen --log", false, null, true)]
    [InlineData("--data saves --windowed", true, "saves", false)]
    public void The_options_it_accepts_say_how_the_window_opens_and_where_the_saves_go(string line, bool? windowed, string? data, bool log)
    {
        // Splitting an empty string gives one empty argument, not none, so the case without
        // options needs an empty array of its own.
        var parsed = GameCommandLine.Parse(line.Length == 0 ? Array.Empty<string>() : line.Split(' '));
        Assert.Equal(windowed, parsed.Windowed);
        // The parser returns an absolute path, so "saves" is expected under the current directory.
        // A null Windowed or DataFolder means that the option was not given.
        Assert.Equal(data == null ? null : Path.GetFullPath(data), parsed.DataFolder);
        Assert.Equal(log, parsed.EchoLog);
        Assert.False(parsed.SelfCheck || parsed.Help || parsed.Version);
    }

    [Fact]
    public void The_self_check_loads_every_scene_without_a_window_and_leaves_no_folder_behind()
    {
        // Only the counts before and after are compared, so folders left by earlier runs don't
        // fail the test.
        var before = Directory.GetDirectories(Path.GetTempPath(), "curbside-self-check-*").Length;
        var (code, output, errors) = Run("--self-check");
        // Passing errors as the message shows what the self-check complained about when the code
        // is not 0.
        Assert.True(code == 0, errors);
        Assert.Equal("", errors);
        // The version is escaped because its dots would otherwise match any character. The pattern
        // is tied to the start only, so more text may follow "run".
        Assert.Matches($@"^Self-check passed: Curbside {Regex.Escape(GameInfo.Version)}, {Curbside.Game.Content.GameScenes.Names.Count()} scenes loaded and run", output);
        Assert.Equal(before, Directory.GetDirectories(Path.GetTempPath(), "curbside-self-check-*").Length);
    }

    [Fact]
    public void The_self_check_fails_with_exit_code_1_and_names_a_shipped_file_that_is_missing()
    {
        var copy = Path.Combine(Path.GetTempPath(), "curbside-assets-" + Guid.NewGuid().ToString("N"));
        try
        {
            CopyFolder(Path.Combine(AppContext.BaseDirectory, "assets"), copy);
            // One file is deleted and another emptied, in a copy so that the real assets stay
            // whole. Both must be reported, which shows that the check goes on after its first
            // problem and counts 2.
            File.Delete(Path.Combine(copy, "licenses", "LICENSE-Jitter2.txt"));
            File.WriteAllText(Path.Combine(copy, "fonts", "DejaVuSans-Bold.ttf"), "");
            var (output, errors) = (new StringWriter(), new StringWriter());
            Assert.Equal(1, SelfCheck.Run(output, errors, copy));
            Assert.Equal("", output.ToString());
            var said = errors.ToString();
            Assert.Contains("LICENSE-Jitter2.txt is missing or empty", said);
            Assert.Contains("DejaVuSans-Bold.ttf is missing or empty", said);
            Assert.Contains("Self-check failed: 2 problems.", said);
        }
        finally { Directory.Delete(copy, true); }
    }

    static void CopyFolder(string from, string to)
    {
        // Subfolders come first because File.Copy does not create them. The relative path keeps
        // the layout, so licenses/X under the source lands in licenses/X under the target.
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        // Needed when the source has no subfolders, as the loop then creates nothing. If the
        // folder already exists, this does nothing.
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }
}
