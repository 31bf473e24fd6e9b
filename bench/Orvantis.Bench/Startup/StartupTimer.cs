using System.Diagnostics;
using Orvantis.Client;
using Orvantis.Engine.App;
using Orvantis.Engine.Audio;
using Orvantis.Engine.Backend.Raylib;
using Orvantis.Engine.Media;

namespace Orvantis.Bench.Startup;

/// <summary>
/// Start to the first presented frame, the client's against a bare raylib window opened by the same
/// program: each a process of its own, run in turn so that the machine's load falls on both alike,
/// timed from the process start to its exit after that frame. Under a display:
/// ORVANTIS_MSAA=0 xvfb-run -a dotnet Orvantis.Bench.dll --startup 9
/// </summary>
public static class StartupTimer
{
    public static int Run(string[] args)
    {
        string what = args.Length > 1 ? args[1] : "9";
        if (what == "bare") return Bare();
        if (what == "client") return Client();
        int runs = int.TryParse(what, out int n) && n > 0 ? n : 9;
        var bare = new List<double>();
        var client = new List<double>();
        for (int i = 0; i < runs; i++)
        {
            bare.Add(Time("bare"));
            client.Add(Time("client"));
        }
        double b = Median(bare), c = Median(client);
        Console.WriteLine($"bare window: median {b:0.000} s of {Seconds(bare)}");
        Console.WriteLine($"client:      median {c:0.000} s of {Seconds(client)}");
        Console.WriteLine($"ratio: {c / b:0.00}");
        return 0;
    }

    private static double Time(string which)
    {
        var self = Environment.ProcessPath!;
        var start = new ProcessStartInfo(self) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // Run as "dotnet Orvantis.Bench.dll", the host is the process and the assembly its first argument.
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") start.ArgumentList.Add(typeof(StartupTimer).Assembly.Location);
        start.ArgumentList.Add("--startup");
        start.ArgumentList.Add(which);
        var clock = Stopwatch.StartNew();
        using var p = Process.Start(start)!;
        p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{which} ended with {p.ExitCode}");
        return clock.Elapsed.TotalSeconds;
    }

    private static int Bare()
    {
        using var backend = new RaylibBackend(new WindowOptions(1280, 800, "bare", MsaaSamples: 0));
        backend.BeginFrame(Color.Black);
        backend.Present();
        return 0;
    }

    /// <summary>What the application does before its first frame, and that frame.</summary>
    private static int Client()
    {
        var app = new AppInfo([]);
        Клиент.StartPrepare(app, new Orvantis.Engine.Storage.PackagedResources());
        var audioOpening = AudioOpening.Begin();
        using var backend = new RaylibBackend(new WindowOptions(1280, 800, "Орвантис", MsaaSamples: 0));
        using var audio = audioOpening.Take();
        var host = new EngineHost(backend, app: app);
        host.Audio = new AudioSystem(audio, host.Clock, audio.SampleRate);
        host.Add(new Клиент());
        host.RunFrame();
        return 0;
    }

    private static double Median(List<double> v)
    {
        var s = v.Order().ToList();
        return s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
    }

    private static string Seconds(List<double> v) => string.Join(", ", v.Select(x => x.ToString("0.000")));
}
