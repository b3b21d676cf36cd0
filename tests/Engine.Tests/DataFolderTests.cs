/*
 * Checks how a game claims its data folder and how MapDevicePath turns paths under /mnt/sdcard
 * into paths in the device folder, using real files, links and pipes. Each test has a temporary
 * folder of its own, with the game's data in a subfolder and other files beside it that must stay
 * untouched. The folder tests start a game and expect either a DataFolderException or the values
 * saved earlier. A game holds its folder until it is disposed, so one must end before the next can
 * open the same folder.
 */
using Curbside.Engine.Core;
using Curbside.Engine.Hosting;

namespace Curbside.Engine.Tests;

/// <summary>The data folder: one game at a time, clear refusals for folders that cannot be used, and device paths kept inside.</summary>
public class DataFolderTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "curbside-folder-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Created up front because some tests put files here before any game has run.
    /// </summary>
    public DataFolderTests() => Directory.CreateDirectory(dir);
    public void Dispose() { try { Directory.Delete(dir, true); } catch (IOException) { } }

    [Fact]
    public void A_second_game_on_the_same_folder_is_refused_and_the_first_keeps_all_its_progress()
    {
        var data = Path.Combine(dir, "data");
        var first = new HeadlessHost(data);
        first.Prefs.SetInt("Coins", 1400);
        first.Frame();
        first.App.Log.Write("first game line");

        // The constructor itself must throw, so there is no second host to dispose. InUse tells
        // this refusal apart from that of an unusable folder.
        var e = Assert.Throws<DataFolderException>(() => new HeadlessHost(data));
        Assert.True(e.InUse);
        Assert.Contains("already running", e.Message);
        Assert.Contains(Path.GetFullPath(data), e.Message);

        // The refused game touched nothing: the first one's log still has its lines, and its purchase saves.
        first.Prefs.SetInt("Coins", 400);
        first.Prefs.SetInt("Truck3", 3);
        first.Frame();
        // Ends the first game, so the log is complete when read and the folder can be opened again
        // below.
        first.Dispose();
        var log = File.ReadAllText(Path.Combine(data, "curbside.log"));
        Assert.Contains("first game line", log);
        Assert.DoesNotContain("being used by another process", log);

        // Once the first game has ended the folder is free, with everything it saved.
        using var again = new HeadlessHost(data);
        // 400 and not 1400: the value set after the refused start must be the one that reached the
        // disk.
        Assert.Equal((400, 3), (again.Prefs.GetInt("Coins"), again.Prefs.GetInt("Truck3")));
    }

    [Theory]
    [InlineData("file", "is a file, not a folder")]
    [InlineData("under a file", "is a file, not a folder")]
    [InlineData("empty", "path is empty")]
    [InlineData("blank", "path is empty")]
    public void A_folder_that_cannot_be_used_is_refused_with_what_to_do(string kind, string says)
    {
        // One plain file serves two cases, as the data folder itself and as the parent of one.
        var file = Path.Combine(dir, "not a folder");
        File.WriteAllText(file, "x");
        string folder = kind switch
        {
            "file" => file,
            "under a file" => Path.Combine(file, "Curbside"),
            "empty" => "",
            _ => "   ",
        };
        // Goes straight to Application, so the empty or blank path reaches it as written.
        var e = Assert.Throws<DataFolderException>(() => new Application(new AppOptions { DataFolder = folder }));
        Assert.False(e.InUse);
        Assert.Contains(says, e.Message);
        Assert.Equal("x", File.ReadAllText(file));
    }

    /// <summary>
    /// Makes a named pipe and returns 0 on success. It comes from the Unix C library, so the test
    /// that uses it returns early on Windows.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    static extern int mkfifo(string path, uint mode);

    /// <summary>Puts an obstacle named <paramref name="name"/> in the data folder; the file outside the folder it may lead to.</summary>
    string Obstacle(string data, string name, string kind)
    {
        Directory.CreateDirectory(data);
        var entry = Path.Combine(data, name);
        var outside = Path.Combine(dir, "outside.txt");
        // Written for every kind of obstacle, even those that do not lead to it, so the caller can
        // always check that it is unchanged.
        File.WriteAllText(outside, "a file of the player's");
        // A second name of the save has no case here; the test makes that one itself once this
        // method returns.
        switch (kind)
        {
            // C# has no octal literals, so the mode is parsed: octal 644 is 6 * 64 + 4 * 8 + 4 =
            // 420.
            case "fifo": Assert.Equal(0, mkfifo(entry, Convert.ToUInt32("644", 8))); break;
            case "link out": File.CreateSymbolicLink(entry, outside); break;
            case "link to the save": File.CreateSymbolicLink(entry, Path.Combine(data, "prefs.txt")); break;
            case "dangling link": File.CreateSymbolicLink(entry, Path.Combine(dir, "nowhere.txt")); break;
            case "folder": Directory.CreateDirectory(entry); break;
        }
        return outside;
    }

    /// <summary>
    /// A text is part of the expected refusal; null means the game must start and write a log of
    /// its own. Each obstacle in place of the lock refuses the start, but in place of the log only
    /// a folder does.
    /// </summary>
    [Theory]
    [InlineData("curbside.lock", "fifo", "is a pipe")]
    [InlineData("curbside.lock", "link out", "is a link")]
    [InlineData("curbside.lock", "link to the save", "is a link")]
    [InlineData("curbside.lock", "dangling link", "is a link")]
    [InlineData("curbside.lock", "folder", "is a folder")]
    [InlineData("curbside.lock", "second name of the save", "not this game's lock file")]
    [InlineData("curbside.log", "fifo", null)]
    [InlineData("curbside.log", "link out", null)]
    [InlineData("curbside.log", "link to the save", null)]
    [InlineData("curbside.log", "dangling link", null)]
    [InlineData("curbside.log", "second name of the save", null)]
    [InlineData("curbside.log", "folder", "is a folder")]
    public async Task The_lock_and_the_log_open_only_plain_files_of_their_own_and_touch_nothing_else(string name, string kind, string? refusal)
    {
        if (OperatingSystem.IsWindows()) return;
        var data = Path.Combine(dir, "data");
        // A first game leaves a real save behind. It is disposed at the end of this line, so a
        // later refusal cannot be due to a game still running.
        using (var before = new HeadlessHost(data)) { before.Prefs.SetInt("Coins", 29400); before.Frame(); }
        // The name must be free, as neither a pipe nor a link can be made over an existing file.
        File.Delete(Path.Combine(data, name));
        var outside = Obstacle(data, name, kind);
        var save = Path.Combine(data, "prefs.txt");
        // A hard link is the same file under another name, with no link target to give it away.
        // Anything written through it would land in the save.
        if (kind == "second name of the save") Assert.Equal(0, link(save, Path.Combine(data, name)));
        // Taken once the obstacle is in place and before the start, as the measure for what the
        // start may have changed.
        var saved = File.ReadAllBytes(save);

        // Started on a thread of its own: opening a pipe for writing would wait for ever.
        var start = Task.Run(() => new HeadlessHost(data));
        if (refusal != null)
        {
            // Should the start hang on a pipe, the wait ends in a TimeoutException, which is not
            // the expected type and so fails the test.
            var e = await Assert.ThrowsAsync<DataFolderException>(() => start.WaitAsync(TimeSpan.FromSeconds(5)));
            Assert.Contains(refusal, e.Message);
            Assert.Contains(Path.Combine(data, name), e.Message);
            Assert.False(e.InUse);
        }
        else
        {
            using var host = await start.WaitAsync(TimeSpan.FromSeconds(5));
            Assert.Equal(29400, host.Prefs.GetInt("Coins"));
            host.App.Log.Write("a line of this game");
            // Shut down before the log is read, so that its lines are in the file.
            host.App.Shutdown();
            var log = new FileInfo(Path.Combine(data, name));
            // No link target means the entry is no longer a symbolic link, so the line below was
            // not written through one.
            Assert.Null(log.LinkTarget);
            Assert.Contains("a line of this game", File.ReadAllText(log.FullName));
            // Matches the three symbolic link kinds, but neither the pipe nor the second name of
            // the save.
            if (kind.Contains("link")) Assert.Contains("held a link to", File.ReadAllText(log.FullName));
        }
        // Whatever the entry led to is as it was, and nothing was made where a dangling link pointed.
        Assert.Equal("a file of the player's", File.ReadAllText(outside));
        // No setting was changed after the bytes were read, so even a game that started must leave
        // the save identical.
        Assert.Equal(saved, File.ReadAllBytes(save));
        Assert.False(File.Exists(Path.Combine(dir, "nowhere.txt")));
        // The folder is free again for a game once the obstacle is gone.
        if (refusal != null)
        {
            // Deleting a link removes the link and not what it leads to. A folder needs its own
            // call.
            if (kind == "folder") Directory.Delete(Path.Combine(data, name)); else File.Delete(Path.Combine(data, name));
            using var after = new HeadlessHost(data);
            Assert.Equal(29400, after.Prefs.GetInt("Coins"));
        }
    }

    /// <summary>
    /// Gives an existing file a second name, a hard link, and returns 0 on success.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    static extern int link(string existing, string newPath);

    /// <summary>
    /// The expected path is relative to the device folder, empty for the folder itself and null for
    /// a refusal. In a/./b/../c the dot drops out and b is cancelled by the step up, leaving a/c.
    /// </summary>
    [Theory]
    [InlineData("/mnt/sdcard/Velmora/Plate/", "Velmora/Plate")]
    [InlineData("/mnt/sdcard/", "")]
    [InlineData("/mnt/sdcard", "")]
    [InlineData("/mnt/sdcard/a/./b/../c", "a/c")]
    [InlineData("/mnt/sdcard//a", "a")]
    [InlineData("/mnt/sdcard/../sdcardEvil/file", null)]
    [InlineData("/mnt/sdcard/../../etc", null)]
    [InlineData("/mnt/sdcard/a/../../sdcard2", null)]
    [InlineData("/mnt/sdcard/inside/pic.png", "real/pic.png")]
    [InlineData("/mnt/sdcard/out/passwd", null)]
    [InlineData("/mnt/sdcard/up/sdcardEvil", null)]
    [InlineData("/mnt/sdcard/loop/x", null)]
    [InlineData("/mnt/sdcard/inside/../real", "real")]
    public void Device_paths_resolve_through_links_and_stay_inside_the_device_folder(string devicePath, string? expected)
    {
        using var app = new Application(new AppOptions { DataFolder = Path.Combine(dir, "data") });
        var root = app.DeviceStorageRoot;
        Directory.CreateDirectory(Path.Combine(root, "real"));
        // Lies beside the device folder and begins with the same letters, so comparing only the
        // start of the path would let it pass as inside.
        Directory.CreateDirectory(Path.Combine(dir, "data", "sdcardEvil"));
        File.WriteAllText(Path.Combine(dir, "data", "sdcardEvil", "file"), "outside");
        // Links: to a folder inside, to a system folder, to the device folder's parent, and to each other.
        Directory.CreateSymbolicLink(Path.Combine(root, "inside"), "real");
        Directory.CreateSymbolicLink(Path.Combine(root, "out"), "/etc");
        // Leads to the data folder, from where sdcardEvil exists but is outside.
        Directory.CreateSymbolicLink(Path.Combine(root, "up"), "..");
        File.CreateSymbolicLink(Path.Combine(root, "loop"), Path.Combine(root, "loop2"));
        // The two links point at each other, so following them must stop at some point and end in
        // a refusal.
        File.CreateSymbolicLink(Path.Combine(root, "loop2"), Path.Combine(root, "loop"));

        if (expected == null)
        {
            Assert.Throws<ArgumentException>(() => app.MapDevicePath(devicePath));
            return;
        }
        var mapped = app.MapDevicePath(devicePath);
        // A slash at the end is ignored on both sides, as some of the device paths carry one.
        Assert.Equal(Path.GetFullPath(Path.Combine(root, expected)).TrimEnd('/'), mapped.TrimEnd('/'));
    }

    /// <summary>
    /// The first path begins with the text /mnt/sdcard, but the name goes on with an X where a
    /// slash or the end would have to follow.
    /// </summary>
    [Theory]
    [InlineData("/mnt/sdcardX/y")]
    [InlineData("/home/player/pictures")]
    [InlineData("relative/path")]
    public void Paths_off_the_device_are_returned_as_they_are(string path)
    {
        using var app = new Application(new AppOptions { DataFolder = Path.Combine(dir, "data") });
        Assert.Equal(path, app.MapDevicePath(path));
    }

    [Fact]
    public void A_device_folder_that_is_itself_a_link_elsewhere_keeps_its_paths_inside_where_it_leads()
    {
        // The player may keep the device folder on another disk: its links are checked against where it really is.
        var elsewhere = Path.Combine(dir, "big disk");
        Directory.CreateDirectory(Path.Combine(elsewhere, "Velmora"));
        Directory.CreateDirectory(Path.Combine(dir, "data"));
        // Put in place before the game starts, so the game finds a link where its device folder
        // belongs.
        Directory.CreateSymbolicLink(Path.Combine(dir, "data", "sdcard"), elsewhere);
        using var app = new Application(new AppOptions { DataFolder = Path.Combine(dir, "data") });
        // The answer names the real place, with the link already followed.
        Assert.Equal(Path.Combine(elsewhere, "Velmora"), app.MapDevicePath("/mnt/sdcard/Velmora"));
        // The step up leaves the device folder, so the path is refused although it names a file in
        // the game's own data folder.
        Assert.Throws<ArgumentException>(() => app.MapDevicePath("/mnt/sdcard/../data/prefs.txt"));
    }
}
