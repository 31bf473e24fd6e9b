using Orvantis.Client;
using Orvantis.Engine.App;
using Orvantis.Engine.Backend.Raylib;

namespace Orvantis.E2E.Shared;

/// <summary>The real client in a 1280 × 800 window, signed in like the application, with a demo's watcher beside it.</summary>
internal static class ClientDemo
{
    /// <summary>Runs the client until its window closes; the watcher gets the client and the launch options.</summary>
    public static int Run(string[] args, Func<Клиент, IReadOnlyList<string>, Behaviour> watcher)
    {
        var app = new AppInfo(args);
        Log.OpenFile(app.LogFilePath);
        int msaa = Environment.GetEnvironmentVariable("ORVANTIS_MSAA") == "0" ? 0 : 4;
        using var backend = new RaylibBackend(new WindowOptions(1280, 800, "Орвантис", msaa));
        var host = new EngineHost(backend, app: app);
        var client = host.Add(new Клиент());
        host.Add(watcher(client, app.Args));
        host.Run();
        return 0;
    }
}
