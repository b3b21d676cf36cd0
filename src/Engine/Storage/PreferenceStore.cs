using System.Globalization;
using System.Text;
using Curbside.Engine.Core;

namespace Curbside.Engine.Storage;

/// <summary>
/// Everything the game remembers: ints and floats under string keys, 0 when absent. Held in memory and
/// written to one file by atomic replace (temporary file, flushed to disk, renamed over the old one) at
/// the end of any frame that changed it and at quit, so a crash leaves either the old or the new file,
/// never a broken one. The frame only takes a copy of the values; the file is written on a worker, one
/// write at a time, and changes made meanwhile go out with the next write. A file that cannot be read,
/// is larger than any save the game writes, or is not a file at all is kept aside under a name of its
/// own and the game starts on an empty store.
/// </summary>
public sealed class PreferenceStore
{
    const string Header = "curbside-prefs 1";
    /// <summary>
    /// Largest save read or written: a real one is a few kilobytes, so a bigger file is taken for damage
    /// rather than read for seconds at every start.
    /// </summary>
    public const long MaxFileBytes = 1024 * 1024;

    /// <summary>
    /// Longest quitting waits for the disk, the write under way and the last one together; past it the
    /// game ends and the worker is left to finish or not (the last whole save stays either way). Short of
    /// the 10 s a desktop gives a game to end, with room for closing the window and the log.
    /// </summary>
    public TimeSpan QuitWait { get; set; } = TimeSpan.FromSeconds(8);

    readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    readonly string? path;
    readonly Log log;
    double nextRetry;
    bool failing;
    Task<WriteOutcome>? writing;

    /// <summary>
    /// Wraps the temporary file's stream while this store saves (a write cut short, a slow disk). Read when
    /// a write is handed to the writer, so a change applies from the next write on.
    /// </summary>
    public Func<Stream, Stream>? SaveStreamHook { get; set; }

    /// <summary>A store kept in <paramref name="filePath"/>, or only in memory when it is null.</summary>
    public PreferenceStore(string? filePath, Log log)
    {
        path = filePath;
        this.log = log;
        if (path != null) Load();
    }

    public string? FilePath => path;
    /// <summary>Where the save found at opening was kept aside because it could not be used, or null.</summary>
    public string? KeptAsidePath { get; private set; }
    /// <summary>Changed since the last save was handed to the writer.</summary>
    public bool Dirty { get; private set; }
    /// <summary>Successful saves so far.</summary>
    public int SaveCount { get; private set; }
    /// <summary>A save is being written on the worker.</summary>
    public bool Writing => writing != null && !writing.IsCompleted;
    /// <summary>The last write failed: what changed since the last good save is only in memory until a retry lands.</summary>
    public bool SaveFailing => failing;
    /// <summary>The last write failed because the disk (or the player's quota on it) is full.</summary>
    public bool OutOfSpace { get; private set; }

    public int GetInt(string key) => ints.TryGetValue(key, out var v) ? v : 0;
    public float GetFloat(string key) => floats.TryGetValue(key, out var v) ? v : 0f;

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (ints.TryGetValue(key, out var old) && old == value && !floats.ContainsKey(key)) return;
        floats.Remove(key);
        ints[key] = value;
        Dirty = true;
    }

    public void SetFloat(string key, float value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (floats.TryGetValue(key, out var old) && old.Equals(value) && !ints.ContainsKey(key)) return;
        ints.Remove(key);
        floats[key] = value;
        Dirty = true;
    }

    public bool HasKey(string key) => ints.ContainsKey(key) || floats.ContainsKey(key);
    public int KeyCount => ints.Count + floats.Count;

    public void DeleteAll()
    {
        if (ints.Count == 0 && floats.Count == 0) return;
        ints.Clear();
        floats.Clear();
        Dirty = true;
    }

    /// <summary>
    /// Called by the engine at the end of every frame with the time, and at quit without one. In a frame:
    /// takes in the last write's result, and hands a copy of the values to the writer if anything changed
    /// and no write is under way. At quit: waits for the writer and writes what is left before returning.
    /// </summary>
    public void Flush(double now = double.MaxValue)
    {
        if (path == null) return;
        bool final = now == double.MaxValue;
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        if (writing != null)
        {
            if (!writing.IsCompleted)
            {
                if (!final) return;
                // A disk that never answers must not keep the game from ending.
                if (!WaitWithin(writing, started)) return;
            }
            TakeOutcome(writing.Result, now);
            writing = null;
        }
        if (!Dirty) return;
        if (failing && now < nextRetry) return;
        var snapshot = new Snapshot(CopyOf(ints), CopyOf(floats));
        Dirty = false;
        writing = StartWrite(path, snapshot, SaveStreamHook);
        if (!final) return;
        // The last write runs on the worker too: the main thread only waits, and only so long.
        if (!WaitWithin(writing, started)) { Dirty = true; return; }
        TakeOutcome(writing.Result, now);
        writing = null;
    }

    bool WaitWithin(Task<WriteOutcome> task, long started)
    {
        var left = QuitWait - System.Diagnostics.Stopwatch.GetElapsedTime(started);
        if (left > TimeSpan.Zero && task.Wait(left)) return true;
        log.Error($"The saved game {path} was still being written after {QuitWait.TotalSeconds:F0} s; the game ends without waiting longer. The last save that reached the disk is kept.");
        return false;
    }

    // Apart from Flush, so that the frames that save nothing make no closure.
    static Task<WriteOutcome> StartWrite(string file, Snapshot snapshot, Func<Stream, Stream>? hook) => Task.Run(() => Write(file, snapshot, hook));

    static KeyValuePair<string, T>[] CopyOf<T>(Dictionary<string, T> d)
    {
        var a = new KeyValuePair<string, T>[d.Count];
        ((ICollection<KeyValuePair<string, T>>)d).CopyTo(a, 0);
        return a;
    }

    sealed record Snapshot(KeyValuePair<string, int>[] Ints, KeyValuePair<string, float>[] Floats);

    /// <summary>What a write did: an error (null on success) and lines to log, taken in on the main thread.</summary>
    sealed record WriteOutcome(string? Error, List<string> Notes, bool OutOfSpace = false);

    void TakeOutcome(WriteOutcome o, double now)
    {
        if (o.Error == null)
        {
            SaveCount++;
            bool was = failing;
            failing = false;
            OutOfSpace = false;
            foreach (var line in o.Notes) log.Error(line);
            if (was) log.Write($"Saved game written again to {path}.");
            return;
        }
        // The values that did not reach the disk go out with the next write.
        Dirty = true;
        bool first = !failing;
        failing = true;
        OutOfSpace = o.OutOfSpace;
        nextRetry = now == double.MaxValue ? 0 : now + 1.0;
        foreach (var line in o.Notes) log.Error(line);
        if (first) log.Error($"The saved game could not be written to {path} ({o.Error}); it will be tried again every second. Check that the folder is writable and the disk has room.");
    }

    // Runs on the worker: touches only its arguments and the disk.
    static WriteOutcome Write(string file, Snapshot snapshot, Func<Stream, Stream>? hook)
    {
        var notes = new List<string>();
        try
        {
            var bytes = Serialise(snapshot);
            if (bytes.Length > MaxFileBytes)
                return new WriteOutcome($"it has grown to {bytes.Length} bytes, past the {MaxFileBytes} bytes a save may hold, so the last save is kept", notes);
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(file))!);
            var tmp = file + ".tmp";
            // A folder where a file must go would stop every save: it is moved aside like a damaged save.
            if (Directory.Exists(tmp)) notes.Add(MoveAside(tmp, "A folder stood where the save is written first"));
            if (Directory.Exists(file)) notes.Add(MoveAside(file, "A folder stood where the save goes"));
            // Made afresh, never opened as it stands: whatever is there (a pipe, a link) is no file of ours.
            if (File.Exists(tmp) || new FileInfo(tmp).LinkTarget != null) File.Delete(tmp);
            using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                Stream s = hook?.Invoke(fs) ?? fs;
                s.Write(bytes, 0, bytes.Length);
                s.Flush();
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, file, overwrite: true);
            return new WriteOutcome(null, notes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // What is left of the temporary file only takes room the next try needs.
            try { if (File.Exists(file + ".tmp")) File.Delete(file + ".tmp"); }
            catch (Exception e2) when (e2 is IOException or UnauthorizedAccessException) { }
            return new WriteOutcome(e.Message, notes, IsDiskFull(e));
        }
    }

    // ENOSPC and EDQUOT on Linux and macOS (the runtime keeps the system's error number), ERROR_DISK_FULL
    // and ERROR_HANDLE_DISK_FULL on Windows.
    static bool IsDiskFull(Exception e) =>
        e.HResult is 28 or 122 or 69 or unchecked((int)0x80070070) or unchecked((int)0x80070027)
        || e.Message.Contains("No space left", StringComparison.OrdinalIgnoreCase);

    static readonly Comparison<KeyValuePair<string, int>> ByIntKey = (a, b) => string.CompareOrdinal(a.Key, b.Key);
    static readonly Comparison<KeyValuePair<string, float>> ByFloatKey = (a, b) => string.CompareOrdinal(a.Key, b.Key);

    static byte[] Serialise(Snapshot snap)
    {
        Array.Sort(snap.Ints, ByIntKey);
        Array.Sort(snap.Floats, ByFloatKey);
        var sb = new StringBuilder();
        sb.Append(Header).Append('\n');
        foreach (var kv in snap.Ints)
            sb.Append("i\t").Append(Escape(kv.Key)).Append('\t').Append(kv.Value.ToString(CultureInfo.InvariantCulture)).Append('\n');
        foreach (var kv in snap.Floats)
            sb.Append("f\t").Append(Escape(kv.Key)).Append('\t').Append(kv.Value.ToString("R", CultureInfo.InvariantCulture)).Append('\n');
        var body = sb.ToString();
        var text = body + "end\t" + (snap.Ints.Length + snap.Floats.Length).ToString(CultureInfo.InvariantCulture) + "\t" + Checksum(body).ToString("x8", CultureInfo.InvariantCulture) + "\n";
        return Encoding.UTF8.GetBytes(text);
    }

    void Load()
    {
        var file = path!;
        var tmp = file + ".tmp";
        try
        {
            if (Directory.Exists(tmp)) log.Error(MoveAside(tmp, "A folder stood where the save is written first"));
            // A temporary file left by a write cut short: the save it was meant to replace is still whole.
            else if (File.Exists(tmp)) File.Delete(tmp);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        if (Directory.Exists(file)) { KeepAside(file, "it is a folder, not a file"); return; }
        if (!File.Exists(file)) return;
        byte[] data;
        try
        {
            // Sizes first: an empty entry (which is also how pipes and devices look) or an oversized one is
            // never opened.
            long size = new FileInfo(file).Length;
            if (size == 0) { KeepAside(file, "it is empty"); return; }
            if (size > MaxFileBytes) { KeepAside(file, $"it is {size} bytes, more than the {MaxFileBytes} bytes a save may hold"); return; }
            using var fs = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (!fs.CanSeek) { KeepAside(file, "it is not a plain file"); return; }
            data = new byte[size];
            int n = fs.ReadAtLeast(data, data.Length, throwOnEndOfStream: false);
            if (n < data.Length || fs.ReadByte() >= 0) { KeepAside(file, "it changed while it was read"); return; }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            KeepAside(file, e.Message);
            return;
        }
        if (!TryParse(Encoding.UTF8.GetString(data), out var reason)) { ints.Clear(); floats.Clear(); KeepAside(file, reason); }
    }

    bool TryParse(string text, out string reason)
    {
        reason = "";
        var endAt = text.LastIndexOf("end\t", StringComparison.Ordinal);
        if (!text.StartsWith(Header + "\n", StringComparison.Ordinal)) { reason = "it does not start like a Curbside save"; return false; }
        if (endAt < 0 || !text.EndsWith('\n')) { reason = "it ends early"; return false; }
        var body = text[..endAt];
        var end = text[(endAt + 4)..].TrimEnd('\n').Split('\t');
        if (end.Length != 2 || !int.TryParse(end[0], NumberStyles.None, CultureInfo.InvariantCulture, out var count)
            || !uint.TryParse(end[1], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var sum) || sum != Checksum(body))
        { reason = "its check line does not match its contents"; return false; }
        var lines = body.Split('\n');
        int n = 0;
        for (int i = 1; i < lines.Length; i++)
        {
            if (lines[i].Length == 0) continue;
            var parts = lines[i].Split('\t');
            if (parts.Length != 3) { reason = $"line {i + 1} is malformed"; return false; }
            var key = Unescape(parts[1]);
            if (parts[0] == "i" && int.TryParse(parts[2], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var iv)) ints[key] = iv;
            else if (parts[0] == "f" && float.TryParse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture, out var fv)) floats[key] = fv;
            else { reason = $"line {i + 1} is malformed"; return false; }
            n++;
        }
        if (n != count) { reason = "it holds fewer values than it says"; return false; }
        return true;
    }

    void KeepAside(string file, string reason)
    {
        try
        {
            var aside = MoveAsideTo(file);
            KeptAsidePath = aside;
            log.Error($"The saved game {file} could not be read ({reason}). It was kept as {aside} and the game starts with a fresh save.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"The saved game {file} could not be read ({reason}) nor moved aside ({e.Message}). The game starts with a fresh save and will write over it.");
        }
    }

    /// <summary>Moves an entry in the save's way aside; the log line that says so.</summary>
    static string MoveAside(string entry, string what)
    {
        try { return $"{what} ({entry}); it was moved to {MoveAsideTo(entry)}."; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"{what} ({entry}) and could not be moved aside ({e.Message}).";
        }
    }

    /// <summary>
    /// Moves a file or folder to "NAME.unreadable-TIME", with "-2", "-3", ... added while that name is taken.
    /// A move never replaces anything, so every copy kept aside stays.
    /// </summary>
    static string MoveAsideTo(string entry)
    {
        var stem = entry + ".unreadable-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        for (int n = 1; ; n++)
        {
            var aside = n == 1 ? stem : stem + "-" + n.ToString(CultureInfo.InvariantCulture);
            if (Taken(aside)) continue;
            try
            {
                if (Directory.Exists(entry)) Directory.Move(entry, aside);
                else File.Move(entry, aside, overwrite: false);
                return aside;
            }
            // Taken between the look and the move: the next name.
            catch (IOException) when (n < 1000 && Taken(aside)) { }
        }
    }

    static bool Taken(string p) => File.Exists(p) || Directory.Exists(p) || new FileInfo(p).LinkTarget != null;

    static string Escape(string k) => k.Replace("\\", "\\\\").Replace("\t", "\\t").Replace("\n", "\\n").Replace("\r", "\\r");

    static string Unescape(string k)
    {
        if (k.IndexOf('\\') < 0) return k;
        var sb = new StringBuilder(k.Length);
        for (int i = 0; i < k.Length; i++)
        {
            if (k[i] != '\\' || i + 1 >= k.Length) { sb.Append(k[i]); continue; }
            char c = k[++i];
            sb.Append(c switch { 't' => '\t', 'n' => '\n', 'r' => '\r', _ => c });
        }
        return sb.ToString();
    }

    // FNV-1a over the UTF-8 bytes: enough to tell a torn or edited file from a whole one.
    static uint Checksum(string s)
    {
        uint h = 2166136261;
        foreach (var b in Encoding.UTF8.GetBytes(s)) { h ^= b; h *= 16777619; }
        return h;
    }
}
