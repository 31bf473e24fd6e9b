using BenchmarkDotNet.Running;

namespace Orvantis.Bench;

public static class Program
{
    // dotnet run -c Release --project bench/Orvantis.Bench -- --filter '*'
    // dotnet run -c Release --project bench/Orvantis.Bench -- --startup 9   (start-up against a bare window, under a display)
    // dotnet run -c Release --project bench/Orvantis.Bench -- --frames steady 20 200   (a loop of frames for a profiler)
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "--startup") return Startup.StartupTimer.Run(args);
        if (args.Length > 0 && args[0] == "--frames") return Client.FrameRun.Run(args);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
