using System.Globalization;
using Curbside.Engine.Core;

namespace Curbside.Game.Ghosts;

/// <summary>
/// The kept ghosts: one small file a level and vehicle in the data folder's "ghosts" folder, holding the
/// best park made there (a higher grade, or the same grade in less time). Written like the save (a
/// temporary file flushed to disk, then renamed over the old one); read like the plate folder: only a
/// plain file whose real path is inside the folder, no larger than a ghost may be, is opened, and a file
/// that is damaged, too big, or of another level or vehicle is passed over with a log line.
/// </summary>
public static class GhostStore
{
    public const string FolderName = "ghosts";
    public const string Extension = ".ghost";

    public static string Folder(Application app) => Path.Combine(app.Options.DataFolder, FolderName);

    /// <summary>The file name of a level's and vehicle's ghost: level ids are already file-safe; anything else becomes '-'.</summary>
    public static string FileName(string level, string vehicle) => Safe(level) + "@" + Safe(vehicle) + Extension;

    static string Safe(string s)
    {
        var c = s.ToLowerInvariant().ToCharArray();
        for (int i = 0; i < c.Length; i++)
            if (!(c[i] is >= 'a' and <= 'z' or >= '0' and <= '9' or '.' or '-' or '_')) c[i] = '-';
        var name = new string(c).Trim('.');
        return name.Length == 0 ? "-" : name;
    }

    /// <summary>A better park: a higher grade first, then a shorter time.</summary>
    public static bool Better(ParkTape park, ParkTape? than) =>
        than == null || park.Stars > than.Stars || (park.Stars == than.Stars && park.Seconds < than.Seconds);

    /// <summary>The success menu's line: beaten, not beaten, or the first ghost.</summary>
    public static string Verdict(ParkTape park, ParkTape? ghost)
    {
        var inv = CultureInfo.InvariantCulture;
        if (ghost == null) return "FIRST PARK HERE: YOUR GHOST WILL DRIVE IT NEXT TIME";
        float gap = MathF.Abs(park.Seconds - ghost.Seconds);
        if (park.Stars != ghost.Stars)
            return park.Stars > ghost.Stars ? "GHOST BEATEN: A BETTER GRADE" : "THE GHOST KEEPS ITS BETTER GRADE";
        // The clock shows hundredths: closer than that is a dead heat.
        if (gap < 0.005f) return "LEVEL WITH YOUR GHOST";
        return park.Seconds < ghost.Seconds ? "GHOST BEATEN BY " + gap.ToString("0.00", inv) + " s"
            : "THE GHOST WAS " + gap.ToString("0.00", inv) + " s QUICKER";
    }

    /// <summary>The kept ghost of a level and vehicle, or null when there is none that can be used.</summary>
    public static ParkTape? Load(Application app, string level, string vehicle)
    {
        string folder = Folder(app), name = FileName(level, vehicle);
        string path = Path.Combine(folder, name);
        try
        {
            if (!Directory.Exists(folder)) return null;
            if (!Directory.Exists(path) && !File.Exists(path) && new FileInfo(path).LinkTarget == null) return null;
            // The folder's guards: a plain, non-empty file of its own, at most a ghost's size.
            var entry = FolderFiles.Examine(path, FilePaths.Resolve(folder), ParkTape.MaxFileBytes);
            if (entry.RealPath == null) return PassOver(app, name, entry.Problem!);
            var data = FolderFiles.Read(entry.RealPath, ParkTape.MaxFileBytes, out var problem);
            if (data == null) return PassOver(app, name, problem!);
            var tape = ParkTape.Decode(data);
            if (tape.Level != level || tape.Vehicle != vehicle)
                return PassOver(app, name, $"it is the ghost of {tape.Level} with the {tape.Vehicle}, not of {level} with the {vehicle}");
            return tape;
        }
        catch (InvalidDataException e) { return PassOver(app, name, e.Message); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return PassOver(app, name, e.Message);
        }
    }

    static ParkTape? PassOver(Application app, string name, string why)
    {
        app.Log.Write("Ghost file " + name + " passed over: " + why + ".");
        return null;
    }

    /// <summary>Keeps <paramref name="tape"/> as its level's and vehicle's ghost; false (logged) when it cannot be written.</summary>
    public static bool Save(Application app, ParkTape tape)
    {
        string folder = Folder(app), name = FileName(tape.Level, tape.Vehicle);
        try
        {
            var bytes = tape.Encode();
            if (bytes.Length > ParkTape.MaxFileBytes)
            {
                app.Log.Write($"Ghost {name} not kept: it is {bytes.Length} bytes, more than the {ParkTape.MaxFileBytes} a ghost may be.");
                return false;
            }
            Directory.CreateDirectory(folder);
            var realFolder = FilePaths.Resolve(folder);
            string path = Path.Combine(realFolder, name), tmp = path + ".tmp";
            // Made afresh, never opened as it stands: whatever is there (a pipe, a link) is no file of ours.
            if (File.Exists(tmp) || new FileInfo(tmp).LinkTarget != null) File.Delete(tmp);
            if (Directory.Exists(path)) { app.Log.Write($"Ghost {name} not kept: a folder stands where it goes."); return false; }
            using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes, 0, bytes.Length);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            app.Log.Write($"Ghost {name} not kept: {e.Message}");
            return false;
        }
    }
}
