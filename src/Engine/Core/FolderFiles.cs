namespace Curbside.Engine.Core;

/// <summary>
/// Files the game reads from a folder a player can fill (their levels, their ghosts): only plain files
/// with the right ending, whose real location (links followed) is inside the folder, sub-folders left
/// out, in ordinal name order; each read with a size limit. Anything else is named with the reason it is
/// passed over, so the caller can tell the player; pipes, devices and links that lead out are never opened.
/// </summary>
public static class FolderFiles
{
    /// <summary>One entry of a listing: its name, and its real path when it may be read, or why not.</summary>
    public readonly record struct Entry(string Name, string? RealPath, string? Problem);

    /// <summary>The folder's entries ending in <paramref name="extension"/>; empty when the folder is missing or cannot be listed.</summary>
    public static List<Entry> List(string folder, string extension, long maxBytes, int maxFiles = 1000)
    {
        var result = new List<Entry>();
        try
        {
            var real = FilePaths.Resolve(folder);
            if (!Directory.Exists(real)) return result;
            var names = new List<string>();
            foreach (var entry in Directory.EnumerateFileSystemEntries(real))
                if (entry.EndsWith(extension, StringComparison.OrdinalIgnoreCase)) names.Add(entry);
            names.Sort(StringComparer.Ordinal);
            for (int i = 0; i < names.Count && result.Count < maxFiles; i++)
                result.Add(Examine(names[i], real, maxBytes));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException) { }
        return result;
    }

    /// <summary>Whether <paramref name="entry"/> is a plain, non-empty file inside <paramref name="realFolder"/> of at most <paramref name="maxBytes"/>.</summary>
    public static Entry Examine(string entry, string realFolder, long maxBytes)
    {
        string name = Path.GetFileName(entry);
        try
        {
            var real = FilePaths.Resolve(entry);
            if (!FilePaths.IsInside(real, realFolder, allowSame: false)) return new Entry(name, null, "it is a link that leads out of the folder");
            // The resolved path holds no links, so this is the entry itself. Pipes, sockets and devices
            // have no size on disk.
            var info = new FileInfo(real);
            if (Directory.Exists(real)) return new Entry(name, null, "it is a folder");
            if (!info.Exists) return new Entry(name, null, "it leads nowhere");
            if (info.Length == 0) return new Entry(name, null, "it is empty or not a plain file");
            if (info.Length > maxBytes) return new Entry(name, null, $"it is {info.Length / 1024} KiB, larger than the {maxBytes / 1024} KiB a file may be");
            return new Entry(name, real, null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return new Entry(name, null, "it cannot be read (" + e.Message + ")");
        }
    }

    /// <summary>The file's bytes, at most <paramref name="maxBytes"/>; null with the reason when it cannot be read or is larger.</summary>
    public static byte[]? Read(string realPath, long maxBytes, out string? problem)
    {
        problem = null;
        try
        {
            using var f = new FileStream(realPath, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.None);
            if (!f.CanSeek) { problem = "it is not a plain file"; return null; }
            var buffer = new byte[Math.Min(maxBytes + 1, Math.Max(0, f.Length) + 1)];
            int n = 0, r;
            while (n < buffer.Length && (r = f.Read(buffer, n, buffer.Length - n)) > 0) n += r;
            if (n > maxBytes) { problem = $"it is larger than the {maxBytes / 1024} KiB a file may be"; return null; }
            return buffer.AsSpan(0, n).ToArray();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = "it cannot be read (" + e.Message + ")";
            return null;
        }
    }
}
