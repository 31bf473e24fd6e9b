/*
 * Checks when the version button turns gold and how the patch notes are drawn. Start stores a
 * last-seen version and waits until the client knows the server's version; Read opens the window
 * and waits for a new set of notes. The tests then compare the style that WhatsNewStyle returns,
 * the stored version and the drawn entries.
 */
using Orvantis.Client.Tests.Book;
using Orvantis.Client.Tests.Client;
using Orvantis.Engine.Gui;
using Xunit;

namespace Orvantis.Client.Tests.Support;

/// <summary>The patch notes and the gold of the version button, against the stand-in's version and change log.</summary>
public class WhatsNewTests : IClassFixture<StandInFixture>
{
    private readonly StandInFixture _f;

    public WhatsNewTests(StandInFixture f) => _f = f;

    /// <summary>
    /// WhatsNewStyle hands back this very object when there is nothing new, so the tests compare
    /// references rather than colours.
    /// </summary>
    private static readonly GuiStyle Plain = new();

    private static PanelKit Start(StandInFixture f, string seen)
    {
        var kit = new PanelKit(f, "whats_new");
        kit.Client.Host.Prefs.SetString(Клиент.WHATS_NEW_SEEN, seen);
        kit.Rig.Until(() => kit.Client.gameVersion != null);
        return kit;
    }

    /// <summary>
    /// A prepared answer must be queued before the window is shown, since showing it sends the
    /// request. The wait compares references so that notes already held are not taken for the new
    /// ones, and the last frame lets the window draw them.
    /// </summary>
    private static void Read(PanelKit kit, string? answer = null)
    {
        if (answer != null) kit.Server.Faults.AnswerNext("patchnotes", answer);
        var before = kit.Client.whatsNew;
        kit.Place(520, 900);
        kit.Client.ShowUiWindow("whats_new", true);
        kit.Rig.Until(() => kit.Client.whatsNew != null && !ReferenceEquals(kit.Client.whatsNew, before));
        kit.Rig.Host.Frames(1);
    }

    [Fact]
    public void GoldUntilReadThenPlainAndTheMalformedLineDoesNotStopTheRest()
    {
        using var kit = Start(_f, "0.9.1");
        var c = kit.Client;
        Assert.Equal("0.9.4", c.gameVersion);
        var gold = c.WhatsNewStyle(Plain);
        Assert.NotSame(Plain, gold);
        Assert.Equal(Клиент.WHATS_NEW_GOLD, gold.Normal.TextColor);
        Assert.Equal(Клиент.WHATS_NEW_GOLD, gold.Hover.TextColor);

        Read(kit);
        Assert.Same(Plain, c.WhatsNewStyle(Plain));
        Assert.Equal("0.9.4", c.Host.Prefs.GetString(Клиент.WHATS_NEW_SEEN, ""));
        Assert.Equal("Что нового   <size=11><color=#8fa6c4>v0.9.4</color></size>", kit.Window.title!.Value);
        var entries = kit.Shown();
        Assert.Equal(3, entries.Count);
        // An entry line that is an object instead of text is shown as its raw JSON, and the line
        // after it still follows.
        Assert.Contains("•  {\"текст\":\"сломанная строка\"}\n•  рынок: история цен\n", entries[1]);
        Assert.StartsWith("<size=13><b><color=#e6eefb>v0.9.3</color></b> <color=#6f8db0>· 12.12.2026</color></size>\n•  обзор", entries[1]);
    }

    /// <summary>
    /// The two versions are compared at the time of the call, so a changed gameVersion turns the
    /// button gold without opening the window.
    /// </summary>
    [Fact]
    public void PlainWhenTheSeenVersionIsTheServersAndGoldWhenItChanges()
    {
        using var kit = Start(_f, "0.9.4");
        var c = kit.Client;
        Assert.Same(Plain, c.WhatsNewStyle(Plain));
        c.gameVersion = "0.9.5";
        Assert.NotSame(Plain, c.WhatsNewStyle(Plain));
    }

    [Fact]
    public void NotesWithoutAVersionShowButLeaveTheButtonGoldAndNoAnswerKeepsThem()
    {
        using var kit = Start(_f, "");
        var c = kit.Client;
        // Only the entry names a version here, not the answer itself. The title therefore gets no
        // version and nothing is stored as seen, which keeps the button gold.
        Read(kit, "{\"entries\": [{\"версия\": \"0.9.4\", \"дата\": \"сегодня\", \"строки\": [\"одна\", 5, [1, 2]]}]}");
        Assert.NotSame(Plain, c.WhatsNewStyle(Plain));
        Assert.Equal("", c.Host.Prefs.GetString(Клиент.WHATS_NEW_SEEN, ""));
        Assert.Equal("Что нового", kit.Window.title!.Value);
        Assert.EndsWith("•  одна\n•  5\n•  [1,2]\n", Assert.Single(kit.Shown()));

        var shown = c.whatsNew;
        kit.Server.Faults.FailNext(500, 1, "patchnotes");
        int mark = kit.Mark;
        c.ShowUiWindow("whats_new", true);
        // Read cannot be used here, because it waits for notes that a failed request never brings.
        // The test waits until the request has arrived, then gives the client a few frames to
        // handle the failure.
        kit.Rig.Until(() => kit.Asked(mark, "patchnotes").Count == 1);
        kit.Rig.Host.Frames(5);
        Assert.Same(shown, c.whatsNew);
        Assert.Single(kit.Shown());
    }
}
