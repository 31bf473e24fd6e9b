/*
 * Checks the facts AppInfo reports from its arguments and data folder, its quit flag, and
 * OpenUrl's refusal of unsuitable addresses. The test class holds a temporary folder, so nothing
 * is written to the user's own data.
 */
using Orvantis.Engine.App;

namespace Orvantis.Engine.Tests;

public class AppInfoTests : IDisposable
{
    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void Facts_of_the_application()
    {
        string data = Path.Combine(_dir.Path, "data", "deeper");
        var app = new AppInfo(["-pid=7", "-phone"], data);

        // AppInfo puts an entry of its own in front, so the given arguments begin at index 1.
        Assert.Equal(["-pid=7", "-phone"], app.Args.Skip(1));
        Assert.False(string.IsNullOrEmpty(app.Args[0]));
        Assert.Equal("org.orvantis.pilot", app.Identifier);
        Assert.Equal(OperatingSystem.IsWindows() ? AppPlatform.WindowsDesktop : AppPlatform.LinuxDesktop, app.Platform);
        Assert.False(app.IsMobilePlatform); // "-phone" is the client's business, not the platform's
        Assert.DoesNotContain('+', app.Version);
        // Must come before DataFolder is read: the constructor leaves the folder uncreated, and
        // reading the property creates it, missing parents included.
        Assert.False(Directory.Exists(data));
        Assert.Equal(data, app.DataFolder);
        Assert.True(Directory.Exists(data));
        Assert.Equal(Path.Combine(data, "orvantis.log"), app.LogFilePath);

        Assert.False(app.QuitRequested);
        app.Quit();
        Assert.True(app.QuitRequested);
    }

    [Theory]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.org/x")]
    [InlineData("не адрес")]
    [InlineData("")]
    public void Addresses_of_other_schemes_are_refused_with_a_warning(string url)
    {
        // Opened before the call, because a refusal shows both as false and as a logged warning.
        using var log = new LogCapture();
        Assert.False(new AppInfo([], _dir.Path).OpenUrl(url));
        Assert.Contains(log.Lines, l => l.StartsWith("warn address not opened: scheme"));
    }
}
