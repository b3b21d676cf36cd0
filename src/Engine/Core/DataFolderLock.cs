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
        FileStream stream;
        try { stream = new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None); }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            throw new DataFolderException($"Curbside is already running with the data folder {full}. Switch to the game that is open, or close it before starting another.", inUse: true, inner: e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DataFolderException($"The data folder {full} cannot be locked for this game ({e.Message}). Check that you may write there and that {lockPath} is a plain file.", inner: e);
        }
        try
        {
            // Who holds it, for a person looking into the folder; the lock itself is the open file.
            var note = Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n");
            stream.SetLength(0);
            stream.Write(note);
            stream.Flush();
        }
        catch (IOException) { }
        return new DataFolderLock(stream, full);
    }

    // Another open of the lock file: EWOULDBLOCK on Linux and macOS, a sharing violation on Windows.
    static bool IsHeldElsewhere(IOException e) =>
        e.HResult is 11 or 35 or unchecked((int)0x80070020) or unchecked((int)0x80070021);

    static string? FileOnTheWay(string full)
    {
        for (var p = Path.GetDirectoryName(full); p != null; p = Path.GetDirectoryName(p))
            if (File.Exists(p)) return p;
        return null;
    }

    public void Dispose() => stream.Dispose();
}
