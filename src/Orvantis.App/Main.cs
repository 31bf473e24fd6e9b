using Orvantis.Engine.App;
using Orvantis.Engine.Backend.Raylib;

namespace Orvantis.App;

public static class Program
{
    public static int Main(string[] args)
    {
        // Window tests switch antialiasing off: the software renderer pays about fifteen times for it.
        int msaa = Environment.GetEnvironmentVariable("ORVANTIS_MSAA") == "0" ? 0 : 4;
        var app = new AppInfo(args);
        Log.OpenFile(app.LogFilePath);
        using var backend = new RaylibBackend(new WindowOptions(1280, 800, "Орвантис", msaa));
        var host = new EngineHost(backend, app: app);
        Boot.Старт(host);
        host.Run();
        return 0;
    }
}
