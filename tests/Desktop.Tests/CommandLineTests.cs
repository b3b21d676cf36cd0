/*
 * Calls the entry points of the tools and of the game directly, with the console captured, and
 * checks exit codes, printed lines and error text. Each test works in its own temporary folder,
 * made by the constructor and removed by Dispose. The console writers and the environment belong
 * to the whole process, so the tests that change them share one collection and put the old values
 * back.
 */
using System.Text.Json;
using Curbside.Engine.Core;

namespace Curbside.Desktop.Tests;

/// <summary>
/// Tests in this collection do not run in parallel with others: Run redirects the console for the
/// whole process, so another test's output could otherwise land in the captured text.
/// </summary>
[CollectionDefinition("console", DisableParallelization = true)]
public class ConsoleUsers { }

/// <summary>The tools' and the game's entry points, run in this process on command lines and folders they must refuse.</summary>
[Collection("console")]
public class CommandLineTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each theory row gets a folder of its own.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "curbside-cli-" + Guid.NewGuid().ToString("N"));

    public CommandLineTests()
    {
        Directory.CreateDirectory(dir);
        // Serves twice: as a path that cannot be a data folder, and as a witness whose content "x"
        // shows that a refused command wrote nothing to it. The space in its name also tests paths
        // with spaces.
        File.WriteAllText(Path.Combine(dir, "a file"), "x");
    }

    public void Dispose() { try { Directory.Delete(dir, true); } catch (IOException) { } }

    /// <summary>
    /// The returned tuple is built before the finally block runs, so it holds everything main
    /// wrote. The old writers come back even when main throws.
    /// </summary>
    static (int code, string output, string errors) Run(Func<string[], int> main, params string[] args)
    {
        var (oldOut, oldErr) = (Console.Out, Console.Error);
        var (output, errors) = (new StringWriter(), new StringWriter());
        Console.SetOut(output);
        Console.SetError(errors);
        try { return (main(args), output.ToString(), errors.ToString()); }
        finally { Console.SetOut(oldOut); Console.SetError(oldErr); }
    }

    /// <summary>
    /// Each row is a command line and a part of the message expected. {dir} and {file} stand for
    /// this test's paths and "" for an empty argument. A following word that starts with "--"
    /// counts as a missing value, while "-1" is taken as the value and then fails its range.
    /// </summary>
    [Theory]
    [InlineData("play --scene MainLevel --level 0 --vehicle abc", "--vehicle takes a whole number")]
    [InlineData("play --scene MainLevel --level 0 --vehicle -1", "--vehicle takes a whole number")]
    [InlineData("play --scene MainLevel --level 0 --seconds abc", "--seconds takes a number")]
    [InlineData("play --scene MainLevel --level 0 --seconds 0", "--seconds takes a number")]
    [InlineData("play --scene MainLevel --level", "--level needs a value")]
    [InlineData("play --scene MainLevel --level --seconds 3", "--level needs a value")]
    [InlineData("play --scene MainLevel --level 0 --vehicel 2", "unknown option '--vehicel'")]
    [InlineData("play --scene MainLevel --level 0 --bogus 3", "unknown option '--bogus'")]
    [InlineData("play --scene MainLevel --level 0 stray", "unexpected 'stray'")]
    [InlineData("play --scene MainLevel --level 0 --level 1", "--level is given twice")]
    [InlineData("play --level 0", "--scene NAME is required")]
    [InlineData("play --scene MainLevel --level 0 --data", "--data needs a value")]
    [InlineData("play --scene MainLevel --level 0 --data \"\"", "--data needs the path of a folder")]
    [InlineData("play --scene MainLevel --level 0 --data {file}", "is a file, not a folder")]
    [InlineData("play --scene MainLevel --level 0 --data {file}/under", "is a file, not a folder")]
    [InlineData("bench --bogus", "unknown option '--bogus'")]
    [InlineData("bench --frames many", "--frames takes a whole number")]
    [InlineData("bench --drive-seconds abc", "--drive-seconds takes a whole number from 1 to 600")]
    [InlineData("bench --drive-seconds -5", "--drive-seconds takes a whole number from 1 to 600")]
    [InlineData("bench --render --render-scene NoSuchScene", "--render-scene takes a level scene")]
    [InlineData("bench --render-scene MainMenu", "--render-scene takes a level scene")]
    [InlineData("render-drive --bogus 1", "unknown option '--bogus'")]
    [InlineData("render-drive --seconds abc", "--seconds takes a number")]
    [InlineData("render-drive --seconds -1", "--seconds takes a number")]
    [InlineData("render-drive --quality 99", "--quality takes a whole number from 0 to 5")]
    [InlineData("render-drive --scene NoSuchScene", "--scene takes a level scene, not 'NoSuchScene'")]
    [InlineData("render-drive stray", "unexpected 'stray'")]
    [InlineData("shot --scene MainMenu --out /proc/nothing-here/y.png", "is in a folder that does not exist")]
    [InlineData("shot --scene MainMenu --out {dir}/folder.png", "is a folder")]
    [InlineData("shot --scene MainMenu --out /proc/self/status.png", "cannot be written")]
    [InlineData("render-fps --quality abc", "--quality takes a whole number from 0 to 5")]
    [InlineData("render-fps --quality 9", "--quality takes a whole number from 0 to 5")]
    [InlineData("shot --scene MainMenu --out a.png --frames", "--frames needs a value")]
    [InlineData("shot --scene MainMenu --out a.png --set Coins", "--set takes KEY=NUMBER")]
    [InlineData("shot --scene MainMenu --out a.png --quality high", "--quality takes a whole number from 0 to 5")]
    [InlineData("shot --scene MainMenu --out a.png --data {file}", "is a file, not a folder")]
    [InlineData("open --scene", "--scene needs a value")]
    [InlineData("open --scene MainMenu --fullscreen", "unknown option '--fullscreen'")]
    [InlineData("fly --scene MainMenu", "Unknown verb 'fly'")]
    [InlineData("", "No verb given")]
    public void The_tools_refuse_what_they_do_not_understand_with_one_line_and_exit_code_2(string commandLine, string says)
    {
        var file = Path.Combine(dir, "a file");
        Directory.CreateDirectory(Path.Combine(dir, "folder.png"));
        var args = commandLine.Length == 0 ? Array.Empty<string>()
            : commandLine.Replace("{dir}", dir).Replace("{file}", file.Replace(' ', '\u0001')).Split(' ').Select(a => a == "\"\"" ? "" : a.Replace('\u0001', ' ')).ToArray();
        var (code, output, errors) = Run(Curbside.Tools.Program.Main, args);
        Assert.Equal(2, code);
        // Single fails on no line as well as on two, so a refusal must print exactly one.
        var line = Assert.Single(output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        var message = JsonDocument.Parse(line).RootElement.GetProperty("error").GetString()!;
        Assert.Contains(says, message);
        // Main also returns 2 for an unexpected exception, but then writes the trace to standard
        // error. Empty errors prove that the command line was refused, not that the tool broke.
        Assert.Equal("", errors);
        Assert.Equal("x", File.ReadAllText(file));
    }

    [Fact]
    public void Play_prints_its_result_as_one_line_of_typed_fields()
    {
        // The arguments are passed one by one because the scene's name contains a space.
        var (code, output, errors) = Run(Curbside.Tools.Program.Main, "play", "--scene", "Day_Truck 1", "--level", "1", "--seconds", "1", "--data", Path.Combine(dir, "data"));
        Assert.Equal(0, code);
        Assert.Equal("", errors);
        var line = Assert.Single(output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // Comparing the raw text pins the order of the fields and the number format, 1 and not "1"
        // or 1.0, which parsing alone would not show.
        Assert.StartsWith("{\"scene\":\"Day_Truck 1\",\"level\":1,\"outcome\":\"timeout\",\"seconds\":1,", line);
        var r = JsonDocument.Parse(line).RootElement;
        Assert.Equal(JsonValueKind.Number, r.GetProperty("coins").ValueKind);
        Assert.Equal(0, r.GetProperty("cargo_lost").GetInt32());
        Assert.InRange(r.GetProperty("fuel_left").GetDouble(), 1, 100);
    }

    /// <summary>
    /// An attribute takes only constants, so a string stands for the encoder and is mapped to it in
    /// the body.
    /// </summary>
    [Theory]
    [InlineData(null, "{\"text\":\"\\u0022Caf\\u00E9\\u0022 \\u003C1\\u003E\",\"n\":3,\"x\":14.78,\"whole\":20,\"f\":0.5,\"big\":5000000000,\"on\":true}")]
    [InlineData("relaxed", "{\"text\":\"\\\"Café\\\" <1>\",\"n\":3,\"x\":14.78,\"whole\":20,\"f\":0.5,\"big\":5000000000,\"on\":true}")]
    public void A_tool_line_writes_each_kind_of_field_as_the_serializer_would(string? encoder, string expected)
    {
        // 20.0 must come out as 20, and 5,000,000,000 is beyond the int range, so it needs the
        // long case.
        var fields = new Dictionary<string, object> { ["text"] = "\"Café\" <1>", ["n"] = 3, ["x"] = 14.78, ["whole"] = 20.0, ["f"] = 0.5f, ["big"] = 5_000_000_000L, ["on"] = true };
        var enc = encoder == null ? null : Curbside.Tools.JsonLine.Relaxed;
        Assert.Equal(expected, Curbside.Tools.JsonLine.Of(fields, enc));
        // The literal fixes the exact text; this comparison ties it to what the real serializer
        // gives for the same fields and encoder.
        Assert.Equal(JsonSerializer.Serialize(fields, new JsonSerializerOptions { Encoder = enc }), Curbside.Tools.JsonLine.Of(fields, enc));
    }

    [Fact]
    public void A_tool_line_refuses_a_field_it_cannot_write_rather_than_printing_something_else()
    {
        // The error must name the field, so that whoever added it can find it.
        var e = Assert.Throws<ArgumentException>(() => Curbside.Tools.JsonLine.Of(new Dictionary<string, object> { ["when"] = DateTime.UnixEpoch }));
        Assert.Contains("'when'", e.Message);
    }

    [Fact]
    public void The_tools_keep_off_a_data_folder_that_a_running_game_holds()
    {
        var data = Path.Combine(dir, "data");
        // Stays open until the test method ends, so the folder is held while the verb runs and
        // released before Dispose deletes it.
        using var running = new Application(new AppOptions { DataFolder = data });
        running.Prefs.SetInt("Coins", 5);
        var (code, output, _) = Run(Curbside.Tools.Program.Main, "play", "--scene", "MainLevel", "--level", "0", "--data", data);
        Assert.Equal(2, code);
        Assert.Contains("already running", output);
    }

    [Theory]
    [InlineData("a file", "is a file, not a folder")]
    [InlineData("a file/under", "is a file, not a folder")]
    [InlineData("held", "already running")]
    public void The_game_says_why_it_cannot_start_on_its_data_folder_and_exits_with_a_code(string home, string says)
    {
        var dataHome = Path.Combine(dir, home);
        Application? running = null;
        // The game's folder is Curbside under the data home. For "held" an open application
        // occupies it; for "a file" the file gives way to a folder in which Curbside is itself a
        // file; for "a file/under" nothing is prepared, since the home already lies beneath a
        // file.
        if (home == "held") running = new Application(new AppOptions { DataFolder = Path.Combine(dataHome, "Curbside") });
        else if (home == "a file") { File.Delete(Path.Combine(dir, "a file")); Directory.CreateDirectory(dataHome); File.WriteAllText(Path.Combine(dataHome, "Curbside"), "x"); }
        var old = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", dataHome);
        try
        {
            var (code, _, errors) = Run(Curbside.App.Program.Main);
            Assert.Equal(Curbside.App.Program.DataFolderExitCode, code);
            Assert.Contains(says, errors);
            // The game gives its reason on standard error, where the tools use standard output,
            // and it too must be a single line.
            Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        }
        finally
        {
            // A null old value removes the variable again, so later tests see the environment as
            // it was.
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", old);
            running?.Dispose();
        }
    }
}
