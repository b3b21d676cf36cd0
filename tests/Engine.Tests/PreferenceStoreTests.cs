using Curbside.Engine.Core;
using Curbside.Engine.Storage;

namespace Curbside.Engine.Tests;

[CollectionDefinition("store hooks", DisableParallelization = true)]
public class StoreHooks { }

[Collection("store hooks")]
public class PreferenceStoreTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "curbside-store-" + Guid.NewGuid().ToString("N"));
    string File_ => Path.Combine(dir, "prefs.txt");
    readonly Log log = new(null, false);

    public PreferenceStoreTests() => Directory.CreateDirectory(dir);
    public void Dispose() { PreferenceStore.SaveStreamHook = null; Directory.Delete(dir, true); }

    [Fact]
    public void Absent_keys_read_zero_and_values_survive_a_restart()
    {
        var a = new PreferenceStore(File_, log);
        Assert.Equal(0, a.GetInt("Coins"));
        Assert.Equal(0f, a.GetFloat("CarMinutes0"));
        a.SetInt("Coins", 1403);
        a.SetFloat("CarSeconds2", 7.9f);
        a.SetInt("key with\ttab\nand newline", -5);
        a.Flush();
        var b = new PreferenceStore(File_, log);
        Assert.Equal(1403, b.GetInt("Coins"));
        Assert.Equal(7.9f, b.GetFloat("CarSeconds2"));
        Assert.Equal(-5, b.GetInt("key with\ttab\nand newline"));
        b.DeleteAll();
        b.Flush();
        Assert.Equal(0, new PreferenceStore(File_, log).KeyCount);
    }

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
        Assert.Equal(content, File.ReadAllText(aside[0]));
        Assert.Contains(l.Lines, x => x.Contains("could not be read"));
        s.SetInt("Coins", 5);
        s.Flush();
        Assert.Equal(5, new PreferenceStore(File_, l).GetInt("Coins"));
    }

    sealed class CutShort : Stream
    {
        readonly Stream inner; long left;
        public CutShort(Stream inner, long bytes) { this.inner = inner; left = bytes; }
        public override void Write(byte[] buffer, int offset, int count)
        {
            int n = (int)Math.Min(count, left);
            inner.Write(buffer, offset, n);
            left -= n;
            if (n < count) throw new IOException("power cut");
        }
        public override void Flush() => inner.Flush();
        public override bool CanRead => false; public override bool CanSeek => false; public override bool CanWrite => true;
        public override long Length => inner.Length; public override long Position { get => inner.Position; set => throw new NotSupportedException(); }
        public override int Read(byte[] b, int o, int c) => throw new NotSupportedException();
        public override long Seek(long o, SeekOrigin s) => throw new NotSupportedException();
        public override void SetLength(long v) => throw new NotSupportedException();
    }

    [Fact]
    public void A_write_cut_short_at_any_byte_leaves_the_old_or_the_new_save_never_a_broken_one()
    {
        var s = new PreferenceStore(File_, log);
        s.SetInt("Coins", 100);
        s.SetInt("CarLevelNum", 2);
        s.Flush();
        for (int cut = 0; cut < 120; cut += 7)
        {
            PreferenceStore.SaveStreamHook = fs => new CutShort(fs, cut);
            s.SetInt("Coins", 200 + cut);
            s.Flush();
            PreferenceStore.SaveStreamHook = null;
            var reread = new PreferenceStore(File_, log);
            int coins = reread.GetInt("Coins");
            Assert.True(coins == 100 || coins == 200 + cut, $"cut at {cut}: read {coins}");
            Assert.Equal(2, reread.GetInt("CarLevelNum"));
            Assert.Empty(Directory.GetFiles(dir, "*.unreadable-*"));
        }
        // The store retries a failed save, so the newest value lands once writing works again.
        s.Flush();
        Assert.Equal(200 + 119 / 7 * 7, new PreferenceStore(File_, log).GetInt("Coins"));
    }
}
