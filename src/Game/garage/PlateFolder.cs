using Curbside.Engine.Core;
using Curbside.Engine.Rendering;

namespace Curbside.Game.Garage;

/// <summary>
/// The device's plate-picture folder as the plate behaviours read it: its file listing, and the decoding
/// of one file on a worker thread so that a large or slow file never holds up a frame. Only bytes are
/// touched off the main thread; textures are made from the result in the frame loop.
/// </summary>
public static class PlateFolder
{
    /// <summary>Largest plate picture read, in pixels and bytes on disk; bigger files are skipped as not plates.</summary>
    public static readonly ImageLimits Limits = ImageLimits.Default;

    /// <summary>
    /// Every file directly in the folder, sub-folders left out, in ordinal name order so that a picture keeps
    /// its place from one run to the next. Null when the folder is missing or cannot be listed.
    /// </summary>
    public static string[]? List(string folder)
    {
        try
        {
            if (!Directory.Exists(folder)) return null;
            var files = Directory.GetFiles(folder);
            Array.Sort(files, StringComparer.Ordinal);
            return files;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return null;
        }
    }

    /// <summary>The folder a device path stands for on this machine; null when the path cannot be used.</summary>
    public static string? Resolve(Application app, string devicePath)
    {
        if (string.IsNullOrWhiteSpace(devicePath)) return null;
        try { return app.MapDevicePath(devicePath); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return null; }
    }

    /// <summary>Starts decoding a file on a worker. The task ends with the pixels, or with null when the file is not a usable picture.</summary>
    public static Task<DecodedImage?> DecodeAsync(string file) => Task.Run(() => TryDecode(file));

    static DecodedImage? TryDecode(string file)
    {
        try { return ImageDecoder.DecodeFile(file, Limits); }
        catch (Exception e) when (e is ImageDecodeException or IOException or UnauthorizedAccessException or OutOfMemoryException)
        {
            return null;
        }
    }
}
