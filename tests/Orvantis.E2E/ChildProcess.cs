using System.Diagnostics;

namespace Orvantis.E2E;

/// <summary>Starts the project's programs as child processes on the virtual display.</summary>
public static class ChildProcess
{
    public static string RepoRoot { get; } = FindRoot();

    /// <summary>The built program of a project, in the configuration these tests were built with.</summary>
    public static string Program(string projectDir, string assembly)
    {
        string config = AppContext.BaseDirectory.Contains($"{Path.DirectorySeparatorChar}Release{Path.DirectorySeparatorChar}") ? "Release" : "Debug";
        string path = Path.Combine(RepoRoot, projectDir, "bin", config, "net10.0", assembly + ".dll");
        if (!File.Exists(path)) throw new FileNotFoundException($"build {projectDir} first", path);
        return path;
    }

    public sealed record Result(int ExitCode, string Output);

    /// <summary>Runs a program to its end (killed after <paramref name="seconds"/>), with MSAA off.</summary>
    public static Task<Result> RunAsync(string dll, IEnumerable<string> args, double seconds = 90, IDictionary<string, string>? env = null) =>
        RunAsync(StartInfo(dll, args, env), seconds);

    /// <summary>Runs any program to its end (killed after <paramref name="seconds"/>), its output and errors as one text.</summary>
    public static async Task<Result> RunAsync(ProcessStartInfo psi, double seconds)
    {
        psi.RedirectStandardOutput = psi.RedirectStandardError = true;
        using var p = Process.Start(psi)!;
        var output = new System.Text.StringBuilder();
        p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(seconds));
        try
        {
            await p.WaitForExitAsync(cts.Token);
        }
        catch (OperationCanceledException)
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{Path.GetFileName(psi.ArgumentList.FirstOrDefault() ?? psi.FileName)} did not finish in {seconds} s:\n{output}");
        }
        lock (output) return new Result(p.ExitCode, output.ToString());
    }

    /// <summary>A program left running; the test ends it.</summary>
    public sealed class Running : IDisposable
    {
        private readonly System.Text.StringBuilder _output = new();

        internal Running(Process p)
        {
            Process = p;
            p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (_output) _output.AppendLine(e.Data); };
            p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (_output) _output.AppendLine(e.Data); };
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
        }

        public Process Process { get; }

        public string Output { get { lock (_output) return _output.ToString(); } }

        public void Dispose()
        {
            if (!Process.HasExited) Process.Kill(entireProcessTree: true);
            Process.WaitForExit(10_000);
            Process.Dispose();
        }
    }

    /// <summary>Starts a program and leaves it running (MSAA off).</summary>
    public static Running Start(string dll, IEnumerable<string> args, IDictionary<string, string>? env = null)
    {
        return new Running(Process.Start(StartInfo(dll, args, env))!);
    }

    /// <summary>A built program under dotnet on the display, MSAA off, its output read by the caller.</summary>
    private static ProcessStartInfo StartInfo(string dll, IEnumerable<string> args, IDictionary<string, string>? env)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            throw new InvalidOperationException("window tests need a display: run them under xvfb-run (./test.sh does)");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(dll);
        foreach (string a in args) psi.ArgumentList.Add(a);
        psi.Environment["ORVANTIS_MSAA"] = "0";
        if (env != null) foreach (var (k, v) in env) psi.Environment[k] = v;
        return psi;
    }

    private static string FindRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Orvantis.sln"))) return d.FullName;
        throw new DirectoryNotFoundException("Orvantis.sln not found above " + AppContext.BaseDirectory);
    }
}
