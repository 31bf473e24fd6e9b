using Orvantis.Client;
using Orvantis.Engine.App;
using Orvantis.Engine.Audio;
using Orvantis.Engine.Backend.Raylib;
using Orvantis.Engine.Storage;

namespace Orvantis.App;

public static class Program
{
    public static int Main(string[] args)
    {
        var app = new AppInfo(args);
        // Off the main thread while the window opens: the start's code, the client's tables, the font's first atlases.
        Клиент.StartPrepare(app, new PackagedResources());
        Log.OpenFile(app.LogFilePath);
        var prefs = new PreferenceStore(EngineHost.PreferencesPath(app));
        // The sound device opens on its own thread while the window opens on this one.
        var audioOpening = AudioOpening.Begin();
        using var backend = new RaylibBackend(new WindowOptions(1280, 800, "Орвантис", WindowMsaa(app, prefs),
            MsaaOnSoftware: Клиент.GfxQualityChosen(prefs)));
        // With no sound card this stays not ready and the game plays silent.
        using var audio = audioOpening.Take();
        var host = new EngineHost(backend, app: app);
        host.Audio = new AudioSystem(audio, host.Clock, audio.SampleRate);
        Boot.Старт(host);
        host.Run();
        return 0;
    }

    /// <summary>
    /// Antialiasing is fixed when the window is made, so the stored quality is read before it; window
    /// tests switch it off with ORVANTIS_MSAA=0. The window leaves it off on a software renderer
    /// unless the player chose the quality himself.
    /// </summary>
    private static int WindowMsaa(AppInfo app, PreferenceStore prefs)
    {
        if (Environment.GetEnvironmentVariable("ORVANTIS_MSAA") == "0") return 0;
        int samples = Клиент.GfxMsaaFor(Клиент.GfxQualityOf(prefs, Клиент.GfxPhoneOf(app)));
        return samples > 1 ? samples : 0;
    }
}
