/*
 * Runs the game in a GameHost on the car garage scene and checks what reaches the data folder and
 * the menu when a path is dropped, a level is exported or the folder button is clicked. Garage
 * builds the host, Good writes valid level text, and Files lists the data folder, so a test can
 * show exactly what was added, or that nothing was. Frames must run between a drop and the checks
 * on its outcome. Dropped files and link targets live in temporary directories outside the data
 * folder, deleted in a finally block.
 */
using System.Runtime.InteropServices;
using Curbside.Engine.UI;
using Curbside.Game.Content;
using Curbside.Game.Editor;
using Curbside.Game.Menus;
using Curbside.Game.Ui;
using Curbside.Harness;
using Xunit;

namespace Curbside.Game.Tests;

/// <summary>Sharing levels as files: a file dropped onto the window is imported or refused with its reasons; export and the levels folder button.</summary>
public class LevelShareTests
{
    /// <summary>
    /// Makes a named pipe through the C library, because .NET has no file method for it; the test
    /// that calls it therefore needs a Unix-like system. Returns 0 on success and -1 on failure.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    static extern int mkfifo(string path, uint mode);

    /// <summary>
    /// The save is seeded with 1400 coins before the scene loads, so the garage is built from a
    /// known state. The caller owns the host and must dispose it.
    /// </summary>
    static GameHost Garage()
    {
        var h = new GameHost();
        MainUtility.Seed(h.Prefs, 1400);
        h.Load(GarageScenes.Car);
        MissionTests.NoFill(h);
        return h;
    }

    static string Levels(GameHost h) => Path.Combine(h.DataFolder, LevelCatalog.FolderName);

    /// <summary>
    /// Changes just the id and title of the first built-in car level, so the rest is as valid as
    /// the level it came from. Two files made with different ids therefore cannot clash over their
    /// ids.
    /// </summary>
    static string Good(string id, string title) => LevelJson.Write(BuiltInLevels.Of(State.VehicleType.Car)[0] with { Id = id, Title = title });

    /// <summary>Every file under the data folder but the game's own running files, relative, sorted.</summary>
    static List<string> Files(GameHost h)
    {
        var all = new List<string>();
        foreach (var f in Directory.EnumerateFiles(h.DataFolder, "*", SearchOption.AllDirectories))
        {
            // The names below are matched against the whole relative path, so a "curbside.log"
            // inside a subfolder would still be listed.
            var rel = Path.GetRelativePath(h.DataFolder, f);
            // The save is written through a temporary file by a worker, which may be there at any moment.
            if (rel is "curbside.log" or "curbside.lock" || rel.StartsWith("prefs.txt", StringComparison.Ordinal)) continue;
            all.Add(rel);
        }
        // Ordinal order does not depend on the culture or on how the disk enumerates. '-' sorts
        // before '.', so "yard-2.json" comes before "yard.json" in the lists the tests expect.
        all.Sort(StringComparer.Ordinal);
        return all;
    }

    [Fact]
    public void A_valid_dropped_file_is_copied_in_under_a_name_of_its_own_and_shown_under_my_levels()
    {
        using var h = Garage();
        var outside = Directory.CreateTempSubdirectory("curbside-drop-");
        try
        {
            Directory.CreateDirectory(Levels(h));
            // Takes the name yard.json but under another id, so the import has to pick a new file
            // name and has no id clash to refuse.
            File.WriteAllText(Path.Combine(Levels(h), "yard.json"), Good("car.first-yard", "First yard"));
            var dropped = Path.Combine(outside.FullName, "yard.json");
            // The comment after the JSON would be lost if the import parsed the level and wrote it
            // out again; finding it in yard-2.json shows the text was copied as it stood.
            var text = Good("car.shared-yard", "Shared yard") + "\n// from a friend\n";
            File.WriteAllText(dropped, text);

            h.Input.Drop(dropped);
            h.Frames(3);
            Assert.Equal(text, File.ReadAllText(Path.Combine(Levels(h), "yard-2.json")));
            Assert.Equal(new[] { Path.Combine("levels", "yard-2.json"), Path.Combine("levels", "yard.json") }, Files(h));
            Assert.True(File.Exists(dropped), "the dropped file itself is left where it was");
            // The garage is built again on its MY LEVELS page, with the new level and the word of it.
            Assert.NotNull(h.Find("My Levels Page"));
            var notice = h.Find("My Levels Notice")!.GetComponent<Text>()!;
            Assert.Equal("yard.json imported as yard-2.json", notice.Value);
            Assert.Equal(UiKit.Success, notice.Color);
            Assert.Equal("SHARED YARD", h.Find("My Level Title 2")!.GetComponent<Text>()!.Value);

            // The same level again is refused: the game already has its id.
            h.Input.Drop(dropped);
            h.Frames(2);
            Assert.Contains("$.id: a level called 'car.shared-yard' is already in the game", h.Find("Drop Message Text")!.GetComponent<Text>()!.Value);
            Assert.Equal(2, Files(h).Count);
        }
        finally { outside.Delete(recursive: true); }
    }

    [Fact]
    public void Invalid_oversized_linked_and_non_regular_files_are_refused_with_their_reasons_and_nothing_is_written()
    {
        using var h = Garage();
        var outside = Directory.CreateTempSubdirectory("curbside-drop-");
        try
        {
            string Put(string name, string text) { var p = Path.Combine(outside.FullName, name); File.WriteAllText(p, text); return p; }
            var bad = Put("bad.json", LevelJson.Write(BuiltInLevels.Of(State.VehicleType.Car)[0] with { Id = "car.bad", Title = "Bad", Bay = new System.Numerics.Vector2(0.5f, 0.5f) }));
            // MaxBytes + 10 spaces and two braces make a file 12 bytes over the limit. It is still
            // well-formed JSON, so the size is what the refusal has to name.
            var huge = Put("huge.json", "{" + new string(' ', LevelJson.MaxBytes + 10) + "}");
            var real = Put("real.json", Good("car.linked", "Linked"));
            var link = Path.Combine(outside.FullName, "link.json");
            // The link leads to a valid level, which leaves being a link as the ground for
            // refusal.
            File.CreateSymbolicLink(link, real);
            var pipe = Path.Combine(outside.FullName, "pipe.json");
            // C# has no octal literals, so the mode is parsed from base 8. Opening a pipe for
            // reading normally blocks until a writer appears, so an import that opened it before
            // checking its kind would hang here.
            Assert.Equal(0, mkfifo(pipe, Convert.ToUInt32("644", 8)));
            var text = Put("notes.txt", Good("car.text", "Text"));
            // Taken after the garage has loaded, so files the game made while starting do not
            // count as a difference.
            var before = Files(h);

            var cases = new (string Path, string Reason)[]
            {
                (bad, "$.spot.size: 0.5 × 0.5 m is smaller than"),
                (huge, "larger than the 256 KiB a file may be"),
                (link, "it is a link; drop the level file itself"),
                (pipe, "it is empty or not a plain file"),
                (text, "it is not a level file (.json)"),
                (outside.FullName, "it is a folder"),
            };
            // One host serves the whole list, so each message has to replace the one before it;
            // the file name in the expected prefix catches a stale message.
            foreach (var (path, reason) in cases)
            {
                h.Input.Drop(path);
                h.Frames(2);
                Assert.Equal(GarageScenes.Car, h.ActiveScene);
                var said = h.Find("Drop Message Text")!.GetComponent<Text>()!.Value;
                Assert.StartsWith("Not imported: " + Path.GetFileName(path) + ": ", said);
                Assert.True(said.Contains(reason, StringComparison.OrdinalIgnoreCase), path + ": " + said);
                Assert.Contains(h.LogLines, l => l.StartsWith("Level file not imported: " + path + ": ", StringComparison.Ordinal) || l.Contains("Level file not imported: " + path + ": "));
            }
            Assert.Equal(before, Files(h));
            // The folder may exist but must be empty. Unlike Files, this check also notices
            // subfolders.
            Assert.False(Directory.Exists(Levels(h)) && Directory.EnumerateFileSystemEntries(Levels(h)).Any());
        }
        finally { outside.Delete(recursive: true); }
    }

    [Fact]
    public void Export_copies_a_level_beside_the_levels_folder_and_the_folder_button_opens_only_the_games_own_folder()
    {
        using var h = Garage();
        Directory.CreateDirectory(Levels(h));
        var text = Good("car.exported", "Exported") + "// kept as written\n";
        // The file name differs from the id on purpose: the export below is expected to be named
        // after the id, car.exported.json.
        File.WriteAllText(Path.Combine(Levels(h), "any-name.json"), text);
        // The level file was written after Garage had loaded the scene, so the scene is loaded
        // again before the page is asked to list it.
        h.Load(GarageScenes.Car);
        h.Click("My Levels Button");
        h.Click("My Level Export 1");
        var target = Path.Combine(h.DataFolder, "car.exported.json");
        Assert.Equal(text, File.ReadAllText(target));
        Assert.Equal("Exported to " + target, h.Find("My Levels Notice")!.GetComponent<Text>()!.Value);
        // A second export must not overwrite the first; it takes the next free name, with -2
        // before the extension.
        h.Click("My Level Export 1");
        Assert.True(File.Exists(Path.Combine(h.DataFolder, "car.exported-2.json")));

        h.Click("Open Levels Folder");
        Assert.Equal(new[] { Engine.Core.FilePaths.Resolve(Levels(h)) }, h.App.OpenedFolders);
        // Nothing but a plain name of a real folder inside the data folder is handed over.
        foreach (var name in new[] { "..", "../etc", "/tmp", "levels/..", "" })
            Assert.False(h.App.OpenDataFolder(name), name);
        var elsewhere = Directory.CreateTempSubdirectory("curbside-elsewhere-");
        try
        {
            // "linked" is a plain name inside the data folder, so it can be refused only by
            // looking at what it is, not at how it is spelled.
            Directory.CreateSymbolicLink(Path.Combine(h.DataFolder, "linked"), elsewhere.FullName);
            Assert.False(h.App.OpenDataFolder("linked"));
        }
        finally { elsewhere.Delete(recursive: true); }
        // Still the one folder from the button click: the refused calls above handed nothing over.
        Assert.Single(h.App.OpenedFolders);
    }
}
