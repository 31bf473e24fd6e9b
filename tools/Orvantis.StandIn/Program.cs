namespace Orvantis.StandIn;

public static class Program
{
    // --port=N (default 8896), --data=FOLDER (default $XDG_DATA_HOME/orvantis-standin)
    public static async Task<int> Main(string[] args)
    {
        var options = new StandInOptions { Port = 8896 };
        foreach (string a in args)
        {
            if (a.StartsWith("--port=", StringComparison.Ordinal) && int.TryParse(a.AsSpan(7), out int p)) options.Port = p;
            else if (a.StartsWith("--data=", StringComparison.Ordinal) && a.Length > 7) options.DataFolder = Path.GetFullPath(a[7..]);
        }
        await using var server = await StandInServer.StartAsync(options);
        Console.WriteLine($"stand-in server at {server.BaseAddress} (data: {server.DataFolder})");
        var done = new TaskCompletionSource();
        Console.CancelKeyPress += (_, e) => { e.Cancel = true; done.TrySetResult(); };
        AppDomain.CurrentDomain.ProcessExit += (_, _) => done.TrySetResult();
        await done.Task;
        return 0;
    }
}
