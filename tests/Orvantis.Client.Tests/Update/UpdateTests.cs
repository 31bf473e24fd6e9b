using Orvantis.Client.Tests.Client;
using Xunit;

namespace Orvantis.Client.Tests.Update;

public class UpdateRuleTests
{
    /// <summary>
    /// Parts compare as numbers, so 1.10 beats 1.9 although it sorts lower as text, and a missing
    /// part counts as zero, so 1.2 equals 1.2.0. A part that is no number gives false on either
    /// side. 99999999999 is beyond a 32-bit integer and must still compare.
    /// </summary>
    [Theory]
    [InlineData("1.10", "1.9", true)]
    [InlineData("1.2", "1.2.0", false)]
    [InlineData("1.2.1", "1.2", true)]
    [InlineData("2", "1.99.99", true)]
    [InlineData("1.x", "1.0", false)]
    [InlineData("1.0", "1.x", false)]
    [InlineData("", "0.0.0", false)]
    [InlineData("", "", false)]
    [InlineData("0.1.1", "0.1.0", true)]
    [InlineData("0.0.9", "0.1.0", false)]
    [InlineData("99999999999", "1", true)]
    public void NewerComparesPartByPartAsWholeNumbers(string there, string here, bool newer) =>
        Assert.Equal(newer, Клиент.UpdateNewer(there, here));

    /// <summary>
    /// Null means refused, while an empty name is accepted and stays empty. Two dots in a row are
    /// refused even inside a name, as are slashes of both kinds, a query, a fragment, a space and a
    /// whole address.
    /// </summary>
    [Theory]
    [InlineData("orvantis_pilot.apk", "orvantis_pilot.apk")]
    [InlineData("pilot-1.4.2.apk", "pilot-1.4.2.apk")]
    [InlineData("", "")]
    [InlineData("../secret", null)]
    [InlineData("a..apk", null)]
    [InlineData("sub/x.apk", null)]
    [InlineData("sub\\x.apk", null)]
    [InlineData("x.apk?y=1", null)]
    [InlineData("x.apk#top", null)]
    [InlineData("x apk", null)]
    [InlineData("https://elsewhere.example/x.apk", null)]
    public void OnlyAPlainFileNameMakesAnAddress(string file, string? part) =>
        Assert.Equal(part, Клиент.UpdateFileAddress(file));

    /// <summary>
    /// The cases fix which state wins: no version means no button, a running download hides an
    /// earlier failure, and a failure replaces the offer. The share is rounded, not cut: 0.375 is
    /// 37.5 % and reads 38 %.
    /// </summary>
    [Theory]
    [InlineData("", false, 0f, "", null)]
    [InlineData("1.4.2", false, 0f, "", "обновить до 1.4.2")]
    [InlineData("1.4.2", true, 0.37f, "", "скачиваю 1.4.2: 37 %")]
    [InlineData("1.4.2", true, 0.375f, "не скачалось", "скачиваю 1.4.2: 38 %")]
    [InlineData("1.4.2", false, 1f, "не скачалось", "не скачалось — ещё раз")]
    [InlineData("1.4.2", false, 1f, "установщик не открылся", "установщик не открылся — ещё раз")]
    public void TheButtonSaysWhatTheUpdateIsDoing(string version, bool loading, float share, string failed, string? text)
    {
        using var o = new Offline();
        o.Client.updateVersion = version;
        o.Client.updateLoading = loading;
        o.Client.updateShare = share;
        o.Client.updateFailed = failed;
        Assert.Equal(text, o.Client.UpdateButtonText());
        // The same wording must also reach the screen, not just come back from the method.
        o.Host.Frames(1);
        if (text == null) Assert.DoesNotContain(o.Host.Backend.Texts, t => t.Contains("обновить") || t.Contains("скачиваю"));
        else Assert.Contains(text, o.Host.Backend.Texts);
    }

    [Fact]
    public void APressOnTheDesktopOpensTheAddressAndIsIgnoredWhileDownloading()
    {
        using var o = new Offline();
        var opened = new List<string>();
        // Recording the address in place of opening it keeps the test on the machine; true reports
        // success, so no error is raised.
        o.Client.ОткрытьАдрес = url => { opened.Add(url); return true; };
        o.Client.updateVersion = "1.4.2";
        o.Client.updateUrl = "http://127.0.0.1:9/game/static/app/x.apk";
        o.Host.Frames(1);
        var button = o.Host.Backend.Drawn.Single(d => d.Text == "обновить до 1.4.2").Bounds;
        // The press goes to the place the client reports, so the check below ties that place to
        // where the text was really drawn.
        var place = o.Client.UpdateButtonPlace();
        float x = place.Center.X, y = place.Center.Y;
        Assert.True(button.X >= place.X && button.XMax <= place.XMax, "the text sits on the button");

        o.Host.Click(x, y);
        Assert.Equal(["http://127.0.0.1:9/game/static/app/x.apk"], opened);
        Assert.False(o.Client.updateLoading);

        // Set by hand, because the desktop press above only opens the address and starts no
        // download.
        o.Client.updateLoading = true;
        o.Host.Click(x, y);
        Assert.Single(opened);
    }

    [Fact]
    public void AnAddressThatCannotBeOpenedSaysSoOnTheMessageLine()
    {
        // Signed out: a signed-in client of the closed port would put its refusals on the message line at any frame.
        using var o = new Offline();
        // A machine with no address opener, as Linux without a desktop.
        o.Client.ОткрытьАдрес = _ => false;
        o.Client.updateVersion = "1.4.2";
        o.Client.updateUrl = "http://127.0.0.1:9/game/static/app/x.zip";
        o.Host.Frames(1);
        var place = o.Client.UpdateButtonPlace();
        o.Host.Click(place.Center.X, place.Center.Y);
        // One more frame, so that the message set by the press is among the texts read below.
        o.Host.Frames(1);
        Assert.True(o.Client.СтрокаВидна);
        // The refusal must be an error, not a quiet message.
        Assert.False(o.Client.ошибкаТихо);
        Assert.Equal(Клиент.АДРЕС_НЕ_ОТКРЫЛСЯ + "http://127.0.0.1:9/game/static/app/x.zip", o.Client.ошибка);
        Assert.True(o.Host.Backend.Texts.Any(t => t.Contains(Клиент.АДРЕС_НЕ_ОТКРЫЛСЯ.TrimEnd())), string.Join(" | ", o.Host.Backend.Texts));
    }
}

/// <summary>An installer that records what it was asked and answers as told.</summary>
internal sealed class FakeInstaller(bool genuine, bool installFails = false) : IUpdateInstaller
{
    public List<string> Checked { get; } = [];
    public List<string> Installed { get; } = [];
    public bool FileExistedAtCheck { get; private set; }

    public bool Verify(string file, string appIdentifier)
    {
        Checked.Add(file);
        // Noted during the call, because a rejected package is deleted afterwards and its presence
        // could no longer be seen.
        FileExistedAtCheck = File.Exists(file);
        Assert.Equal("org.orvantis.pilot", appIdentifier);
        // The answer is the one given to the constructor; the file's contents are not looked at.
        return genuine;
    }

    public void Install(string file, string appIdentifier)
    {
        // Thrown before the file is recorded, so a failed installation leaves Installed empty.
        if (installFails) throw new InvalidOperationException("нет активности");
        Installed.Add(file);
    }
}

/// <summary>
/// The fixture is one server for the whole class, so offers and the request log carry over from
/// test to test.
/// </summary>
public class UpdateServerTests(StandInFixture f) : IClassFixture<StandInFixture>
{
    /// <summary>
    /// The values wrap at 256, so index 37 gives 259 and is stored as 3. Comparing the whole array
    /// shows up a download that was cut short.
    /// </summary>
    private static readonly byte[] Package = Enumerable.Range(0, 300_000).Select(i => (byte)(i * 7)).ToArray();

    [Fact]
    public void ANewerVersionOnTheServerShowsTheButtonWithTheFilesAddress()
    {
        f.Server.OfferApp("9999.1", "pilot-9999.apk");
        using var rig = new ClientRig(f);
        rig.Until(() => rig.Client.updateVersion.Length > 0);
        Assert.Equal("9999.1", rig.Client.updateVersion);
        Assert.Equal(f.Server.BaseAddress + "/static/app/pilot-9999.apk", rig.Client.updateUrl);
        rig.Host.Frames(1);
        Assert.Contains("обновить до 9999.1", rig.Host.Backend.Texts);
        // The log may hold requests of earlier tests, so the last one is read. Its t is a count of
        // 100-nanosecond ticks and must lie no more than five minutes back.
        var asked = f.Server.Requests.Last(r => r.Path.Contains("version.json"));
        // A fresh address every time, so no cache on the way answers it.
        Assert.True(long.Parse(asked.QueryValue("t")!) > DateTime.UtcNow.AddMinutes(-5).Ticks);
        Assert.False(rig.Client.updateLoading);
    }

    /// <summary>
    /// A refused file name voids the whole offer: 9999.1 is newer, yet the version stays empty
    /// along with the address.
    /// </summary>
    [Theory]
    [InlineData("0.0.1", "orvantis_pilot.apk")]
    [InlineData("9999.1", "../../accounts.json")]
    [InlineData("9999.1", "x.apk?evil=1")]
    public void AnOlderVersionOrAnUnsafeFileNameOffersNothing(string version, string file)
    {
        f.Server.OfferApp(version, file);
        using var rig = new ClientRig(f, signedIn: false);
        // Empty fields are also the starting state, so the check has to be run to its end before
        // they prove anything.
        var task = rig.Host.Engine.Steps.Start(rig.Client.CheckUpdate);
        rig.Until(() => task.IsCompleted);
        Assert.Equal("", rig.Client.updateVersion);
        Assert.Equal("", rig.Client.updateUrl);
    }

    [Fact]
    public void WithoutAFileTheAddressEndsWithTheFolder()
    {
        // Without a file name the version is still offered, and the address stops after the
        // folder's slash.
        f.Server.OfferApp("9999.1", file: null);
        using var rig = new ClientRig(f, signedIn: false);
        rig.Run(rig.Client.CheckUpdate);
        Assert.Equal(f.Server.BaseAddress + "/static/app/", rig.Client.updateUrl);
    }

    [Fact]
    public void TheUpdateOptionOnADesktopStartsNothingByItself()
    {
        f.Server.OfferApp("9999.1", "orvantis_pilot.apk", Package);
        using var rig = new ClientRig(f, args: ["-обновить"]);
        rig.Until(() => rig.Client.updateVersion.Length > 0);
        // Thirty frames give a download the chance to start before its absence is checked.
        rig.Host.Frames(30);
        Assert.False(rig.Client.updateLoading);
        Assert.False(File.Exists(Path.Combine(rig.Host.Engine.App.DataFolder, "update", "orvantis_pilot.apk")));
    }

    /// <summary>
    /// Puts the client in the state a successful check would leave, without running one, and swaps
    /// in the given installer. The caller owns the rig and must dispose of it.
    /// </summary>
    private ClientRig Downloading(FakeInstaller installer, string file = "orvantis_pilot.apk")
    {
        var rig = new ClientRig(f, signedIn: false);
        rig.Client.updateInstaller = installer;
        rig.Client.updateVersion = "9999.1";
        rig.Client.updateUrl = f.Server.BaseAddress + "/static/app/" + file;
        return rig;
    }

    /// <summary>
    /// Where the downloaded package is expected. The missing-package test uses only the folder
    /// part.
    /// </summary>
    private static string Target(ClientRig rig) => Path.Combine(rig.Host.Engine.App.DataFolder, "update", "orvantis_pilot.apk");

    [Fact]
    public void AGenuinePackageIsDownloadedWholeAndHandedToTheInstaller()
    {
        f.Server.OfferApp("9999.1", "orvantis_pilot.apk", Package);
        var installer = new FakeInstaller(genuine: true);
        using var rig = Downloading(installer);
        rig.Run(rig.Client.UpdateDownload);
        Assert.Equal([Target(rig)], installer.Installed);
        // The package is still on disk after the hand-over, byte for byte as the server gave it.
        Assert.Equal(Package, File.ReadAllBytes(Target(rig)));
        Assert.Equal("", rig.Client.updateFailed);
        Assert.False(rig.Client.updateLoading);
        rig.Host.Frames(1);
        // Success leaves the version set, so the button goes back to its offer.
        Assert.Contains("обновить до 9999.1", rig.Host.Backend.Texts);
    }

    [Fact]
    public void APackageThatFailsTheCheckIsNeverInstalledAndIsDeleted()
    {
        f.Server.OfferApp("9999.1", "orvantis_pilot.apk", Package);
        var installer = new FakeInstaller(genuine: false);
        using var rig = Downloading(installer);
        rig.Run(rig.Client.UpdateDownload);
        // The package was on disk when it was checked, so its absence below means it was deleted,
        // not that it never arrived.
        Assert.True(installer.FileExistedAtCheck);
        Assert.Empty(installer.Installed);
        Assert.False(File.Exists(Target(rig)));
        // The whole folder is looked at, so a leftover under another name fails the test too.
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(Target(rig))!));
        Assert.Equal("не скачалось", rig.Client.updateFailed);
        rig.Host.Frames(1);
        Assert.Contains("не скачалось — ещё раз", rig.Host.Backend.Texts);
    }

    [Fact]
    public void AMissingPackageFailsWithoutAnyFileLeft()
    {
        var installer = new FakeInstaller(genuine: true);
        using var rig = Downloading(installer, "no-such.apk");
        rig.Run(rig.Client.UpdateDownload);
        // The download failed before there was anything to check, so Verify was not reached.
        Assert.Empty(installer.Checked);
        Assert.Equal("не скачалось", rig.Client.updateFailed);
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(Target(rig))!));
    }

    [Fact]
    public void AnInstallerThatWillNotOpenIsReportedOnTheButton()
    {
        f.Server.OfferApp("9999.1", "orvantis_pilot.apk", Package);
        var installer = new FakeInstaller(genuine: true, installFails: true);
        using var rig = Downloading(installer);
        rig.Run(rig.Client.UpdateDownload);
        // The package itself arrived and passed, so the message names the installer and not the
        // download.
        Assert.Equal("установщик не открылся", rig.Client.updateFailed);
        Assert.Equal("установщик не открылся — ещё раз", rig.Client.UpdateButtonText());
    }
}
