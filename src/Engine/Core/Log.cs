namespace Curbside.Engine.Core;

/// <summary>
/// The game's log: kept in memory (tests and tools read it), echoed to the console and appended to a
/// log file in the data folder when one is given.
/// </summary>
public sealed class Log : IDisposable
{
    const int MemoryLimit = 20000;
    readonly List<string> lines = new();
    readonly StreamWriter? file;
    readonly bool echo;

    public Log(string? filePath, bool echoToConsole)
    {
        echo = echoToConsole;
        if (filePath == null) return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(filePath)!);
            file = new StreamWriter(new FileStream(filePath, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Log file {filePath} could not be opened ({e.Message}); logging to the console only.");
        }
    }

    public IReadOnlyList<string> Lines => lines;

    /// <summary>Writes a line as it stands.</summary>
    public void Write(string line)
    {
        if (lines.Count >= MemoryLimit) lines.RemoveRange(0, MemoryLimit / 2);
        lines.Add(line);
        if (echo) Console.WriteLine(line);
        file?.WriteLine(line);
    }

    public void Warn(string line) => Write("Warning: " + line);
    public void Error(string line) => Write("Error: " + line);

    public bool Contains(string line)
    {
        for (int i = 0; i < lines.Count; i++) if (lines[i] == line) return true;
        return false;
    }

    public int Count(string line)
    {
        int n = 0;
        for (int i = 0; i < lines.Count; i++) if (lines[i] == line) n++;
        return n;
    }

    public void Dispose() => file?.Dispose();
}
