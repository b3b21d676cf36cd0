using System.Text;
using Curbside.Engine.Core;
using Curbside.Game.Content;

namespace Curbside.Game.Editor;

/// <summary>
/// The player's level files: saving an edited level into the levels folder, importing a file dropped onto
/// the window (checked first; nothing is copied when it does not pass), and exporting a level to a file
/// beside the folder. Files never replace one another: a name that is taken gets "-2", "-3", ...; each
/// is written to a temporary file first and moved into place, so a half-written level is never read.
/// </summary>
public static class LevelFiles
{
    /// <summary>How an import or export went: the file written, or the reasons it was not.</summary>
    public sealed record Outcome(string? Path, IReadOnlyList<string> Problems)
    {
        public bool Done => Path != null;
    }

    /// <summary>
    /// Imports the file at <paramref name="source"/>: read under the player folders' guards (a plain file,
    /// not a link, at most <see cref="LevelJson.MaxBytes"/>), checked as the game checks its levels, and
    /// copied byte for byte into the levels folder under its own name (made unique). A level whose id the
    /// game already has is refused, as the catalog would pass it over.
    /// </summary>
    public static Outcome Import(Application app, string source)
    {
        var catalog = LevelCatalog.Of(app);
        var bytes = ReadOutside(source, out var problem);
        if (bytes == null) return new Outcome(null, new[] { problem! });
        string? text;
        try { text = new UTF8Encoding(false, true).GetString(bytes); }
        catch (DecoderFallbackException) { return new Outcome(null, new[] { "it is not UTF-8 text" }); }
        var problems = new List<string>();
        var level = LevelCatalog.Parse(text, problems);
        if (level == null) return new Outcome(null, problems);
        catalog.Rescan();
        if (catalog.Has(level.Id)) return new Outcome(null, new[] { $"$.id: a level called '{level.Id}' is already in the game; give this one another id" });
        var name = Path.GetFileNameWithoutExtension(source);
        if (!LevelIds.IsValid(name)) name = level.Id;
        var written = WriteUnique(catalog.Folder, name, bytes, out problem);
        if (written == null) return new Outcome(null, new[] { problem! });
        catalog.Rescan();
        app.Log.Write("Level file imported: " + source + " as " + written);
        return new Outcome(written, Array.Empty<string>());
    }

    /// <summary>Copies the player level <paramref name="id"/>'s file to a file beside the levels folder; its path, or why not.</summary>
    public static Outcome Export(Application app, string id)
    {
        var catalog = LevelCatalog.Of(app);
        var file = catalog.FileOf(id);
        if (file == null) return new Outcome(null, new[] { $"there is no level file called '{id}' in {catalog.Folder}" });
        var realFolder = FilePaths.Resolve(catalog.Folder);
        var entry = FolderFiles.Examine(Path.Combine(realFolder, file), realFolder, LevelJson.MaxBytes);
        if (entry.RealPath == null) return new Outcome(null, new[] { file + ": " + entry.Problem });
        var bytes = FolderFiles.Read(entry.RealPath, LevelJson.MaxBytes, out var problem);
        if (bytes == null) return new Outcome(null, new[] { file + ": " + problem });
        var written = WriteUnique(app.Options.DataFolder, id, bytes, out problem);
        if (written == null) return new Outcome(null, new[] { problem! });
        app.Log.Write("Level exported: " + id + " to " + written);
        return new Outcome(written, Array.Empty<string>());
    }

    /// <summary>
    /// Saves a level written by the editor: over the file it was opened from, or a new file named from
    /// its id. The text is checked as the catalog will check it before anything is written.
    /// </summary>
    public static Outcome Save(Application app, LevelLayout level, string? overFile)
    {
        var catalog = LevelCatalog.Of(app);
        var text = LevelJson.Write(level);
        var problems = new List<string>();
        if (LevelCatalog.Parse(text, problems) == null) return new Outcome(null, problems);
        var bytes = new UTF8Encoding(false).GetBytes(text);
        string? written;
        string? problem;
        if (overFile != null && Path.GetFileName(overFile) == overFile && overFile.EndsWith(".json", StringComparison.Ordinal))
            written = Replace(catalog.Folder, overFile, bytes, out problem);
        else written = WriteUnique(catalog.Folder, level.Id, bytes, out problem);
        if (written == null) return new Outcome(null, new[] { problem! });
        catalog.Rescan();
        app.Log.Write("Level saved: " + level.Id + " to " + written);
        return new Outcome(written, Array.Empty<string>());
    }

    /// <summary>A file outside the game's folders, read only if it is a plain file and not a link.</summary>
    static byte[]? ReadOutside(string path, out string? problem)
    {
        problem = null;
        try
        {
            if (string.IsNullOrEmpty(path) || !Path.IsPathRooted(path)) { problem = "it has no full path"; return null; }
            if (new FileInfo(path).LinkTarget != null) { problem = "it is a link; drop the level file itself"; return null; }
            var folder = FilePaths.Resolve(Path.GetDirectoryName(path)!);
            var entry = FolderFiles.Examine(Path.Combine(folder, Path.GetFileName(path)), folder, LevelJson.MaxBytes);
            if (entry.RealPath == null) { problem = entry.Problem; return null; }
            if (!entry.Name.EndsWith(".json", StringComparison.OrdinalIgnoreCase)) { problem = "it is not a level file (.json)"; return null; }
            return FolderFiles.Read(entry.RealPath, LevelJson.MaxBytes, out problem);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = "it cannot be read (" + e.Message + ")";
            return null;
        }
    }

    /// <summary>Writes <paramref name="bytes"/> as "<paramref name="name"/>.json" in the folder, or "-2", "-3", ... when taken; the path written.</summary>
    static string? WriteUnique(string folder, string name, byte[] bytes, out string? problem)
    {
        problem = null;
        try
        {
            Directory.CreateDirectory(folder);
            var tmp = Temporary(folder, bytes);
            try
            {
                for (int n = 1; n < 1000; n++)
                {
                    var target = Path.Combine(folder, (n == 1 ? name : name + "-" + n) + ".json");
                    if (File.Exists(target) || Directory.Exists(target) || new FileInfo(target).LinkTarget != null) continue;
                    try { File.Move(tmp, target, overwrite: false); return target; }
                    catch (IOException) when (File.Exists(target)) { }
                }
                problem = "there are too many files called " + name + " already";
                return null;
            }
            finally { if (File.Exists(tmp)) File.Delete(tmp); }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = "it could not be written (" + e.Message + ")";
            return null;
        }
    }

    /// <summary>Writes over a plain file of the folder (never through a link), by a move of a finished temporary file.</summary>
    static string? Replace(string folder, string file, byte[] bytes, out string? problem)
    {
        problem = null;
        try
        {
            var target = Path.Combine(folder, file);
            if (new FileInfo(target).LinkTarget != null || Directory.Exists(target)) { problem = file + " is not a plain file; the level was not saved"; return null; }
            var tmp = Temporary(folder, bytes);
            File.Move(tmp, target, overwrite: true);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = "it could not be written (" + e.Message + ")";
            return null;
        }
    }

    static string Temporary(string folder, byte[] bytes)
    {
        var tmp = Path.Combine(folder, ".writing-" + Guid.NewGuid().ToString("N") + ".tmp");
        using (var f = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write))
        {
            f.Write(bytes);
            f.Flush(flushToDisk: true);
        }
        return tmp;
    }
}
