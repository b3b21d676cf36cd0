using System.Globalization;
using System.Text;

namespace Curbside.Engine.Core;

/// <summary>Why a game could not start on its data folder; the message says what is wrong and what to do.</summary>
public sealed class DataFolderException : IOException
{
    public DataFolderException(string message, bool inUse = false, Exception? inner = null) : base(message, inner) { InUse = inUse; }

    /// <summary>Another running game holds the folder.</summary>
    public bool InUse { get; }
}

/// <summary>
/// One game per data folder: a lock file in the folder, opened for exclusive use and held for the game's
/// life. The system lets go of it when the process ends, however it ends, so a crash never leaves the
/// folder locked.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "curbside.lock";
    readonly FileStream stream;

    DataFolderLock(FileStream stream, string folder) { this.stream = stream; Folder = folder; }

    /// <summary>The folder's full path.</summary>
    public string Folder { get; }

    /// <summary>Makes the folder when it is missing and takes its lock, or throws a <see cref="DataFolderException"/>.</summary>
    public static DataFolderLock Acquire(string? folder)
    {
        if (string.IsNullOrWhiteSpace(folder))
            throw new DataFolderException("The data folder path is empty. Give the path of a folder for the saved game.");
        string full;
        try { full = Path.GetFullPath(folder); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new DataFolderException($"The data folder path '{folder}' is not a usable path ({e.Message}). Give the path of a folder for the saved game.", inner: e);
        }
        if (File.Exists(full))
            throw new DataFolderException($"The data folder {full} is a file, not a folder. Move or rename that file, or choose another data folder.");
        try { Directory.CreateDirectory(full); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            var file = FileOnTheWay(full);
            if (file != null)
                throw new DataFolderException($"The data folder {full} cannot be made because {file} is a file, not a folder. Move or rename that file, or choose another data folder.", inner: e);
            throw new DataFolderException($"The data folder {full} cannot be made ({e.Message}). Check that you may write there, or choose another data folder.", inner: e);
        }

        var lockPath = Path.Combine(full, FileName);
        // Only a plain file of the folder's own is ever opened: a link would carry the lock (and the note
        // written into it) to whatever it leads to, a pipe or a device is no file to lock.
        var plain = $"Delete it (nothing of the saved game is in it) and start again; the game makes a plain {FileName} of its own.";
        var link = new FileInfo(lockPath).LinkTarget;
        if (link != null) throw new DataFolderException($"{lockPath} is a link to {link}, not the plain file that keeps one game at a time on this folder. {plain}");
        if (Directory.Exists(lockPath)) throw new DataFolderException($"{lockPath} is a folder, not the plain file that keeps one game at a time on this folder. Move or rename that folder and start again.");
        FileStream stream;
        try { stream = new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None); }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            throw new DataFolderException($"Curbside is already running with the data folder {full}. Switch to the game that is open, or close it before starting another.", inUse: true, inner: e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            throw new DataFolderException($"The data folder {full} cannot be locked for this game ({e.Message}). Check that you may write there and that {lockPath} is a plain file.", inner: e);
        }
        var refusal = NotALockFile(stream, lockPath);
        if (refusal != null)
        {
            stream.Dispose();
            throw new DataFolderException($"{lockPath} {refusal}. {plain}");
        }
        try
        {
            // Who holds it, for a person looking into the folder; the lock itself is the open file.
            var note = Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n");
            stream.SetLength(0);
            stream.Write(note);
            stream.Flush();
        }
        // A full disk: the lock holds without its note.
        catch (IOException) { }
        return new DataFolderLock(stream, full);
    }

    // Another open of the lock file: EWOULDBLOCK on Linux and macOS, a sharing violation on Windows.
    static bool IsHeldElsewhere(IOException e) =>
        e.HResult is 11 or 35 or unchecked((int)0x80070020) or unchecked((int)0x80070021);

    /// <summary>Why the opened entry is not a lock file to write into, or null when it is one.</summary>
    static string? NotALockFile(FileStream stream, string lockPath)
    {
        // A pipe, a socket or a terminal cannot seek; a disk file can.
        if (!stream.CanSeek) return "is a pipe or a device, not the plain file that keeps one game at a time on this folder";
        // Put there between the look and the open.
        if (new FileInfo(lockPath).LinkTarget != null) return "turned into a link while it was opened";
        try
        {
            // The note is a process number: anything else is another file under this name (a second name
            // of the saved game, say), which writing the note would wipe.
            if (stream.Length > NoteBytes) return "holds more than a lock note, so it is not this game's lock file (a second name for another file?)";
            var buffer = new byte[NoteBytes];
            int n = stream.ReadAtLeast(buffer, (int)stream.Length, throwOnEndOfStream: false);
            for (int i = 0; i < n; i++)
                if (buffer[i] is not ((>= (byte)'0' and <= (byte)'9') or (byte)'\n' or (byte)'\r' or (byte)' '))
                    return "holds something other than a lock note, so it is not this game's lock file (a second name for another file?)";
            stream.Position = 0;
        }
        catch (IOException) { }
        return null;
    }

    const int NoteBytes = 32;

    static string? FileOnTheWay(string full)
    {
        for (var p = Path.GetDirectoryName(full); p != null; p = Path.GetDirectoryName(p))
            if (File.Exists(p)) return p;
        return null;
    }

    public void Dispose() => stream.Dispose();
}
