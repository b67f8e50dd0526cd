using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Velmo.Engine;

namespace Velmo.Desktop.Window;

/// <summary>
/// The sound card's side of the engine's mixer: a 44.1 kHz stereo float stream refilled from
/// <see cref="AudioSystem.Mix"/> whenever raylib has played a buffer. Without a device the game
/// runs silent and nothing here fails.
/// </summary>
internal sealed unsafe class WindowAudio : IDisposable
{
    public const int SampleRate = 44100;

    /// <summary>Frames per buffer: about 46 ms, two of them queued, ahead of 60 frames a second.</summary>
    private const int BufferFrames = 2048;

    private readonly float[] _samples = new float[BufferFrames * 2];
    private AudioStream _stream;
    private bool _open;

    public static WindowAudio Open(AudioSystem audio)
    {
        var result = new WindowAudio();
        try
        {
            // The device's own complaints would only say at length what the one line below says.
            RaylibLog.Quiet = true;
            QuietAlsa();
            Raylib.InitAudioDevice();
            if (!Raylib.IsAudioDeviceReady())
            {
                RaylibLog.Quiet = false;
                EngineLog.Notice("No audio device: the game runs silent.");
                return result;
            }
            Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
            result._stream = Raylib.LoadAudioStream(SampleRate, 32, 2);
            if (!Raylib.IsAudioStreamValid(result._stream))
            {
                Raylib.CloseAudioDevice();
                RaylibLog.Quiet = false;
                EngineLog.Notice("No audio stream: the game runs silent.");
                return result;
            }
            Raylib.PlayAudioStream(result._stream);
            result._open = true;
            audio.DeviceAvailable = true;
            EngineLog.Info(FormattableString.Invariant($"Audio device open: {SampleRate} Hz stereo."));
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            EngineLog.Notice("No audio device: the game runs silent.");
        }
        finally
        {
            RaylibLog.Quiet = false;
        }
        return result;
    }

    /// <summary>
    /// ALSA prints a screenful to standard error when a machine has no sound card; its handler is
    /// swapped for one that drops the text (the library stays loaded, so the swap holds).
    /// </summary>
    private static void QuietAlsa()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out var alsa)) return;
        if (!NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var setHandler)) return;
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>, int>)setHandler)(&IgnoreAlsa);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void IgnoreAlsa(sbyte* file, int line, sbyte* function, int error, sbyte* format) { }

    /// <summary>Called once a frame: refills every buffer the device has finished with.</summary>
    public void Pump(AudioSystem audio)
    {
        if (!_open) return;
        for (var guard = 0; guard < 4 && Raylib.IsAudioStreamProcessed(_stream); guard++)
        {
            try { audio.Mix(_samples, SampleRate); }
            catch (Exception e)
            {
                Array.Clear(_samples);
                EngineLog.Exception(e);
            }
            fixed (float* p = _samples) Raylib.UpdateAudioStream(_stream, p, BufferFrames);
        }
    }

    public void Dispose()
    {
        if (!_open) return;
        _open = false;
        Raylib.UnloadAudioStream(_stream);
        Raylib.CloseAudioDevice();
    }
}
