using System.Diagnostics;
using Xunit;

namespace Orvantis.E2E;

/// <summary>What the client window tests share: waiting on the client, running a tool, keeping the pictures.</summary>
public static class WindowTestKit
{
    /// <summary>Waits until <paramref name="done"/> holds; a timeout fails with what the client said.</summary>
    public static async Task Until(Func<bool> done, double seconds, ChildProcess.Running client)
    {
        var sw = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(sw.Elapsed.TotalSeconds < seconds, "timed out; client said:\n" + client.Output);
            await Task.Delay(100);
        }
    }

    /// <summary>Runs a program to its end and gives its output; a failure fails the test.</summary>
    public static async Task<string> Run(string program, params string[] args)
    {
        var psi = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        string output = await p.StandardOutput.ReadToEndAsync();
        string err = await p.StandardError.ReadToEndAsync();
        await p.WaitForExitAsync();
        Assert.True(p.ExitCode == 0, $"{program} {string.Join(' ', args)}: {err}");
        return output;
    }

    /// <summary>With ORVANTIS_KEEP_SHOTS set, the pictures are copied there, named with a prefix, to be looked at.</summary>
    public static void Keep(string folder, string prefix)
    {
        string? keep = Environment.GetEnvironmentVariable("ORVANTIS_KEEP_SHOTS");
        if (string.IsNullOrEmpty(keep)) return;
        Directory.CreateDirectory(keep);
        foreach (string f in Directory.GetFiles(folder)) File.Copy(f, Path.Combine(keep, prefix + Path.GetFileName(f)), true);
    }
}
