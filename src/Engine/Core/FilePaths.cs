namespace Curbside.Engine.Core;

/// <summary>
/// Path checks for files the game reads from folders a player can fill: the real location of a path with
/// every symbolic link on the way followed, and whether a path lies inside a folder, compared segment by
/// segment (so "sdcardEvil" is not inside "sdcard").
/// </summary>
public static class FilePaths
{
    /// <summary>More links than this on one path is taken for a loop.</summary>
    public const int MaxLinks = 40;

    /// <summary>How path segments compare on this platform: by case on Linux, ignoring case on Windows and macOS.</summary>
    public static StringComparison SegmentComparison { get; } =
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;

    /// <summary>
    /// The absolute path <paramref name="path"/> really names: "." and ".." applied in order and every link
    /// followed where it stands, the way the system would open it. Parts that do not exist yet are kept as
    /// written. Throws <see cref="IOException"/> on a loop of links.
    /// </summary>
    public static string Resolve(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var full = Path.GetFullPath(path);
        string root = Path.GetPathRoot(full)!;
        // Segments still to walk, the next one last, so a link's target can be pushed in front of the rest.
        var pending = new List<string>();
        PushSegments(pending, full[root.Length..]);
        var current = root;
        int links = 0;
        bool missing = false;
        while (pending.Count > 0)
        {
            var seg = pending[^1];
            pending.RemoveAt(pending.Count - 1);
            if (seg == ".") continue;
            if (seg == "..")
            {
                // The walked part holds no links, so its parent is the real parent.
                current = Path.GetDirectoryName(current) ?? current;
                continue;
            }
            var next = Path.Combine(current, seg);
            if (!missing)
            {
                // A part that cannot be examined is not walked past: the caller refuses the path.
                var target = new FileInfo(next).LinkTarget;
                if (target == null && !File.Exists(next) && !Directory.Exists(next)) missing = true;
                if (target != null)
                {
                    if (++links > MaxLinks) throw new IOException($"'{path}' goes through more than {MaxLinks} links (a loop?).");
                    if (Path.IsPathRooted(target))
                    {
                        var targetRoot = Path.GetPathRoot(target)!;
                        current = Path.GetFullPath(targetRoot);
                        PushSegments(pending, target[targetRoot.Length..]);
                    }
                    else PushSegments(pending, target);
                    continue;
                }
            }
            current = next;
        }
        return current;
    }

    static void PushSegments(List<string> pending, string relative)
    {
        var parts = relative.Split(SeparatorChars, StringSplitOptions.RemoveEmptyEntries);
        for (int i = parts.Length - 1; i >= 0; i--) pending.Add(parts[i]);
    }

    static readonly char[] SeparatorChars = OperatingSystem.IsWindows() ? new[] { '\\', '/' } : new[] { '/' };

    /// <summary>True when <paramref name="path"/> is <paramref name="folder"/> itself or lies below it, segment by segment. Both should be resolved first.</summary>
    public static bool IsInside(string path, string folder, bool allowSame = true)
    {
        var p = path.Split(SeparatorChars, StringSplitOptions.RemoveEmptyEntries);
        var f = folder.Split(SeparatorChars, StringSplitOptions.RemoveEmptyEntries);
        if (p.Length < f.Length || (!allowSame && p.Length == f.Length)) return false;
        // Both absolute on the same root (on Windows the first segment is the drive).
        if (Path.IsPathRooted(path) != Path.IsPathRooted(folder)) return false;
        for (int i = 0; i < f.Length; i++)
            if (!string.Equals(p[i], f[i], SegmentComparison)) return false;
        return true;
    }
}
