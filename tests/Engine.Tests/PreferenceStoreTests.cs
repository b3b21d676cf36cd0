/*
 * Checks that saved preferences survive restarts, damaged files, obstacles at the save path and
 * disks that are slow, full or hung. Many tests write through one PreferenceStore, flush it and
 * open another on the same path, so they judge the file and not the first store's memory. Faults
 * enter through SaveStreamHook, which wraps one store's stream in a DiskStream, or through a
 * FaultyDisk given to a HeadlessHost that runs frames. In the host tests, Until runs frames while
 * the background writer works, and ValuesOnDisk reads the save back.
 */
using Curbside.Engine.Core;
using Curbside.Engine.Hosting;
using Curbside.Engine.Storage;

namespace Curbside.Engine.Tests;

public class PreferenceStoreTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "curbside-store-" + Guid.NewGuid().ToString("N"));
    string File_ => Path.Combine(dir, "prefs.txt");
    readonly Log log = new(null, false);

    public PreferenceStoreTests() => Directory.CreateDirectory(dir);
    public void Dispose() => Directory.Delete(dir, true);

    [Fact]
    public void Absent_keys_read_zero_and_values_survive_a_restart()
    {
        var a = new PreferenceStore(File_, log);
        Assert.Equal(0, a.GetInt("Coins"));
        Assert.Equal(0f, a.GetFloat("CarMinutes0"));
        a.SetInt("Coins", 1403);
        a.SetFloat("CarSeconds2", 7.9f);
        // Tabs separate the fields of a save line and newlines end it, so this key survives only
        // if both are escaped in the file.
        a.SetInt("key with\ttab\nand newline", -5);
        a.Flush();
        var b = new PreferenceStore(File_, log);
        Assert.Equal(1403, b.GetInt("Coins"));
        Assert.Equal(7.9f, b.GetFloat("CarSeconds2"));
        Assert.Equal(-5, b.GetInt("key with\ttab\nand newline"));
        b.DeleteAll();
        b.Flush();
        // A new store reads the file again, which shows that the deletion reached the disk and not
        // just b's memory.
        Assert.Equal(0, new PreferenceStore(File_, log).KeyCount);
    }

    /// <summary>
    /// The rows are an empty file, one without the header, one that stops before its end line, and
    /// one that has an end line but does not pass the check on it.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("garbage\u0000\u0001 not a save")]
    [InlineData("curbside-prefs 1\ni\tCoins\t14")]
    [InlineData("curbside-prefs 1\ni\tCoins\t99999\nend\t1\tdeadbeef\n")]
    public void An_unreadable_file_is_kept_aside_and_the_game_starts_empty(string content)
    {
        File.WriteAllText(File_, content);
        var l = new Log(null, false);
        var s = new PreferenceStore(File_, l);
        Assert.Equal(0, s.KeyCount);
        Assert.False(File.Exists(File_));
        var aside = Directory.GetFiles(dir, "prefs.txt.unreadable-*");
        Assert.Single(aside);
        // The copy must hold the same text as before, so the player's data can still be looked at.
        Assert.Equal(content, File.ReadAllText(aside[0]));
        Assert.Contains(l.Lines, x => x.Contains("could not be read"));
        // Moving the bad file away has freed the path, so the same store can save there at once.
        s.SetInt("Coins", 5);
        s.Flush();
        Assert.Equal(5, new PreferenceStore(File_, l).GetInt("Coins"));
    }

    /// <summary>A write-only stream over the real file, for disks that misbehave.</summary>
    abstract class DiskStream : Stream
    {
        protected readonly Stream inner;
        protected DiskStream(Stream inner) => this.inner = inner;
        public override void Flush() => inner.Flush();
        /// <summary>
        /// The wrapper offers forward writing alone. A save that tried to seek or read back would
        /// get a NotSupportedException.
        /// </summary>
        public override bool CanRead => false; public override bool CanSeek => false; public override bool CanWrite => true;
        public override long Length => inner.Length; public override long Position { get => inner.Position; set => throw new NotSupportedException(); }
        public override int Read(byte[] b, int o, int c) => throw new NotSupportedException();
        public override long Seek(long o, SeekOrigin s) => throw new NotSupportedException();
        public override void SetLength(long v) => throw new NotSupportedException();
    }

    sealed class CutShort : DiskStream
    {
        /// <summary>
        /// Bytes that may still reach the file, counted over all writes to this stream.
        /// </summary>
        long left;
        public CutShort(Stream inner, long bytes) : base(inner) => left = bytes;
        public override void Write(byte[] buffer, int offset, int count)
        {
            // The part that fits is written before the exception, so a torn file really lies on
            // the disk. With 7 bytes left, a write of 20 puts down 7 and throws, and the next one
            // puts down none and throws again. A write that uses up the budget exactly succeeds.
            int n = (int)Math.Min(count, left);
            inner.Write(buffer, offset, n);
            left -= n;
            if (n < count) throw new IOException("power cut");
        }
    }

    [Fact]
    public void A_write_cut_short_at_any_byte_leaves_the_old_or_the_new_save_never_a_broken_one()
    {
        var s = new PreferenceStore(File_, log);
        s.SetInt("Coins", 100);
        s.SetInt("CarLevelNum", 2);
        s.Flush();
        // The cuts run 0, 7, 14 and so on up to 119. One that falls inside the save must leave 100
        // on disk, while one at or past its end lets the new value through, so both answers are
        // accepted below.
        for (int cut = 0; cut < 120; cut += 7)
        {
            s.SaveStreamHook = fs => new CutShort(fs, cut);
            s.SetInt("Coins", 200 + cut);
            s.Flush();
            s.SaveStreamHook = null;
            var reread = new PreferenceStore(File_, log);
            int coins = reread.GetInt("Coins");
            Assert.True(coins == 100 || coins == 200 + cut, $"cut at {cut}: read {coins}");
            Assert.Equal(2, reread.GetInt("CarLevelNum"));
            // Opening a store moves a damaged save aside, so an empty result shows that the torn
            // bytes never stood at the save path.
            Assert.Empty(Directory.GetFiles(dir, "*.unreadable-*"));
        }
        // The store retries a failed save, so the newest value lands once writing works again.
        s.Flush();
        // Integer division makes this 200 + 17 * 7 = 319, the value set in the loop's last round.
        Assert.Equal(200 + 119 / 7 * 7, new PreferenceStore(File_, log).GetInt("Coins"));
    }

    [Theory]
    [InlineData("prefs.txt")]
    [InlineData("prefs.txt.tmp")]
    public void A_folder_standing_where_the_save_goes_is_moved_aside_and_the_game_saves(string name)
    {
        var obstacle = Path.Combine(dir, name);
        Directory.CreateDirectory(obstacle);
        File.WriteAllText(Path.Combine(obstacle, "inside.txt"), "kept");
        var l = new Log(null, false);
        var s = new PreferenceStore(File_, l);
        s.SetInt("Coins", 77);
        s.Flush();
        Assert.Equal(77, new PreferenceStore(File_, log).GetInt("Coins"));
        var aside = Assert.Single(Directory.GetDirectories(dir, name + ".unreadable-*"));
        Assert.Equal("kept", File.ReadAllText(Path.Combine(aside, "inside.txt")));
        Assert.Contains(l.Lines, x => x.Contains(aside));
        // KeptAsidePath reports what stood at the save path itself. A folder in the way of the
        // temporary file is moved and logged, but leaves the property null.
        Assert.Equal(name == "prefs.txt" ? aside : null, s.KeptAsidePath);
    }

    /// <summary>
    /// The function is looked up at the first call, so the declaration alone does nothing on a
    /// system without libc.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    static extern int mkfifo(string path, uint mode);

    [UnixFact]
    public async Task A_pipe_where_the_save_goes_is_kept_aside_without_being_opened()
    {
        // C# has no octal literals, so the mode is parsed in base 8: read and write for the owner,
        // read for the others. mkfifo returns 0 on success.
        Assert.Equal(0, mkfifo(File_, Convert.ToUInt32("644", 8)));
        var l = new Log(null, false);
        // Opening a pipe would wait for a writer that never comes.
        var s = await Task.Run(() => new PreferenceStore(File_, l)).WaitAsync(TimeSpan.FromSeconds(3));
        // The store was opened on another thread with a limit of 3 s, so an open that blocked
        // would fail the test and not hang the run.
        Assert.NotNull(s.KeptAsidePath);
        s.SetInt("Coins", 3);
        s.Flush();
        Assert.Equal(3, new PreferenceStore(File_, log).GetInt("Coins"));
    }

    [Fact]
    public void A_folder_that_appears_while_the_game_runs_is_moved_aside_at_the_next_save()
    {
        var l = new Log(null, false);
        var s = new PreferenceStore(File_, l);
        s.SetInt("Coins", 1);
        s.Flush();
        // One save has already succeeded, so the obstacles below are met while saving and not
        // while opening the store.
        File.Delete(File_);
        Directory.CreateDirectory(File_);
        Directory.CreateDirectory(File_ + ".tmp");
        s.SetInt("Coins", 2);
        s.Flush();
        Assert.Equal(2, new PreferenceStore(File_, log).GetInt("Coins"));
        // The pattern matches the copies of both prefs.txt and prefs.txt.tmp, one folder each.
        Assert.Equal(2, Directory.GetDirectories(dir, "prefs.txt*.unreadable-*").Length);
        Assert.DoesNotContain(l.Lines, x => x.Contains("could not be written"));
    }

    [Fact]
    public void Every_damaged_save_kept_aside_in_the_same_second_keeps_a_copy_of_its_own()
    {
        var l = new Log(null, false);
        var names = new List<string>();
        for (int i = 0; i < 4; i++)
        {
            File.WriteAllText(File_, "damaged " + i);
            // Opening the store is enough to move the damaged file, which leaves the path free for
            // the next round. The four rounds run quickly, so names built from the time alone
            // could collide.
            names.Add(new PreferenceStore(File_, l).KeptAsidePath!);
        }
        Assert.Equal(4, names.Distinct().Count());
        for (int i = 0; i < 4; i++) Assert.Equal("damaged " + i, File.ReadAllText(names[i]));
        // Every line names the copy that really holds that save.
        foreach (var n in names) Assert.Single(l.Lines, x => x.Contains("kept as " + n + " "));
    }

    [Fact]
    public void An_oversized_save_is_kept_aside_unread_and_the_game_starts_fresh()
    {
        // Lines of a save, only far more of them than the game ever writes.
        var l = new Log(null, false);
        var body = new System.Text.StringBuilder("curbside-prefs 1\n");
        // Most lines are 25 bytes long, which makes about 2 MB in all.
        for (int i = 0; i < 80_000; i++) body.Append("i\tkey number ").Append(i).Append("\t").Append(i).Append('\n');
        File.WriteAllText(File_, body.ToString());
        long size = new FileInfo(File_).Length;
        Assert.True(size > PreferenceStore.MaxFileBytes);

        var watch = System.Diagnostics.Stopwatch.StartNew();
        var opened = new PreferenceStore(File_, l);
        Assert.True(watch.ElapsedMilliseconds < 200, $"{watch.ElapsedMilliseconds} ms to open");
        Assert.Equal(0, opened.KeyCount);
        Assert.Equal(size, new FileInfo(opened.KeptAsidePath!).Length);
        // The text has no end line either, so it would also be refused as damaged. The wording of
        // the log line shows that its size was the reason.
        Assert.Contains(l.Lines, x => x.Contains("more than the") && x.Contains("kept as"));
    }

    [Fact]
    public void A_store_grown_past_the_limit_keeps_its_last_save_and_says_so()
    {
        var l = new Log(null, false);
        var s = new PreferenceStore(File_, l);
        s.SetInt("Coins", 9);
        s.Flush();
        for (int i = 0; i < 60_000; i++) s.SetInt("key number " + i, i);
        s.Flush();
        // A file over the limit would have been put aside on opening and Coins would read 0.
        // Reading 9 shows that the earlier file is still in place.
        Assert.Equal(9, new PreferenceStore(File_, log).GetInt("Coins"));
        Assert.Single(l.Lines, x => x.Contains("past the") && x.Contains("the last save is kept"));
    }

    sealed class Slow : DiskStream
    {
        public Slow(Stream inner) : base(inner) { }
        /// <summary>
        /// The delay applies to each call, so a save made of several writes takes a multiple of 300
        /// ms.
        /// </summary>
        public override void Write(byte[] buffer, int offset, int count) { Thread.Sleep(300); inner.Write(buffer, offset, count); }
    }

    [Fact]
    public void A_slow_disk_never_holds_up_a_frame_and_the_newest_values_land()
    {
        var s = new PreferenceStore(File_, log);
        s.SaveStreamHook = fs => new Slow(fs);
        var slowest = TimeSpan.Zero;
        // Sixty frames that each change a value, while every write takes 300 ms.
        for (int frame = 0; frame < 60; frame++)
        {
            s.SetInt("Coins", frame);
            var w = System.Diagnostics.Stopwatch.StartNew();
            // Given a time, Flush leaves the writing to the background and returns. The call
            // without one, after the loop, waits until the newest values are written.
            s.Flush(frame / 60.0);
            if (w.Elapsed > slowest) slowest = w.Elapsed;
        }
        Assert.True(slowest < TimeSpan.FromMilliseconds(50), $"a frame's save took {slowest.TotalMilliseconds:F0} ms");
        // A write still under way shows that the loop really ran against a busy disk.
        Assert.True(s.Writing);
        // Quitting waits for the writer and writes what is newest.
        s.Flush();
        s.SaveStreamHook = null;
        Assert.Equal(59, new PreferenceStore(File_, log).GetInt("Coins"));
        // Changes made while a write was under way went out together, not one write each.
        Assert.InRange(s.SaveCount, 2, 10);
    }

    [Fact]
    public void A_full_disk_breaks_no_frame_keeps_the_last_good_save_and_everything_lands_once_space_returns()
    {
        var data = Path.Combine(dir, "data");
        using var disk = new FaultyDisk();
        var h = new Hosting.HeadlessHost(data, diskHook: disk.Wrap);
        h.Prefs.SetInt("Coins", 15400);
        // One good save has to land before the disk fills up, because the test later expects
        // exactly that one to be intact.
        Assert.True(Until(h, () => h.Prefs.SaveCount == 1));

        disk.State = FaultyDisk.Condition.Full;
        // Play goes on: coins earned, a purchase, a minute of frames, every one of them trying to save and log.
        h.Prefs.SetInt("Coins", 29400);
        h.Frames(30);
        h.Prefs.SetInt("Car1", 3);
        h.Prefs.SetInt("Coins", 26900);
        // The log shares the full disk, so these lines fail to reach their file as well.
        for (int i = 0; i < 200; i++) { h.App.Log.Write("line while full " + i); h.Frame(); }
        // More than two refusals mean that writes were tried repeatedly, which gives the check for
        // a single log line below its point.
        Assert.True(Until(h, () => h.Prefs.SaveFailing && disk.Refused > 2));
        Assert.True(h.Prefs.OutOfSpace);
        Assert.Single(h.LogLines, l => l.Contains("could not be written") && l.Contains("No space left"));
        // The last good save is what the disk holds meanwhile, whole.
        Assert.Equal((15400, 0), ValuesOnDisk(Path.Combine(data, "prefs.txt")));

        disk.State = FaultyDisk.Condition.Working;
        // No value is changed after the space returns. Running frames is enough for the store to
        // try again by itself.
        Assert.True(Until(h, () => !h.Prefs.SaveFailing));
        Assert.Equal((26900, 3), ValuesOnDisk(Path.Combine(data, "prefs.txt")));
        Assert.Contains(h.LogLines, l => l.StartsWith("Saved game written again", StringComparison.Ordinal));
        h.App.Log.Write("line after the space came back");
        // The host is disposed before the log file is read, so that the last lines have been
        // written out.
        h.Dispose();
        var logFile = File.ReadAllText(Path.Combine(data, Log.FileName));
        Assert.Contains("line after the space came back", logFile);
        // The log file itself tells of the gap, so a reader can see that lines are missing and
        // why.
        Assert.Contains("log lines before this could not be written: No space left on device", logFile);
    }

    [Fact]
    public void Quitting_on_a_full_disk_ends_cleanly_with_the_last_good_save_and_frees_the_folder()
    {
        var data = Path.Combine(dir, "data");
        using var disk = new FaultyDisk();
        var h = new Hosting.HeadlessHost(data, diskHook: disk.Wrap);
        h.Prefs.SetInt("Coins", 1400);
        Assert.True(Until(h, () => h.Prefs.SaveCount == 1));
        disk.State = FaultyDisk.Condition.Full;
        h.Prefs.SetInt("Coins", 900);
        Assert.True(Until(h, () => h.Prefs.SaveFailing));
        h.Dispose();
        // Coins is still 1400 because the 900 never fitted on the disk, and Car1 was never set, so
        // it reads 0.
        Assert.Equal((1400, 0), ValuesOnDisk(Path.Combine(data, "prefs.txt")));
        disk.State = FaultyDisk.Condition.Working;
        // The second host opens the same folder on the ordinary disk, without the hook, which
        // shows that the first one let go of it.
        using var again = new Hosting.HeadlessHost(data);
        Assert.Equal(1400, again.Prefs.GetInt("Coins"));
    }

    [Fact]
    public void A_game_starts_and_plays_on_a_disk_that_is_full_from_the_start()
    {
        var data = Path.Combine(dir, "data");
        // The disk is full before the host exists, so starting up has to cope with it as well, and
        // there is no earlier save to fall back on.
        using var disk = new FaultyDisk(FaultyDisk.Condition.Full);
        var h = new Hosting.HeadlessHost(data, diskHook: disk.Wrap);
        h.Prefs.SetInt("Coins", 1400);
        h.Frames(120);
        Assert.True(Until(h, () => h.Prefs.SaveFailing));
        disk.State = FaultyDisk.Condition.Working;
        Assert.True(Until(h, () => !h.Prefs.SaveFailing));
        h.Dispose();
        Assert.Equal((1400, 0), ValuesOnDisk(Path.Combine(data, "prefs.txt")));
    }

    [Fact]
    public async Task Quitting_on_a_disk_that_never_answers_ends_within_the_limit()
    {
        var data = Path.Combine(dir, "data");
        using var disk = new FaultyDisk();
        var h = new Hosting.HeadlessHost(data, diskHook: disk.Wrap);
        // The wait is shortened to keep the test quick, and it also sets the limit checked below.
        // It has to be set before Dispose.
        h.Prefs.QuitWait = TimeSpan.FromSeconds(1);
        h.Prefs.SetInt("Coins", 1400);
        Assert.True(Until(h, () => h.Prefs.SaveCount == 1));
        disk.State = FaultyDisk.Condition.Hung;
        // A write under way, a change after it, and a log line, all stuck on the disk.
        h.Prefs.SetInt("Coins", 900);
        // These frames let the write of 900 begin and get stuck, so the 800 set next has to wait
        // behind it.
        h.Frames(2);
        h.Prefs.SetInt("Coins", 800);
        h.App.Log.Write("Interrupted: saving and closing.");
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // The 10 s guard just stops a hang from blocking the test run. The limit that matters is
        // checked in the next statement.
        await Task.Run(h.Dispose).WaitAsync(TimeSpan.FromSeconds(10));
        // Quitting may wait once for the store and once for the log, and 1 s is added as slack.
        Assert.InRange(clock.Elapsed.TotalSeconds, 0, h.Prefs.QuitWait.TotalSeconds + Log.CloseWait.TotalSeconds + 1);
        Assert.Contains(h.LogLines, l => l.Contains("the game ends without waiting longer"));
        // The folder is free for the next game at once, and the last whole save is there.
        disk.State = FaultyDisk.Condition.Working;
        Assert.Equal(1400, ValuesOnDisk(Path.Combine(data, "prefs.txt")).coins);
    }

    /// <summary>Runs frames, giving the store's worker time between them, until the condition holds (false after 10 s).</summary>
    static bool Until(Hosting.HeadlessHost h, Func<bool> condition)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // The condition is tested before the first frame, so one that already holds returns true
        // without running any.
        while (!condition())
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(10)) return false;
            h.Frame();
            Thread.Sleep(2);
        }
        return true;
    }

    static (int coins, int car1) ValuesOnDisk(string file)
    {
        var s = new PreferenceStore(file, new Log(null, false));
        // A broken save would be moved aside and its values read as 0. This check keeps damage
        // from passing for a real zero.
        Assert.Null(s.KeptAsidePath);
        return (s.GetInt("Coins"), s.GetInt("Car1"));
    }
}
