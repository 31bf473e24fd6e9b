using System.Text.Json.Nodes;
using Orvantis.Client.Tests.Book;
using Orvantis.Client.Tests.Client;
using Orvantis.Client.Tests.Support;
using Orvantis.Engine.Json;
using Xunit;

namespace Orvantis.Client.Tests.Social;

/// <summary>The fleet's history texts, its tab against the stand-in, the notices, the overview tab and local times.</summary>
public class FleetHistoryTests : IClassFixture<StandInFixture>
{
    private readonly StandInFixture _f;

    public FleetHistoryTests(StandInFixture f) => _f = f;

    /// <summary>
    /// Deliberately partial: the "wing" scope, the "новый" signal and the "wing_commander" role are
    /// missing, so the cases below also show what is printed when a name is not found.
    /// </summary>
    private const string Rules = """
        {"words":{"window":"флот","tab":"флот"},"roles":{"squad_member":"пилот"},
         "broadcasts":{"warp_to":{"name":"варп к"},"need_shield":{"name":"нужен щит"}},"scopes":{"fleet":"всему флоту"}}
        """;

    private const string Fleet = """{"wings":[{"id":1,"name":"Альфа","squads":[{"id":2,"name":"Щит"}]}]}""";

    /// <summary>
    /// An unknown scope or signal prints nothing, while an unknown role prints its raw key. When
    /// both flags are set, being in warp wins over being docked. Wing 1 is found whether it comes
    /// as a number or as text. The grey part stays even when empty. An entry with an unknown "what"
    /// gives only the name, and a "&lt;" inside a name is broken up with a tag pair so that it
    /// cannot start markup of its own.
    /// </summary>
    [Theory]
    [InlineData("""{"kind":"broadcast","what":"warp_to","by_name":"Кречет","label":"Пояс","scope":"fleet"}""",
        "<b>Кречет</b>: варп к — <b>Пояс</b> <color=#8fa6c4> · всему флоту</color>")]
    [InlineData("""{"kind":"broadcast","what":"warp_to","by_name":"Кречет","label":"Пояс","scope":"wing"}""",
        "<b>Кречет</b>: варп к — <b>Пояс</b> <color=#8fa6c4></color>")]
    [InlineData("""{"kind":"broadcast","what":"need_shield","by_name":"Борей","hull":"Сокол","docked":true,"point":"Верфь","scope":"fleet"}""",
        "<b>Борей</b>: нужен щит <color=#8fa6c4>(Сокол) — в доке · Верфь · всему флоту</color>")]
    [InlineData("""{"kind":"broadcast","what":"новый","by_name":"Борей","in_warp":true,"docked":true}""",
        "<b>Борей</b>:  <color=#8fa6c4>— в варпе</color>")]
    [InlineData("""{"what":"joined","name":"Тайга","role":"squad_member","wing":"1","squad":2}""",
        "<b>Тайга</b> вступил во флот <color=#8fa6c4>— пилот, Альфа · Щит</color>")]
    [InlineData("""{"what":"seat","name":"Тайга","role":"wing_commander","wing":1}""",
        "<b>Тайга</b> переставлен <color=#8fa6c4>— wing_commander, Альфа</color>")]
    [InlineData("""{"what":"seat","name":"Тайга","role":"squad_member","by_name":"Кречет"}""",
        "<b>Тайга</b> переставлен <color=#8fa6c4>— пилот (переставил Кречет)</color>")]
    [InlineData("""{"what":"kicked","name":"Тайга"}""", "<b>Тайга</b> исключён из флота <color=#8fa6c4></color>")]
    [InlineData("""{"what":"kicked","name":"Тайга","by_name":"Кречет"}""", "<b>Тайга</b> исключён из флота <color=#8fa6c4>(исключил Кречет)</color>")]
    [InlineData("""{"what":"улетел","name":"<size=99>Тайга"}""", "<b><<b></b>size=99>Тайга</b>")]
    public void HistoryEntriesReadInWords(string entry, string text)
    {
        var c = new Клиент();
        c.срез = new JsonObject { ["rules"] = new JsonObject { ["fleet"] = JsonText.Parse(Rules) } };
        Assert.Equal(text, c.FleetHistoryText(JsonText.Parse(Fleet), JsonText.Parse(entry)!));
    }

    /// <summary>
    /// 1767000000 is 09:20 UTC and so 12:20 in Moscow; the fraction does not move the minute. Text,
    /// null and numbers beyond the range of dates give null, not an exception.
    /// </summary>
    [Theory]
    [InlineData("1767000000", "Europe/Moscow", "12:20")]
    [InlineData("1767000000.9", "UTC", "09:20")]
    [InlineData("\"вчера\"", "UTC", null)]
    [InlineData("1e300", "UTC", null)]
    [InlineData("-1e20", "UTC", null)]
    [InlineData("null", "UTC", null)]
    public void UnixTimesShowInTheLocalZoneAndBadOnesShowNone(string at, string zone, string? shown)
    {
        var c = new Клиент { localZone = TimeZoneInfo.FindSystemTimeZoneById(zone) };
        Assert.Equal(shown, c.LocalTimeOf(JsonNode.Parse(at))?.ToString("HH:mm", System.Globalization.CultureInfo.InvariantCulture));
    }

    [Fact]
    public void TheTabAsksOnlyWhenTheNewestEntryMovedAndItsFiltersSortTheEntries()
    {
        using var kit = new PanelKit(_f, "fleet");
        var c = kit.Client;
        kit.Place(700, 1380);
        _f.Server.World.CreateFleet(_f.Pid);
        kit.Rig.Until(() => c.FleetView != null);
        // Chosen before the window opens, so the first thing it shows is the history and its fetch
        // falls after the mark.
        c.fleetTab = "history";
        int mark = kit.Mark;
        c.ShowUiWindow("fleet", true);
        kit.Rig.Until(() => c.fleetHistoryGot == 1 && kit.Shown().Any(t => t.Contains("вступил во флот")));
        // With nothing new in the fleet, a further second must not bring a second history request.
        kit.Rig.Host.AdvanceSeconds(1);
        Assert.Single(kit.Asked(mark, "fleet/history"));
        Assert.Equal(7, kit.Shown().Count(t => t.Contains("вступил во флот")));

        var npc = Клиент.FleetMembers(c.FleetView)[2]["pid"]!.GetValue<string>();
        _f.Server.World.FleetSignal(npc, "need_shield");
        // The value goes from 1 to 2 after a single signal although seven entries were already
        // shown, so it follows the newest entry and does not count them.
        kit.Rig.Until(() => c.fleetHistoryGot == 2);
        kit.Rig.Until(() => kit.Shown().Any(t => t.Contains(": нужен щит ")));
        Assert.Equal(2, kit.Asked(mark, "fleet/history").Count);
        // The newest entry comes first.
        Assert.Contains(": нужен щит ", kit.Shown().First(t => t.StartsWith("<b>")));

        kit.Press("сигналы");
        // The same eight entries are split by the two filters: one signal here, the seven joinings
        // under the next.
        Assert.Equal(1, kit.Shown().Count(t => t.StartsWith("<b>")));
        kit.Press("состав");
        Assert.Equal(7, kit.Shown().Count(t => t.StartsWith("<b>")));
        Assert.Equal("members", c.fleetHistoryFilter);
    }

    [Fact]
    public void TheOverviewTabIsAddedOncePerDeviceAndNeverOverAPresetOfThatName()
    {
        using var kit = new PanelKit(_f, "fleet", signedIn: false);
        var c = kit.Client;
        c.срез = new JsonObject { ["rules"] = new JsonObject { ["fleet"] = JsonText.Parse(Rules) } };
        c.FleetOverviewTab();
        var tab = Assert.Single(c.overviewPresets!, p => p.name == "флот");
        Assert.Equal(new[] { "члены флота" }, tab.cats);
        // This stored mark, and not the presence of the tab, is what stops a second adding.
        Assert.Equal(1, c.Host.Prefs.GetInt(Клиент.FLEET_OVERVIEW_TAB, 0));

        // Deleted by the player, it does not come back.
        c.overviewPresets!.Remove(tab);
        c.OverviewPresetsSave();
        c.FleetOverviewTab();
        Assert.DoesNotContain(c.overviewPresets!, p => p.name == "флот");

        // On a fresh device with a preset of that name, that preset stays as it was.
        c.Host.Prefs.SetInt(Клиент.FLEET_OVERVIEW_TAB, 0);
        c.overviewPresets!.Add(new OverviewPreset { name = "флот", cats = ["корабль"] });
        c.FleetOverviewTab();
        // The categories are the player's, so nothing was overwritten or doubled, and the mark is
        // set even though no tab was added.
        Assert.Equal(new[] { "корабль" }, Assert.Single(c.overviewPresets!, p => p.name == "флот").cats);
        Assert.Equal(1, c.Host.Prefs.GetInt(Клиент.FLEET_OVERVIEW_TAB, 0));
    }
}

/// <summary>Fleet notices against a stand-in of their own: the pilot starts in no fleet.</summary>
public class FleetNoticeTests : IClassFixture<StandInFixture>
{
    private readonly StandInFixture _f;

    public FleetNoticeTests(StandInFixture f) => _f = f;

    [Fact]
    public void InvitationsAndRejoinOffersShowOnceEachAndTheirButtonsAnswerTheServer()
    {
        using var kit = new PanelKit(_f, "fleet");
        var c = kit.Client;
        var world = _f.Server.World;
        // The name carries an unclosed tag, so the notice text must match the escaped form for the
        // check below to pass.
        long fleet = world.InviteToFleet(_f.Pid, "<b>Кречет");
        kit.Rig.Until(() => c.uiNoticesShown.Count(k => k.StartsWith("i:")) == 1);
        // Time goes on while the invitation still stands; its key must keep it from being shown
        // again.
        kit.Rig.Host.AdvanceSeconds(2);
        Assert.Single(c.uiNoticesShown, k => k.StartsWith("i:"));
        var notice = c.uiNoticesUp.Values.Single();
        Assert.Contains(InfoKit.Texts(notice), t => t.Value == Клиент.UiEscape("<b>Кречет зовёт вас во флот"));
        Assert.Contains(InfoKit.Texts(notice), t => t.Value == "место — пилот, Бета · Клин");

        // The same fleet again at another moment: a second notice.
        kit.Rig.Host.AdvanceSeconds(0.5);
        // Advancing the host moves only the client's time; the sleep lets real time pass as well,
        // so the second invitation gets another moment and with it another key.
        Thread.Sleep(300);
        world.InviteToFleet(_f.Pid, "Кречет", fleet);
        kit.Rig.Until(() => c.uiNoticesShown.Count(k => k.StartsWith("i:" + fleet + ":")) == 2);

        int mark = kit.Mark;
        // All invitations so far are to the same fleet, so whichever notice comes first yields the
        // body expected below.
        var join = c.uiNoticesUp.Values.First();
        var button = InfoKit.Texts(join).First(t => t.Value == "вступить").Element.Parent!.GetComponent<Orvantis.Engine.Ui.Button>()!;
        // The handler is invoked directly, so the position of the notice on the screen does not
        // matter.
        button.OnClick.Invoke();
        kit.Rig.Until(() => kit.Asked(mark, "fleet/answer").Count == 1 && c.FleetView != null);
        var body = JsonText.Parse(kit.Asked(mark, "fleet/answer")[0].Body)!;
        // The fleet's number travels as text: GetValue<string> would throw on a JSON number.
        Assert.Equal((fleet.ToString(), true), (body["fleet"]!.GetValue<string>(), body["accept"]!.GetValue<bool>()));
        Assert.Equal("squad_member", c.FleetView!["role"]!.GetValue<string>());

        world.OfferRejoin(_f.Pid);
        kit.Rig.Until(() => c.uiNoticesShown.Any(k => k.StartsWith("r:")));
        var offer = c.uiNoticesUp.First(p => p.Key.StartsWith("r:")).Value;
        Assert.Contains(InfoKit.Texts(offer), t => t.Value == "вернуться на прежнее место — командир звена, Бета · Молот?");
        InfoKit.Texts(offer).First(t => t.Value == "нет").Element.Parent!.GetComponent<Orvantis.Engine.Ui.Button>()!.OnClick.Invoke();
        kit.Rig.Until(() => kit.Asked(mark, "fleet/rejoin").Count == 1);
        Assert.False(JsonText.Parse(kit.Asked(mark, "fleet/rejoin")[0].Body)!["accept"]!.GetValue<bool>());
        // Declining must not make the offer come up a second time under a new key.
        Assert.Single(c.uiNoticesShown, k => k.StartsWith("r:"));
    }
}
