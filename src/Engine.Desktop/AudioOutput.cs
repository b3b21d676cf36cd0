using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Curbside.Engine.Core;
using Curbside.Engine.Rendering;
using Raylib_cs;

namespace Curbside.Engine.Desktop;

/// <summary>
/// The engine's mono mix played through one raylib audio stream (32-bit float, mono). Each frame the
/// stream's free halves are refilled from the mixer. Without a sound device the game runs silent and
/// the sources' playheads still move, and the one line the game logs says so: the sound system's own
/// complaints while it looks for a device (raylib's warnings, ALSA's error printer) are kept off the console.
/// </summary>
sealed unsafe class AudioOutput : IDisposable
{
    public const int SampleRate = 44100;
    // Frames per half of the stream's double buffer: about 46 ms, which rides out a slow frame.
    const int Chunk = 2048;

    readonly Application app;
    readonly float[] buffer = new float[Chunk];
    AudioStream stream;
    readonly bool open;

    public AudioOutput(Application app, bool tryDevice, TraceLogLevel restoreLevel = TraceLogLevel.Warning)
    {
        this.app = app;
        if (tryDevice)
        {
            QuietAlsa();
            Raylib.SetTraceLogLevel(TraceLogLevel.None);
            Raylib.InitAudioDevice();
            Raylib.SetTraceLogLevel(restoreLevel);
            if (Raylib.IsAudioDeviceReady())
            {
                Raylib.SetAudioStreamBufferSizeDefault(Chunk);
                stream = Raylib.LoadAudioStream(SampleRate, 32, 1);
                if (Raylib.IsAudioStreamValid(stream))
                {
                    Raylib.PlayAudioStream(stream);
                    open = true;
                }
                else Raylib.CloseAudioDevice();
            }
        }
        app.Audio.DeviceAvailable = open;
        if (!open) app.Log.Write("No sound device was found: the game runs silent.");
    }

    public bool Open => open;

    [DllImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    static extern int SndLibErrorSetHandler(delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int, IntPtr, void> handler);

    /// <summary>ALSA prints every failed probe to stderr; the game's log line says all that matters.</summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void IgnoreAlsa(IntPtr file, int line, IntPtr function, int err, IntPtr fmt) { }

    static void QuietAlsa()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { SndLibErrorSetHandler(&IgnoreAlsa); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    /// <summary>Tops the stream up, or advances the sources silently when there is no device.</summary>
    public void Update(float realDelta)
    {
        if (!open) { app.Audio.AdvanceSilently(realDelta); return; }
        var listener = Camera.Main(app.World)?.Transform.Position ?? Vector3.Zero;
        // Both halves may be free after a long frame; never spin more than twice.
        for (int k = 0; k < 2 && Raylib.IsAudioStreamProcessed(stream); k++)
        {
            app.Audio.Mix(buffer, SampleRate, listener);
            fixed (float* p = buffer) Raylib.UpdateAudioStream(stream, p, Chunk);
        }
    }

    public void Dispose()
    {
        if (!open) return;
        Raylib.StopAudioStream(stream);
        Raylib.UnloadAudioStream(stream);
        Raylib.CloseAudioDevice();
    }
}
