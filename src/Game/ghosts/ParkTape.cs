using System.Numerics;
using System.Text;

namespace Curbside.Game.Ghosts;

/// <summary>
/// A drive through a level as it was made: the inputs the vehicle drove on at every physics step (the
/// tape) and where the vehicle and its trailer were ten times a second (the pose track), with the level
/// and vehicle it belongs to and how the park went. Inputs are held in 1/1000 steps, the same steps the
/// recorder gave the vehicle to drive on, so the tape replays the very drive. Stored as a small binary
/// file: each input channel delta-coded from step to step and its deltas run-length coded on their own (a
/// key held or a steady ramp is one run), poses in millimetres and 1/4096 quaternion units, coded as the change from
/// the motion the two samples before would carry on.
/// </summary>
public sealed class ParkTape
{
    public const int Channels = 5;
    /// <summary>Input units in one: throttle, brake, handbrake 0..1000, steering -1000..1000, reverse 0 or 1.</summary>
    public const int Unit = 1000;
    /// <summary>Physics steps between two pose samples (0.02 s steps: 10 a second).</summary>
    public const int PoseEvery = 5;
    public const float MmPerMetre = 1000f, QuatUnit = 4096f;
    /// <summary>A ghost file may be no larger: a park of several minutes stays well under it.</summary>
    public const int MaxFileBytes = 64 * 1024;
    const uint Magic = 0x48474243; // "CBGH"
    const byte Version = 1;

    public string Level = "", Vehicle = "";
    /// <summary>The park's grade (1 parked, 2 good, 3 perfect) and time, seconds on the level's clock.</summary>
    public int Stars;
    public float Seconds;
    public int Steps;
    /// <summary>Per input channel, runs of equal per-step change: how many steps, then the change (pairs of ints).</summary>
    public int[][] Runs = { Array.Empty<int>(), Array.Empty<int>(), Array.Empty<int>(), Array.Empty<int>(), Array.Empty<int>() };
    public readonly int[] RunCount = new int[Channels];
    /// <summary>Whether poses carry the trailer's as well; samples of position (mm) and rotation (1/4096).</summary>
    public bool HasTrailer;
    public int PoseCount;
    public int[] Poses = Array.Empty<int>();
    int PoseInts => HasTrailer ? 14 : 7;

    /// <summary>A tape with room for this many runs and pose samples; <see cref="Reset"/> empties it without giving the room back.</summary>
    public static ParkTape WithRoom(int runs, int poses, bool trailer) => new()
    {
        Runs = new[] { new int[runs * 2], new int[runs * 2], new int[runs * 2], new int[runs * 2], new int[runs * 2] },
        Poses = new int[poses * (trailer ? 14 : 7)],
        HasTrailer = trailer,
    };

    public void Reset() { Steps = PoseCount = 0; Array.Clear(RunCount); Stars = 0; Seconds = 0; }

        /// <summary>Adds one step's inputs, given as the change from the step before; false when the tape is full.</summary>
    public bool AddStep(ReadOnlySpan<int> delta)
    {
        for (int c = 0; c < Channels; c++)
        {
            int n = RunCount[c];
            var r = Runs[c];
            if (n > 0 && r[2 * n - 1] == delta[c]) continue;
            if (2 * n + 2 > r.Length) return false;
        }
        for (int c = 0; c < Channels; c++)
        {
            int n = RunCount[c];
            var r = Runs[c];
            if (n > 0 && r[2 * n - 1] == delta[c]) { r[2 * n - 2]++; continue; }
            r[2 * n] = 1; r[2 * n + 1] = delta[c];
            RunCount[c] = n + 1;
        }
        Steps++;
        return true;
    }

    /// <summary>Adds one pose sample: the vehicle's, and the trailer's when the tape carries one.</summary>
    public bool AddPose(Vector3 p, Quaternion q, Vector3 tp, Quaternion tq)
    {
        if ((PoseCount + 1) * PoseInts > Poses.Length) return false;
        int at = PoseCount * PoseInts;
        Pack(Poses, at, p, q);
        if (HasTrailer) Pack(Poses, at + 7, tp, tq);
        PoseCount++;
        return true;
    }

    static void Pack(int[] into, int at, Vector3 p, Quaternion q)
    {
        into[at] = (int)MathF.Round(p.X * MmPerMetre); into[at + 1] = (int)MathF.Round(p.Y * MmPerMetre); into[at + 2] = (int)MathF.Round(p.Z * MmPerMetre);
        if (q.W < 0) q = new Quaternion(-q.X, -q.Y, -q.Z, -q.W);
        into[at + 3] = (int)MathF.Round(q.X * QuatUnit); into[at + 4] = (int)MathF.Round(q.Y * QuatUnit);
        into[at + 5] = (int)MathF.Round(q.Z * QuatUnit); into[at + 6] = (int)MathF.Round(q.W * QuatUnit);
    }

    /// <summary>The vehicle's (body 0) or the trailer's (body 1) pose at sample <paramref name="i"/>.</summary>
    public void Pose(int i, int body, out Vector3 p, out Quaternion q)
    {
        int at = i * PoseInts + body * 7;
        var s = Poses;
        p = new Vector3(s[at], s[at + 1], s[at + 2]) / MmPerMetre;
        q = Quaternion.Normalize(new Quaternion(s[at + 3], s[at + 4], s[at + 5], s[at + 6]));
    }

    /// <summary>The pose <paramref name="seconds"/> into the drive, between the samples either side (clamped to the track).</summary>
    public void PoseAt(float seconds, int body, out Vector3 p, out Quaternion q)
    {
        if (PoseCount == 0) { p = Vector3.Zero; q = Quaternion.Identity; return; }
        float f = seconds / (PoseEvery * Step);
        if (f <= 0) { Pose(0, body, out p, out q); return; }
        int i = (int)f;
        if (i >= PoseCount - 1) { Pose(PoseCount - 1, body, out p, out q); return; }
        float u = f - i;
        Pose(i, body, out var p0, out var q0);
        Pose(i + 1, body, out var p1, out var q1);
        // Hermite through the neighbours' chords: the 10 Hz samples sit on a smooth curve, not a polyline.
        var m0 = i > 0 ? Half(Sample(i + 1, body) - Sample(i - 1, body)) : p1 - p0;
        var m1 = i + 2 < PoseCount ? Half(Sample(i + 2, body) - Sample(i, body)) : p1 - p0;
        float u2 = u * u, u3 = u2 * u;
        p = (2 * u3 - 3 * u2 + 1) * p0 + (u3 - 2 * u2 + u) * m0 + (-2 * u3 + 3 * u2) * p1 + (u3 - u2) * m1;
        q = Quaternion.Slerp(q0, q1, u);
    }

    static Vector3 Half(Vector3 v) => v * 0.5f;

    Vector3 Sample(int i, int body)
    {
        int at = i * PoseInts + body * 7;
        return new Vector3(Poses[at], Poses[at + 1], Poses[at + 2]) / MmPerMetre;
    }

    /// <summary>Seconds of one physics step.</summary>
    public const float Step = 0.02f;

    public float DriveSeconds => Steps * Step;

    // ---- the file -------------------------------------------------------------------------------

    public byte[] Encode()
    {
        var w = new MemoryStream(1024);
        var b = new BinaryWriter(w, Encoding.UTF8);
        b.Write(Magic); b.Write(Version);
        b.Write(Level); b.Write(Vehicle);
        b.Write((byte)Stars); b.Write(Seconds);
        b.Write(HasTrailer);
        WriteVar(w, (uint)Steps);
        for (int c = 0; c < Channels; c++)
        {
            WriteVar(w, (uint)RunCount[c]);
            for (int i = 0; i < RunCount[c]; i++) { WriteVar(w, (uint)Runs[c][2 * i]); WriteVar(w, ZigZag(Runs[c][2 * i + 1])); }
        }
        WriteVar(w, (uint)PoseCount);
        int n = PoseInts;
        for (int i = 0; i < PoseCount; i++)
            for (int c = 0; c < n; c++)
            {
                int v = Poses[i * n + c];
                int guess = i >= 2 ? 2 * Poses[(i - 1) * n + c] - Poses[(i - 2) * n + c] : i == 1 ? Poses[c] : 0;
                WriteVar(w, ZigZag(v - guess));
            }
        // A check over everything before it: a file damaged on the disk is told from a good one.
        uint sum = Checksum(w.GetBuffer().AsSpan(0, (int)w.Length));
        b.Write(sum);
        return w.ToArray();
    }

    /// <summary>Reads a ghost file; throws <see cref="InvalidDataException"/> saying what is wrong with it.</summary>
    public static ParkTape Decode(ReadOnlySpan<byte> data)
    {
        if (data.Length > MaxFileBytes) throw new InvalidDataException($"it is {data.Length} bytes, more than the {MaxFileBytes} a ghost may be");
        if (data.Length < 16) throw new InvalidDataException("it is too short to be a ghost");
        uint want = BitConverter.ToUInt32(data[^4..]);
        if (Checksum(data[..^4]) != want) throw new InvalidDataException("its check sum does not match (the file is damaged)");
        try
        {
            var r = new BinaryReader(new MemoryStream(data[..^4].ToArray()), Encoding.UTF8);
            if (r.ReadUInt32() != Magic) throw new InvalidDataException("it is not a ghost file");
            if (r.ReadByte() != Version) throw new InvalidDataException("it was written by another version of the game");
            var t = new ParkTape { Level = r.ReadString(), Vehicle = r.ReadString(), Stars = r.ReadByte(), Seconds = r.ReadSingle(), HasTrailer = r.ReadBoolean() };
            var s = r.BaseStream;
            t.Steps = (int)ReadVar(s);
            for (int c = 0; c < Channels; c++)
            {
                uint runs = ReadVar(s);
                if (runs > data.Length) throw new InvalidDataException("its input tape is cut short");
                t.RunCount[c] = (int)runs;
                var into = t.Runs[c] = new int[2 * runs];
                long steps = 0;
                for (int i = 0; i < runs; i++)
                {
                    uint count = ReadVar(s);
                    steps += count;
                    into[2 * i] = (int)count; into[2 * i + 1] = UnZigZag(ReadVar(s));
                }
                if (steps != t.Steps) throw new InvalidDataException("its input tape does not add up");
            }
            t.PoseCount = (int)ReadVar(s);
            int n = t.PoseInts;
            if (t.PoseCount < 0 || (long)t.PoseCount * n > data.Length) throw new InvalidDataException("its pose track is cut short");
            t.Poses = new int[t.PoseCount * n];
            for (int i = 0; i < t.PoseCount; i++)
                for (int c = 0; c < n; c++)
                {
                    int guess = i >= 2 ? 2 * t.Poses[(i - 1) * n + c] - t.Poses[(i - 2) * n + c] : i == 1 ? t.Poses[c] : 0;
                    t.Poses[i * n + c] = guess + UnZigZag(ReadVar(s));
                }
            if (s.Position != s.Length) throw new InvalidDataException("it has bytes after its end");
            if (t.Stars is < 1 or > 3 || !(t.Seconds >= 0) || t.Steps < 0) throw new InvalidDataException("its result is out of range");
            return t;
        }
        catch (EndOfStreamException) { throw new InvalidDataException("it ends too soon"); }
        catch (OverflowException) { throw new InvalidDataException("a number in it is out of range"); }
    }

    static uint ZigZag(int v) => (uint)((v << 1) ^ (v >> 31));
    static int UnZigZag(uint v) => (int)(v >> 1) ^ -(int)(v & 1);

    static void WriteVar(Stream s, uint v)
    {
        while (v >= 0x80) { s.WriteByte((byte)(v | 0x80)); v >>= 7; }
        s.WriteByte((byte)v);
    }

    static uint ReadVar(Stream s)
    {
        uint v = 0;
        for (int shift = 0; shift < 35; shift += 7)
        {
            int b = s.ReadByte();
            if (b < 0) throw new EndOfStreamException();
            v |= (uint)(b & 0x7f) << shift;
            if ((b & 0x80) == 0) return v;
        }
        throw new InvalidDataException("a number in it is too long");
    }

    // FNV-1a, as the save's check line.
    static uint Checksum(ReadOnlySpan<byte> bytes)
    {
        uint h = 2166136261;
        foreach (var x in bytes) { h ^= x; h *= 16777619; }
        return h;
    }
}
