using System.Runtime.ExceptionServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Orvantis.Engine.Backend.Raylib;

/// <summary>
/// The sound device being opened on a thread of its own. The sound library probes the machine's
/// sound servers one after another, which takes some tens of milliseconds even when there is no
/// card; begun before the window, that time passes while the main thread opens the window (the two
/// share nothing in the library). <see cref="Take"/> waits for the device.
/// </summary>
public sealed class AudioOpening
{
    private readonly Thread _thread;
    private RaylibAudioDevice? _device;
    private ExceptionDispatchInfo? _failure;

    private AudioOpening(int sampleRate)
    {
        // The level is the library's one setting for both; set before either starts, the probe
        // stays as quiet as the window.
        RL.SetTraceLogLevel(TraceLogLevel.Error);
        _thread = new Thread(() =>
        {
            try { _device = new RaylibAudioDevice(sampleRate); }
            catch (Exception e) { _failure = ExceptionDispatchInfo.Capture(e); }
        })
        {
            IsBackground = true,
            Name = "sound device",
        };
        _thread.Start();
    }

    /// <summary>Starts opening the device and returns at once.</summary>
    public static AudioOpening Begin(int sampleRate = 48000) => new(sampleRate);

    /// <summary>The device, once open; a failure to open it is thrown here, as opening it in place would.</summary>
    public RaylibAudioDevice Take()
    {
        _thread.Join();
        _failure?.Throw();
        return _device!;
    }
}
