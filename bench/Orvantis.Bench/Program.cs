using BenchmarkDotNet.Running;

namespace Orvantis.Bench;

public static class Program
{
    // dotnet run -c Release --project bench/Orvantis.Bench -- --filter '*'
    // dotnet run -c Release --project bench/Orvantis.Bench -- --startup 9   (start-up against a bare window, under a display)
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "--startup") return Startup.StartupTimer.Run(args);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
