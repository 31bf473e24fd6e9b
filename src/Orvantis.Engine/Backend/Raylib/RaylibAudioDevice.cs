using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Orvantis.Engine.App;
using Orvantis.Engine.Audio;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Orvantis.Engine.Backend.Raylib;

/// <summary>
/// The sound card through the drawing library: one float stereo stream whose callback, on the library's
/// audio thread, renders the mixer. Without a device the library's start fails quietly and this stays
/// not ready, so the game runs silent.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice
{
    /// <summary>Frames per block the library asks for: about 21 ms at 48 kHz.</summary>
    public const int BlockFrames = 1024;

    // The callback is a plain native function pointer, so the mixer it feeds is found here.
    private static AudioMixer? s_mixer;

    private AudioStream _stream;
    private bool _streamLoaded;
    private bool _deviceOpen;

    public RaylibAudioDevice(int sampleRate = 48000)
    {
        SampleRate = sampleRate;
        QuietAlsa();
        RL.InitAudioDevice();
        _deviceOpen = RL.IsAudioDeviceReady();
        if (!_deviceOpen) Log.Info("звук: устройства нет, играю молча");
    }

    /// <summary>
    /// The sound library's probe of a machine without a sound card makes ALSA print some forty error
    /// lines to the console; the log's one line already says so. ALSA's error printer is replaced by
    /// one that prints nothing (the library is the one the sound library opens, shared by name).
    /// </summary>
    private static void QuietAlsa()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            snd_lib_error_set_handler(&AlsaSaysNothing);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [DllImport("libasound.so.2")]
    private static extern int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void> handler);

    // ALSA calls it with more (variadic) arguments, which the fixed ones here leave unread.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void AlsaSaysNothing(nint file, int line, nint function, int error, nint format) { }

    public bool IsReady => _deviceOpen;
    public int SampleRate { get; }

    public bool Start(AudioMixer mixer)
    {
        if (!_deviceOpen || _streamLoaded) return false;
        RL.SetAudioStreamBufferSizeDefault(BlockFrames);
        _stream = RL.LoadAudioStream((uint)SampleRate, 32, AudioMixer.Channels);
        // Attaching anything to a stream that failed to load takes the process down: check first.
        if (!RL.IsAudioStreamValid(_stream))
        {
            Log.Warn("звук: поток не открылся, играю молча");
            return false;
        }
        _streamLoaded = true;
        Volatile.Write(ref s_mixer, mixer);
        RL.SetAudioStreamCallback(_stream, &Fill);
        RL.PlayAudioStream(_stream);
        return true;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Fill(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, (int)frames * AudioMixer.Channels);
        AudioMixer? mixer = Volatile.Read(ref s_mixer);
        if (mixer is null) { output.Clear(); return; }
        try { mixer.Render(output); }
        catch { output.Clear(); } // an exception must not cross into native code
    }

    public void Dispose()
    {
        if (_streamLoaded)
        {
            RL.StopAudioStream(_stream);
            RL.UnloadAudioStream(_stream);
            _streamLoaded = false;
            Volatile.Write(ref s_mixer, null);
        }
        if (_deviceOpen)
        {
            RL.CloseAudioDevice();
            _deviceOpen = false;
        }
    }
}
