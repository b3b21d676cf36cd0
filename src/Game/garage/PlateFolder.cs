using Curbside.Engine.Core;
using Curbside.Engine.Rendering;

namespace Curbside.Game.Garage;

/// <summary>
/// The device's plate-picture folder as the plate behaviours read it. Only plain ".png" files count whose
/// real location (links followed) is inside the folder; pipes, devices, folders and links that lead out
/// are never opened. Listing and decoding run on threads of their own, each with a time limit, so a file
/// that never answers holds up neither a frame nor any other background work; a file that is not a usable
/// picture is passed over for the next one (the threads are the game's <see cref="PlateReaders"/>). Only bytes are touched off the main thread; textures are made
/// from the result in the frame loop.
/// </summary>
public static class PlateFolder
{
    /// <summary>Largest plate picture read, in pixels and bytes on disk; bigger files are skipped as not plates.</summary>
    public static readonly ImageLimits Limits = ImageLimits.Default;

    /// <summary>Longest the listing or one file may take; past it the file counts as unusable.</summary>
    public static readonly TimeSpan TimeLimit = TimeSpan.FromSeconds(5);

    /// <summary>Most pictures of one folder looked at, and most files tried after an unusable one.</summary>
    public const int MaxFiles = 1000, MaxTries = 32;

    /// <summary>
    /// The plain, non-empty ".png" files of the folder whose real location is inside it, sub-folders left
    /// out, in ordinal name order so that a picture keeps its place from one run to the next; each as its
    /// real path. Null when the folder is missing or cannot be listed. Reads the disk: call it off the frame.
    /// </summary>
    public static string[]? List(string folder) => ListReal(folder)?.Files;

    sealed record Listing(string Folder, string[] Files);

    static Listing? ListReal(string folder)
    {
        try
        {
            var real = FilePaths.Resolve(folder);
            if (!Directory.Exists(real)) return null;
            var names = new List<string>();
            foreach (var entry in Directory.EnumerateFiles(real))
                if (entry.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) names.Add(entry);
            names.Sort(StringComparer.Ordinal);
            var files = new List<string>();
            for (int i = 0; i < names.Count && files.Count < MaxFiles; i++)
                if (PlainFileInside(names[i], real) is { } file) files.Add(file);
            return new Listing(real, files.ToArray());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return null;
        }
    }

    /// <summary>The real path of <paramref name="entry"/> when it is a plain, non-empty file inside <paramref name="realFolder"/>; null otherwise.</summary>
    static string? PlainFileInside(string entry, string realFolder) => FolderFiles.Examine(entry, realFolder, long.MaxValue).RealPath;

    /// <summary>The folder a device path stands for on this machine; null when the path cannot be used.</summary>
    public static string? Resolve(Application app, string devicePath)
    {
        if (string.IsNullOrWhiteSpace(devicePath)) return null;
        try { return app.MapDevicePath(devicePath); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return null; }
    }

    /// <summary>
    /// The first usable picture of the folder's listing from position <paramref name="start"/> on: a file
    /// that fails (damaged, too large, too slow) is passed over for the next. Ends with null when there is none.
    /// </summary>
    public static async Task<DecodedImage?> PictureFromAsync(PlateReaders readers, string folder, int start)
    {
        if (start < 0) return null;
        var listing = await readers.Run(() => ListReal(folder)).ConfigureAwait(false);
        if (listing == null) return null;
        var files = listing.Files;
        for (int i = start; i < files.Length && i < start + MaxTries; i++)
        {
            var file = files[i];
            var image = await readers.Run(() => TryDecode(file, listing.Folder)).ConfigureAwait(false);
            if (image != null) return image;
        }
        return null;
    }

    static DecodedImage? TryDecode(string file, string realFolder)
    {
        // Looked at again: the file may have changed since the listing.
        var real = PlainFileInside(file, realFolder);
        if (real == null) return null;
        try { return ImageDecoder.DecodeFile(real, Limits); }
        catch (Exception e) when (e is ImageDecodeException or IOException or UnauthorizedAccessException or OutOfMemoryException)
        {
            return null;
        }
    }
}
