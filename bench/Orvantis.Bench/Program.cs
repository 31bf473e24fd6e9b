using BenchmarkDotNet.Running;

namespace Orvantis.Bench;

public static class Program
{
    // dotnet run -c Release --project bench/Orvantis.Bench -- --filter '*'
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
