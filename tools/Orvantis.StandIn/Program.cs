namespace Orvantis.StandIn;

public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        int port = 8896;
        foreach (string a in args)
            if (a.StartsWith("--port=", StringComparison.Ordinal) && int.TryParse(a.AsSpan(7), out int p)) port = p;
        await using var server = await StandInServer.StartAsync(port);
        Console.WriteLine($"stand-in server at {server.BaseAddress}");
        var done = new TaskCompletionSource();
        Console.CancelKeyPress += (_, e) => { e.Cancel = true; done.TrySetResult(); };
        AppDomain.CurrentDomain.ProcessExit += (_, _) => done.TrySetResult();
        await done.Task;
        return 0;
    }
}
