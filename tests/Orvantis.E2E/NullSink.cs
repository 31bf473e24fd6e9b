using System.Diagnostics;

namespace Orvantis.E2E;

/// <summary>
/// A private sound server with one null sink, and a recording of that sink's monitor: a real sound
/// device for the client, without a sound card. The test starts and stops both.
/// </summary>
public sealed class NullSink : IDisposable
{
    public const int RecordRate = 16000;

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "orvantis-pulse-" + Guid.NewGuid().ToString("N"));
    private readonly Process _server;
    private Process? _recorder;
    private readonly MemoryStream _pcm = new();
    private Task? _reading;
    private readonly Stopwatch _clock = new();

    public NullSink()
    {
        Directory.CreateDirectory(_dir);
        var psi = Tool("pulseaudio", "-n", "--daemonize=no", "--exit-idle-time=-1", "--use-pid-file=no", "--disallow-exit",
            "--load=module-null-sink sink_name=rec rate=48000",
            $"--load=module-native-protocol-unix socket={Socket} auth-anonymous=1");
        _server = Start(psi);
        var until = DateTime.UtcNow.AddSeconds(15);
        while (!SinkReady())
        {
            if (_server.HasExited || DateTime.UtcNow > until)
                throw new InvalidOperationException("the sound server did not start: is pulseaudio installed (scripts/install-deps.sh)?");
            Thread.Sleep(100);
        }
    }

    public string Socket => Path.Combine(_dir, "native");

    /// <summary>What a client needs to play on this sink.</summary>
    public Dictionary<string, string> Env => new()
    {
        ["PULSE_SERVER"] = "unix:" + Socket,
        ["PULSE_SINK"] = "rec",
        ["HOME"] = _dir,
        ["XDG_RUNTIME_DIR"] = _dir,
    };

    /// <summary>Seconds on the test's clock, which started with the recorder.</summary>
    public double Seconds => _clock.Elapsed.TotalSeconds;

    /// <summary>
    /// When, on the test's clock, the recording's first sample was taken: the recorder takes a moment to
    /// start, so this is found at the end as the stop time less the length recorded (the capture has no gaps).
    /// </summary>
    public double RecordingStart { get; private set; }

    private long _bytes;

    /// <summary>Starts recording and returns once samples arrive.</summary>
    public async Task RecordAsync()
    {
        _recorder = Start(Tool("parec", "-d", "rec.monitor", "--format=s16le", $"--rate={RecordRate}", "--channels=1", "--raw",
            "--latency-msec=20"));
        _clock.Start();
        _reading = Task.Run(async () =>
        {
            var stream = _recorder.StandardOutput.BaseStream;
            var buf = new byte[8192];
            int n;
            while ((n = await stream.ReadAsync(buf)) > 0)
            {
                lock (_pcm) _pcm.Write(buf, 0, n);
                Interlocked.Add(ref _bytes, n);
            }
        });
        var until = DateTime.UtcNow.AddSeconds(15);
        while (Interlocked.Read(ref _bytes) == 0)
        {
            if (_recorder.HasExited || DateTime.UtcNow > until) throw new InvalidOperationException("the recorder gives no samples");
            await Task.Delay(20);
        }
    }

    /// <summary>Stops the recording and gives its samples.</summary>
    public async Task<float[]> StopAsync()
    {
        double stopAt = Seconds;
        if (_recorder is { HasExited: false }) _recorder.Kill();
        if (_reading != null) await _reading.WaitAsync(TimeSpan.FromSeconds(10));
        byte[] b;
        lock (_pcm) b = _pcm.ToArray();
        RecordingStart = stopAt - b.Length / 2 / (double)RecordRate;
        var s = new float[b.Length / 2];
        for (int i = 0; i < s.Length; i++) s[i] = BitConverter.ToInt16(b, i * 2) / 32768f;
        return s;
    }

    private bool SinkReady()
    {
        using var p = Start(Tool("pactl", "list", "short", "sinks"));
        string text = p.StandardOutput.ReadToEnd();
        p.WaitForExit(5000);
        return p.ExitCode == 0 && text.Contains("rec");
    }

    private ProcessStartInfo Tool(string file, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var (k, v) in Env) psi.Environment[k] = v;
        return psi;
    }

    private static Process Start(ProcessStartInfo psi)
    {
        try
        {
            var p = Process.Start(psi)!;
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            return p;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new InvalidOperationException($"{psi.FileName} is missing (scripts/install-deps.sh installs it): {e.Message}");
        }
    }

    public void Dispose()
    {
        foreach (var p in new[] { _recorder, _server })
        {
            if (p == null) continue;
            try { if (!p.HasExited) p.Kill(); p.WaitForExit(5000); }
            catch (InvalidOperationException) { }
            p.Dispose();
        }
        try { Directory.Delete(_dir, true); }
        catch (IOException) { }
    }
}
