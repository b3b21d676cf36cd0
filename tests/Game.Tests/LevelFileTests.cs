/*
 * Tests level files in three stages: reading and writing them, reporting what is wrong with them,
 * and playing them from a host's data folder. LevelCatalog.Parse returns null for a file it
 * refuses and adds its messages to the list the caller passes in; each message begins with the
 * JSON path of the trouble, where $ is the whole file. The broken cases come from one good
 * fixture, which With parses afresh and alters. The last two tests put files in the level folder
 * with Write before the catalogue or the garage reads them, then drive or choose a level.
 */
using System.Text.Json.Nodes;
using Curbside.Game.Content;
using Curbside.Game.Menus;
using Curbside.Game.State;
using Curbside.Harness;
using Xunit;

namespace Curbside.Game.Tests;

/// <summary>Level files: the built-in ones load and read back the same, broken ones say what is wrong, and a player's own levels play from the data folder.</summary>
public class LevelFileTests
{
    [Fact]
    public void Every_built_in_file_loads_is_named_by_its_id_and_reads_back_the_same()
    {
        int n = 0;
        foreach (var (name, text) in BuiltInLevels.Files())
        {
            // One list serves both parses of a file, so the check that it is empty also covers
            // warnings from the first.
            var problems = new List<string>();
            var level = LevelCatalog.Parse(text, problems);
            Assert.True(level != null, name + ": " + string.Join("; ", problems));
            Assert.Equal(level!.Id + ".json", name);
            var written = LevelJson.Write(level);
            var again = LevelCatalog.Parse(written, problems);
            Assert.Empty(problems);
            // Two equal texts do not prove that nothing was lost, since a field that Write left
            // out would be missing from both. That is why the second level is also compared with
            // the first one, part by part, below.
            Assert.Equal(written, LevelJson.Write(again!));
            Assert.Equal(level.Spot, again!.Spot);
            Assert.Equal(level.Bay, again.Bay);
            Assert.Equal(level.Route, again.Route);
            Assert.Equal(level.Parked, again.Parked);
            // Without a rig variant both sides are null, which counts as equal.
            Assert.Equal(level.RigVariant?.Spot, again.RigVariant?.Spot);
            n++;
        }
        // Guards against a pass on nothing: with no files the loop body would not run at all.
        Assert.True(n > 0);
        foreach (var t in new[] { VehicleType.Car, VehicleType.Bus, VehicleType.Truck })
        {
            var career = BuiltInLevels.Of(t);
            // The order must rise strictly, since it decides the place in the career: 1, 2, 2
            // fails at the third level.
            for (int i = 1; i < career.Count; i++) Assert.True(career[i - 1].Order < career[i].Order, $"{career[i].Id} shares its place in the career");
        }
    }

    /// <summary>A small car level every broken case starts from.</summary>
    const string Good = """
    {
      // A plain bay ahead of the start.
      "id": "car.test-bay",
      "class": "car",
      "order": 1,
      "title": "Test bay",
      "spawn": { "at": [0, -30], "heading": 0 },
      "spot": { "kind": "bay", "at": [0, 10], "heading": 0, "size": [2.5, 5.5], "entry": "either" },
      "parked": [ { "model": "City Hatch", "at": [3, 10], "heading": 0, "paint": "#5a6e86" } ],
      "route": [],
      "par": 40,
    }
    """;

    /// <summary>
    /// Gives the good fixture with one change made to it. It is parsed anew on each call, so no
    /// case sees another's change. The fixture holds a comment and a trailing comma, which JsonNode
    /// refuses by default, hence the options; the text returned has neither.
    /// </summary>
    static string With(Action<JsonObject> change)
    {
        var o = JsonNode.Parse(Good, documentOptions: new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true })!.AsObject();
        change(o);
        return o.ToJsonString();
    }

    /// <summary>
    /// Builds a new array on each call, because a JsonNode can have only one parent and could not
    /// be shared between cases.
    /// </summary>
    static JsonArray Arr(params double[] v) { var a = new JsonArray(); foreach (var x in v) a.Add(x); return a; }

    /// <summary>
    /// Each row holds a label, the file's text and how the expected message begins. Some values are
    /// picked to get past one rule and fail the next: a bay width of 0.2 is below the 0.5 minimum,
    /// while 1.6 is within 0.5 to 60 and so fails only against the City Hatch's own size. In the
    /// same way 299 runs off the ground, whereas 120 is on the ground but outside the lot.
    /// </summary>
    public static TheoryData<string, string, string> Broken() => new()
    {
        { "no spot", With(o => o.Remove("spot")), "$: missing field 'spot'" },
        { "misspelt field", With(o => { o["titel"] = "x"; }), "$: unknown field 'titel' (did you mean 'title'?)" },
        { "number as text", With(o => { o["order"] = "one"; }), "$.order: expected a whole number" },
        { "bay too small to judge", With(o => { o["spot"]!["size"] = Arr(0.2, 5); }), "$.spot.size[0]: 0.2 is out of range (0.5 to 60)" },
        { "misspelt kind", With(o => { o["spot"]!["kind"] = "bya"; }), "$.spot.kind: unknown kind 'bya' (did you mean 'bay'?)" },
        { "bad id", With(o => { o["id"] = "Car Test"; }), "$.id: 'Car Test' is not a level id" },
        { "id of another class", With(o => { o["id"] = "bus.test"; }), "$.id: a car level's id starts with 'car.'" },
        { "bay past the ground", With(o => { o["spot"]!["at"] = Arr(299, 10); }), "$.spot: the spot runs past the ground's edge" },
        { "bay outside the lot", With(o => { o["spot"]!["at"] = Arr(120, 10); }), "$.spot: the spot lies outside the lot" },
        { "row leaning flat", With(o => { o["rows"] = JsonNode.Parse("""[{ "at": [0, 10], "heading": 30, "pitch": 3, "length": 5, "angle": 20 }]"""); }), "$.rows[0].angle: 20 is out of range (30 to 90)" },
        { "start in a block", With(o => { o["blocks"] = JsonNode.Parse("""[{ "kind": "wall", "at": [0, -30], "size": [3, 2, 3] }]"""); }), "$.spawn: the vehicle starts inside blocks[0] (wall)" },
        { "kerb as tall as a wall", With(o => { o["blocks"] = JsonNode.Parse("""[{ "kind": "kerb", "at": [5, 0], "size": [0.3, 0.6, 5], "yaw": 20 }]"""); }), "$.blocks[0].size[1]: a kerb stands at most 0.4 m high, not 0.6 m" },
        { "start in a parked car", With(o => { o["parked"]![0]!["at"] = Arr(0.5, -29); }), "$.spawn: the vehicle starts inside parked[0] (City Hatch)" },
        { "parked car in the bay", With(o => { o["parked"]![0]!["at"] = Arr(0.5, 10); }), "$.parked[0]: the parked City Hatch stands inside the spot" },
        { "no-entry in the bay", With(o => { o["noEntry"] = JsonNode.Parse("""[{ "at": [0, 12], "size": [2, 2] }]"""); }), "$.noEntry[0]: the no-entry patch reaches into the spot" },
        { "cargo on a car level", With(o => { o["cargo"] = JsonNode.Parse("""{ "pickup": [0, -17] }"""); }), "$.cargo: only trucks carry cargo; this is a car level" },
        { "bay smaller than the car", With(o => { o["spot"]!["size"] = Arr(1.6, 5.5); }), "$.spot.size: 1.6 × 5.5 m is smaller than the City Hatch" },
        { "unknown parked model", With(o => { o["parked"]![0]!["model"] = "City Hatchh"; }), "$.parked[0].model: no vehicle called 'City Hatchh' to park (did you mean 'City Hatch'?)" },
        { "bad paint", With(o => { o["parked"]![0]!["paint"] = "blue"; }), "$.parked[0].paint: expected a colour such as \"#5a6e86\"" },
        { "entry rule misspelt", With(o => { o["spot"]!["entry"] = "reverse-in"; }), "$.spot.entry: unknown entry 'reverse-in'" },
        { "not json", "{ \"id\": ", "$: not a level file" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_file_says_what_is_wrong_and_where(string what, string text, string expected)
    {
        var problems = new List<string>();
        Assert.Null(LevelCatalog.Parse(text, problems));
        // Searches all the messages, since one change may bring on more than one problem. Only the
        // beginning has to match, so a message may go on with more detail.
        Assert.True(problems.Exists(p => p.StartsWith(expected, StringComparison.Ordinal)), what + ": " + string.Join(" | ", problems));
    }

    [Fact]
    public void The_good_fixture_loads_and_every_problem_of_a_file_is_reported_not_just_the_first()
    {
        var problems = new List<string>();
        Assert.NotNull(LevelCatalog.Parse(Good, problems));
        // Puts an unknown field, a number out of range and a wrong type one level down into a
        // single file, so the parser has to carry on after each to report the others.
        var bad = With(o => { o["titel"] = "x"; o["order"] = -3; o["spot"]!["heading"] = "north"; o["cargo"] = JsonNode.Parse("""{ "pickup": [0, -17] }"""); });
        Assert.Null(LevelCatalog.Parse(bad, problems));
        Assert.Contains(problems, p => p.StartsWith("$: unknown field 'titel'"));
        Assert.Contains(problems, p => p.StartsWith("$.order: -3 is out of range"));
        Assert.Contains(problems, p => p.StartsWith("$.spot.heading: expected a number"));
    }

    /// <summary>
    /// Puts a file in the level folder under the host's data folder, making the folder if need be
    /// and replacing a file of the same name.
    /// </summary>
    static string Write(GameHost h, string file, string text)
    {
        var dir = Path.Combine(h.DataFolder, LevelCatalog.FolderName);
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, file);
        File.WriteAllText(path, text);
        return path;
    }

    [Fact]
    public void A_players_level_plays_from_the_data_folder_and_keeps_its_best_under_its_id()
    {
        using var h = new GameHost(frameSeconds: LevelPlay.Frame);
        var career = BuiltInLevels.Of(VehicleType.Car)[0];
        // A copy of the first career level, so the run is known to be drivable. The new id has to
        // keep the "car." start, as an id must begin with its level's class.
        var mine = LevelJson.Write(career with { Id = "car.my-open-bay", Title = "My open bay", Order = 1 });
        Write(h, "my-open-bay.json", mine);
        var listed = LevelCatalog.Of(h.App).Mine(VehicleType.Car);
        var level = Assert.Single(listed);
        Assert.True(level.Player);

        var r = LevelPlay.PlayFile(h, level, night: false);
        Assert.Equal(LevelPlayResult.Parked, r.Outcome);
        Assert.True(h.Prefs.GetFloat(Keys.MyLevelTime("car.my-open-bay")) > 0);
        Assert.True(h.Prefs.GetInt(Keys.MyLevelGrade("car.my-open-bay")) >= 1);
        // The career's own keys are not touched: no best time, nothing more opened.
        Assert.Equal(0f, h.Prefs.GetFloat(Keys.Minutes(VehicleType.Car, 0)) + h.Prefs.GetFloat(Keys.Seconds(VehicleType.Car, 0)));
        Assert.Equal(0, h.Prefs.GetInt(Keys.BestGrade(VehicleType.Car, 0)));
        Assert.Equal(1, h.Prefs.GetInt(Keys.LevelNum(VehicleType.Car)));
    }

    [Fact]
    public void A_player_level_is_chosen_on_the_my_levels_page_and_bad_files_are_skipped_with_a_notice()
    {
        using var h = new GameHost();
        MainUtility.Seed(h.Prefs, 1400);
        var career = BuiltInLevels.Of(VehicleType.Car)[0];
        Write(h, "a-good.json", LevelJson.Write(career with { Id = "car.mine", Title = "Mine" }));
        Write(h, "b-broken.json", "{ \"id\": \"car.broken\" ");
        // The braces and spaces are valid JSON and come to 12 bytes over the limit, so it is the
        // size that gets this file refused, as the log line checked below confirms.
        Write(h, "c-huge.json", "{" + new string(' ', LevelJson.MaxBytes + 10) + "}");
        // A sound level with an allowed id, kept outside the data folder: only the place the link
        // leads to can be the reason for skipping it. The host does not own this file, so the test
        // deletes it at the end.
        var outside = Path.Combine(Path.GetTempPath(), "curbside-outside-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(outside, LevelJson.Write(career with { Id = "car.outside", Title = "Outside" }));
        try
        {
            // The link has to exist before the garage loads and the files are listed. On Windows,
            // making one may need extra rights.
            File.CreateSymbolicLink(Path.Combine(h.DataFolder, LevelCatalog.FolderName, "d-link.json"), outside);
            h.Load(Content.GarageScenes.Car);
            MissionTests.NoFill(h);
            h.Click("My Levels Button");
            // Four files lie in the folder; the broken one, the huge one and the link make three
            // skipped. That leaves one entry on the page, so there is no second.
            Assert.Equal("3 level files skipped: see the log", h.Find("My Levels Notice")!.GetComponent<Engine.UI.Text>()!.Value);
            Assert.Contains(h.LogLines, l => l.Contains("Level file skipped: b-broken.json: $: not a level file"));
            Assert.Contains(h.LogLines, l => l.Contains("Level file skipped: c-huge.json: it is ") && l.Contains("KiB"));
            Assert.Contains(h.LogLines, l => l.Contains("Level file skipped: d-link.json: it is a link that leads out of the folder"));
            Assert.Null(h.Find("My Level 2"));

            h.Click("My Level 1");
            Assert.NotNull(h.Find("CarSelectMenu"));
            h.Click("Drive Button");
            // The pattern is false as long as there is no LevelLoader, so the wait goes on until
            // the scene has one. Shown is -1 here because no career level is being driven; the
            // chosen id below tells which level it is.
            Assert.True(h.RunUntil(() => h.ActiveScene == LevelScenes.CarDay && h.FindComponent<LevelLoader>() is { Shown: -1 }, 10));
            Assert.Equal("car.mine", LevelCatalog.Of(h.App).Chosen(VehicleType.Car).Level.Id);
        }
        finally { File.Delete(outside); }
    }
}
