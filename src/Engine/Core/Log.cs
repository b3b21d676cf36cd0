using System.Text;

namespace Curbside.Engine.Core;

/// <summary>
/// The game's log: kept in memory (tests and tools read it), echoed to the console and appended to a
/// log file in the data folder when one is given. The file is written by a thread of its own, so a full,
/// slow or frozen disk never holds up or breaks the frame that logs (nor quitting): lines that cannot be
/// written are counted and said to be lost once the disk takes lines again.
/// </summary>
public sealed class Log : IDisposable
{
    public const string FileName = "curbside.log";
    const int MemoryLimit = 20000;
    /// <summary>Longest closing the log waits for lines still going to the file.</summary>
    public static readonly TimeSpan CloseWait = TimeSpan.FromSeconds(1);

    readonly List<string> lines = new();
    readonly bool echo;
    readonly Stream? file;
    readonly Thread? writer;
    // Lines waiting for the writer; guarded by itself.
    readonly Queue<string> waiting = new();
    bool closing;
    volatile bool drained = true;

    /// <param name="filePath">The log file, made afresh. Whatever stands there that is not a folder (an old
    /// log, a link, a pipe) is removed, never opened or followed; a folder stops the start with a
    /// <see cref="DataFolderException"/>. Null keeps the log in memory only.</param>
    /// <param name="streamHook">Wraps the file's stream (tests: a full or frozen disk).</param>
    public Log(string? filePath, bool echoToConsole, Func<Stream, Stream>? streamHook = null)
    {
        echo = echoToConsole;
        if (filePath == null) return;
        string? replacedLink = null;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(filePath)!);
            var info = new FileInfo(filePath);
            replacedLink = info.LinkTarget;
            if (replacedLink == null && Directory.Exists(filePath))
                throw new DataFolderException($"{Path.GetFullPath(filePath)} is a folder, where the game keeps its log file. Move or rename that folder and start again.");
            // Removed rather than truncated: a link (or a second name of another file) would carry the
            // truncation and the log's lines to a file that is not the log.
            if (replacedLink != null || info.Exists) File.Delete(filePath);
            Stream s = new FileStream(filePath, FileMode.CreateNew, FileAccess.Write, FileShare.Read, bufferSize: 0);
            file = streamHook?.Invoke(s) ?? s;
        }
        catch (Exception e) when (e is IOException and not DataFolderException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Log file {filePath} could not be opened ({e.Message}); logging to the console only.");
            return;
        }
        writer = new Thread(WriteLines) { IsBackground = true, Name = "Log file" };
        writer.Start();
        if (replacedLink != null) Write($"The log's place {filePath} held a link to {replacedLink}; the link was replaced by a log file of its own and what it led to was left alone.");
    }

    public IReadOnlyList<string> Lines => lines;

    /// <summary>Writes a line as it stands.</summary>
    public void Write(string line)
    {
        if (lines.Count >= MemoryLimit) lines.RemoveRange(0, MemoryLimit / 2);
        lines.Add(line);
        if (echo) Console.WriteLine(line);
        if (writer == null) return;
        lock (waiting)
        {
            if (closing) return;
            waiting.Enqueue(line);
            drained = false;
            Monitor.Pulse(waiting);
        }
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

    /// <summary>Every line written so far has reached the file or been given up on.</summary>
    public bool Drained => drained;

    // The writer thread: takes every waiting line at once and writes them as one block.
    void WriteLines()
    {
        var block = new StringBuilder();
        int lost = 0;
        string? lostWhy = null;
        while (true)
        {
            lock (waiting)
            {
                while (waiting.Count == 0 && !closing) { drained = true; Monitor.Wait(waiting); }
                if (waiting.Count == 0) { drained = true; break; }
                block.Clear();
                int n = waiting.Count;
                while (waiting.Count > 0) block.Append(waiting.Dequeue()).Append('\n');
                if (lost > 0) block.Insert(0, $"({lost} log lines before this could not be written: {lostWhy})\n");
                lost += n;
            }
            try
            {
                var bytes = Encoding.UTF8.GetBytes(block.ToString());
                file!.Write(bytes, 0, bytes.Length);
                file.Flush();
                lost = 0;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ObjectDisposedException)
            {
                lostWhy = e.Message;
            }
        }
        try { file!.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>
    /// Lets the writer finish the lines already given and closes the file, waiting at most
    /// <see cref="CloseWait"/>: a disk that does not answer keeps its lines, not the game.
    /// </summary>
    public void Dispose()
    {
        if (writer == null) return;
        lock (waiting)
        {
            if (closing) return;
            closing = true;
            Monitor.Pulse(waiting);
        }
        writer.Join(CloseWait);
    }
}
