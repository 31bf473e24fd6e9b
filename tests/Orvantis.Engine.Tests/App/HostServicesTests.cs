/*
 * Checks that preferences outlive a host that shares its data folder with the next one, and that
 * App.Quit shows in the engine's QuitRequested.
 */
using Orvantis.Engine.App;

namespace Orvantis.Engine.Tests.App;

public class HostServicesTests
{
    [Fact]
    public void PreferencesWrittenDuringPlaySurviveAQuitAndRestart()
    {
        string data = Path.Combine(Path.GetTempPath(), "orvantis-host-" + Guid.NewGuid().ToString("N"));
        try
        {
            // This block disposes the first host before the second opens the folder, so the value
            // has to come from disk.
            using (var first = new HeadlessHost(dataFolder: data))
            {
                first.Engine.Prefs.SetFloat("окно_связь_x", 120.5f);
                first.Frames(2);
            }
            using var second = new HeadlessHost(dataFolder: data);
            Assert.Equal(120.5f, second.Engine.Prefs.GetFloat("окно_связь_x", -1));
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }

    [Fact]
    public void AppQuitEndsTheLoop()
    {
        using var host = new HeadlessHost();
        host.Engine.App.Quit();
        Assert.True(host.Engine.QuitRequested);
    }
}
