using Curbside.Engine.Core;
using Curbside.Engine.Storage;

namespace Curbside.Engine.Hosting;

/// <summary>
/// A disk that fills up or stops answering, for the saved game and the log of the games whose data folder
/// lies in <see cref="Folder"/>, while games elsewhere write as usual (tests run games side by side). Full:
/// every write fails as the system's does with no space left. Hung: every write waits until the disk is
/// working again. Working: writes go through.
/// </summary>
public sealed class FaultyDisk : IDisposable
{
    public enum Condition { Working, Full, Hung }

    static readonly List<FaultyDisk> disks = new();
    readonly object gate = new();
    Condition condition;

    public FaultyDisk(string folder, Condition start = Condition.Working)
    {
        Folder = Path.GetFullPath(folder).TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
        condition = start;
        lock (disks)
        {
            disks.Add(this);
            PreferenceStore.SaveStreamHook = Wrap;
            Log.FileStreamHook = Wrap;
        }
    }

    public string Folder { get; }

    /// <summary>ENOSPC, as the runtime reports it.</summary>
    public const int NoSpaceError = 28;

    public Condition State
    {
        get { lock (gate) return condition; }
        set { lock (gate) { condition = value; Monitor.PulseAll(gate); } }
    }

    /// <summary>Writes that failed or waited so far.</summary>
    public int Refused { get; private set; }

    void Check()
    {
        lock (gate)
        {
            while (condition == Condition.Hung) { Refused++; Monitor.Wait(gate); }
            if (condition == Condition.Full)
            {
                Refused++;
                throw new IOException("No space left on device", NoSpaceError);
            }
        }
    }

    static Stream Wrap(Stream s)
    {
        if (s is not FileStream fs) return s;
        lock (disks)
            foreach (var d in disks)
                if (fs.Name.StartsWith(d.Folder, StringComparison.Ordinal)) return new OnDisk(fs, d);
        return s;
    }

    public void Dispose()
    {
        State = Condition.Working;
        lock (disks)
        {
            disks.Remove(this);
            if (disks.Count == 0) { PreferenceStore.SaveStreamHook = null; Log.FileStreamHook = null; }
        }
    }

    sealed class OnDisk : Stream
    {
        readonly Stream inner;
        readonly FaultyDisk disk;
        public OnDisk(Stream inner, FaultyDisk disk) { this.inner = inner; this.disk = disk; }
        public override void Write(byte[] buffer, int offset, int count) { disk.Check(); inner.Write(buffer, offset, count); }
        public override void Flush() { disk.Check(); inner.Flush(); }
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => inner.Length;
        public override long Position { get => inner.Position; set => throw new NotSupportedException(); }
        public override int Read(byte[] b, int o, int c) => throw new NotSupportedException();
        public override long Seek(long o, SeekOrigin s) => throw new NotSupportedException();
        public override void SetLength(long v) => throw new NotSupportedException();
        protected override void Dispose(bool disposing) { if (disposing) inner.Dispose(); base.Dispose(disposing); }
    }
}
