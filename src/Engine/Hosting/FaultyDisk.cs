namespace Curbside.Engine.Hosting;

/// <summary>
/// A disk that fills up or stops answering, for the files of the games given <see cref="Wrap"/> as their
/// disk hook (<see cref="Core.AppOptions.DiskHook"/>). Full: every write fails as the system's does with no
/// space left. Hung: every write waits until the disk is working again. Working: writes go through.
/// </summary>
public sealed class FaultyDisk : IDisposable
{
    public enum Condition { Working, Full, Hung }

    readonly object gate = new();
    Condition condition;

    public FaultyDisk(Condition start = Condition.Working)
    {
        condition = start;
        Wrap = s => new OnDisk(s, this);
    }

    /// <summary>The hook to give a game: wraps each stream it writes through.</summary>
    public Func<Stream, Stream> Wrap { get; }

    /// <summary>ENOSPC, as the runtime reports it.</summary>
    public const int NoSpaceError = 28;

    public Condition State
    {
        get { lock (gate) return condition; }
        set { lock (gate) { condition = value; Monitor.PulseAll(gate); } }
    }

    /// <summary>Writes that failed or waited so far.</summary>
    public int Refused { get { lock (gate) return refused; } }
    int refused;

    void Check()
    {
        lock (gate)
        {
            while (condition == Condition.Hung) { refused++; Monitor.Wait(gate); }
            if (condition == Condition.Full)
            {
                refused++;
                throw new IOException("No space left on device", NoSpaceError);
            }
        }
    }

    /// <summary>Lets every waiting write go.</summary>
    public void Dispose() => State = Condition.Working;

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
