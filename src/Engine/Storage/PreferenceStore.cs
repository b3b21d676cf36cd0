using System.Globalization;
using System.Text;
using Curbside.Engine.Core;

namespace Curbside.Engine.Storage;

/// <summary>
/// Everything the game remembers: ints and floats under string keys, 0 when absent. Held in memory and
/// written to one file by atomic replace (temporary file, flushed to disk, renamed over the old one) at
/// the end of any frame that changed it and at quit, so a crash leaves either the old or the new file,
/// never a broken one. A file that cannot be read is kept aside under another name and the game starts
/// on an empty store.
/// </summary>
public sealed class PreferenceStore
{
    const string Header = "curbside-prefs 1";
    readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    readonly string? path;
    readonly Log log;
    double nextRetry;
    bool failing;

    /// <summary>Wraps the temporary file's stream while saving; tests use it to cut a write short.</summary>
    public static Func<Stream, Stream>? SaveStreamHook { get; set; }

    /// <summary>A store kept in <paramref name="filePath"/>, or only in memory when it is null.</summary>
    public PreferenceStore(string? filePath, Log log)
    {
        path = filePath;
        this.log = log;
        if (path != null) Load();
    }

    public string? FilePath => path;
    /// <summary>Where the saved game that could not be read at open was kept; null when it was read (or there was none).</summary>
    public string? KeptAsidePath { get; private set; }
    /// <summary>Changed since the last successful save.</summary>
    public bool Dirty { get; private set; }
    /// <summary>Successful saves so far.</summary>
    public int SaveCount { get; private set; }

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

    /// <summary>Saves if anything changed. Called by the engine at the end of every frame and at quit.</summary>
    public void Flush(double now = double.MaxValue)
    {
        if (!Dirty || path == null) return;
        if (failing && now < nextRetry) return;
        try
        {
            Save(path);
            Dirty = false;
            SaveCount++;
            if (failing) log.Write($"Saved game written again to {path}.");
            failing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!failing) log.Error($"The saved game could not be written to {path} ({e.Message}); it will be tried again every second. Check that the folder is writable and the disk has room.");
            failing = true;
            nextRetry = now == double.MaxValue ? 0 : now + 1.0;
        }
    }

    void Save(string file)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(file))!;
        Directory.CreateDirectory(dir);
        var text = Serialise();
        var tmp = file + ".tmp";
        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            Stream s = SaveStreamHook?.Invoke(fs) ?? fs;
            var bytes = Encoding.UTF8.GetBytes(text);
            s.Write(bytes, 0, bytes.Length);
            s.Flush();
            fs.Flush(flushToDisk: true);
        }
        File.Move(tmp, file, overwrite: true);
    }

    string Serialise()
    {
        var sb = new StringBuilder();
        sb.Append(Header).Append('\n');
        foreach (var kv in ints.OrderBy(k => k.Key, StringComparer.Ordinal))
            sb.Append("i\t").Append(Escape(kv.Key)).Append('\t').Append(kv.Value.ToString(CultureInfo.InvariantCulture)).Append('\n');
        foreach (var kv in floats.OrderBy(k => k.Key, StringComparer.Ordinal))
            sb.Append("f\t").Append(Escape(kv.Key)).Append('\t').Append(kv.Value.ToString("R", CultureInfo.InvariantCulture)).Append('\n');
        var body = sb.ToString();
        return body + "end\t" + (ints.Count + floats.Count).ToString(CultureInfo.InvariantCulture) + "\t" + Checksum(body).ToString("x8", CultureInfo.InvariantCulture) + "\n";
    }

    void Load()
    {
        var file = path!;
        try { if (File.Exists(file + ".tmp")) File.Delete(file + ".tmp"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        if (!File.Exists(file)) return;
        string text;
        try { text = File.ReadAllText(file, Encoding.UTF8); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            KeepAside(file, e.Message);
            return;
        }
        if (!TryParse(text, out var reason)) { ints.Clear(); floats.Clear(); KeepAside(file, reason); }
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
        var aside = file + ".unreadable-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        try
        {
            File.Move(file, aside, overwrite: true);
            KeptAsidePath = aside;
            log.Error($"The saved game {file} could not be read ({reason}). It was kept as {aside} and the game starts with a fresh save.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"The saved game {file} could not be read ({reason}) nor moved aside ({e.Message}). The game starts with a fresh save and will write over it.");
        }
    }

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
