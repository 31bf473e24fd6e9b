using System.Text.Json.Nodes;
using Orvantis.Client.Tests.Book;
using Orvantis.Client.Tests.Client;
using Orvantis.Client.Tests.Support;
using Orvantis.Engine.Json;
using Orvantis.Engine.Media;
using Orvantis.Engine.Ui;
using Xunit;

namespace Orvantis.Client.Tests.Social;

/// <summary>The window "fleet" over a fixture fleet on the headless host: the empty page, the tree, the title and the signature.</summary>
public class FleetWindowTests : IClassFixture<StandInFixture>
{
    private readonly StandInFixture _f;

    public FleetWindowTests(StandInFixture f) => _f = f;

    // Wing 1 has no wing commander; its squad "Щит" no squad commander. Two fleet commanders; one
    // member in no unit; ids as numbers here and texts there.
    private const string Fleet = """
        {"role":"squad_member","wing":1,"squad":"12","boss":"me","max_size":50,
         "wings":[{"id":1,"name":"<size=300>Альфа","squads":[{"id":"12","name":"Щит"}]},
                  {"id":"2","name":"Бета","squads":[{"id":21,"name":"Копьё"}]}],
         "members":[
           {"pid":"p-fc","name":"Кречет","role":"fleet_commander","system":"Ардена","point":"Пояс"},
           {"pid":"p-fc2","name":"Двойник","role":"fleet_commander"},
           {"pid":"me","name":"Ястреб","role":"squad_member","wing":"1","squad":12,"hull":"Сокол","docked":true,"point":"станция Верфь"},
           {"pid":"p-w","name":"Борей","role":"squad_member","wing":1,"squad":12,"in_warp":true,"docked":true},
           {"pid":"p-wc2","name":"Сапсан","role":"wing_commander","wing":2},
           {"pid":"p-sc","name":"Тайга","role":"squad_commander","wing":2,"squad":"21"},
           {"pid":"p-lost","name":"Потерянный","role":"squad_member","wing":9,"squad":99}],
         "watch":[{"pid":"p-w","shield":0.5,"armour":2,"structure":-1}],
         "signals":[], "warp":null}
        """;

    /// <summary>
    /// squad_commander has no word here, and only two scopes are named; the signal bar test presses
    /// the one for the whole fleet.
    /// </summary>
    private const string Rules = """
        {"words":{"window":"флот"},
         "roles":{"fleet_commander":"командир флота","wing_commander":"командир крыла","squad_member":"пилот","boss":"хозяин"},
         "broadcasts":{"need_shield":{"name":"нужен щит"}},
         "scopes":{"group":"группе","fleet":"всему флоту"}}
        """;

    /// <summary>
    /// The snapshot is in place before the window is shown, and one frame then draws the page.
    /// Without a fleet the key is left out entirely, not set to null. The caller disposes the kit.
    /// </summary>
    private PanelKit Open(bool inFleet = true)
    {
        var kit = new PanelKit(_f, "fleet", signedIn: false);
        var c = kit.Client;
        c.pid = "me";
        c.срез = new JsonObject { ["rules"] = new JsonObject { ["fleet"] = JsonText.Parse(Rules) } };
        if (inFleet) c.срез["fleet"] = JsonText.Parse(Fleet);
        kit.Place(700, 1380);
        c.ShowUiWindow("fleet", true);
        kit.Rig.Host.Frames(1);
        return kit;
    }

    [Fact]
    public void OutsideAFleetTheWindowOffersToMakeOneAndHidesTheSignalBar()
    {
        using var kit = Open(inFleet: false);
        // The whole list is compared, so nothing else may be on the empty page.
        Assert.Equal(["вы не во флоте", "создать флот"], kit.Shown());
        Assert.Equal("флот", kit.Window.title!.Value);
        Assert.False(kit.Client.fleetFooter!.ActiveSelf);
    }

    [Fact]
    public void TheTreeShowsUnitsCommandersVacanciesAndMembersInTheirPlaces()
    {
        using var kit = Open();
        var shown = kit.Shown();
        // Looks for a prefix because a row can carry more after the name, such as the watch mark.
        // A text that is not shown gives -1, which the checks for absent rows use.
        int At(string text) => shown.FindIndex(t => t.StartsWith(text, StringComparison.Ordinal));
        // Every member counts, the one in no unit too.
        Assert.Contains("7 / 50 пилотов", shown);
        Assert.True(At("<color=#5f7a99>▾</color>  флот · командир флота") < At("Кречет"));
        // A second fleet commander gets no row, and neither does a member whose wing is not in the
        // fleet, though both are in the count of 7.
        Assert.Equal(-1, At("Двойник"));
        Assert.Equal(-1, At("Потерянный"));
        // Wing 1: a vacancy; its squad has no commander and no vacancy line, its members follow at once.
        int alpha = At("<color=#5f7a99>▾</color>  <<b></b>size=300>Альфа");
        // "<size=300>" in the wing's name is shown broken up by an empty bold tag, so it reads as
        // typed text and does not change the size.
        Assert.Equal("место командира крыла свободно", shown[alpha + 1]);
        Assert.Equal("<color=#5f7a99>▾</color>  Щит", shown[alpha + 2]);
        Assert.StartsWith("Ястреб", shown[alpha + 3]);
        // Wing 2: its commander, then the squad commander under the squad's row.
        Assert.True(At("<color=#5f7a99>▾</color>  Бета") < At("Сапсан") && At("Сапсан") < At("<color=#5f7a99>▾</color>  Копьё")
            && At("<color=#5f7a99>▾</color>  Копьё") < At("Тайга"));

        Assert.Contains("в доке · ст. Верфь", shown);
        // Борей has both in_warp and docked set, and the warp is what his row says.
        Assert.Contains("в варпе", shown);
        Assert.Contains("Борей  <size=10><color=#5f7a99>◉</color></size>", shown);

        // The own row framed; the watched member's three bars filled to its clamped shares.
        var own = InfoKit.Texts(kit.Body).First(t => t.Value == "Ястреб").Element.Parent!.Parent!;
        Assert.NotNull(own.GetComponent<Outline>());
        // The row is two levels above the name's text, and both the outline and the background
        // colour sit on that row element.
        Assert.Equal(Клиент.UiHex("#0f2438"), own.GetComponent<Image>()!.Color);
        var watched = InfoKit.Texts(kit.Body).First(t => t.Value.StartsWith("Борей")).Element.Parent!.Parent!;
        Assert.Null(watched.GetComponent<Outline>());
        // The bars are in the row's last child, and each bar has a single child, its fill.
        var bars = watched.Children.Last().Children.Select(b => b.Children.Single().GetComponent<Image>()!).ToList();
        Assert.Equal(3, bars.Count);
        // The rectangles are only worth reading after the layout is resolved. Taking the fill's
        // width against its bar's makes the check independent of the window's size.
        kit.Client.uiSystem!.ResolveLayout();
        var widths = bars.Select(b => b.Element.Rect.Width / b.Element.Parent!.Rect.Width).ToList();
        Assert.Equal(0.5f, widths[0], 3);
        // The armour of 2 is cut to a full bar, and the structure of -1 below it to an empty one.
        Assert.Equal(1f, widths[1], 3);
        Assert.Equal(0f, widths[2], 3);
    }

    [Fact]
    public void TheTitleCarriesTheUnitAndRoleWithNamesShownAsTyped()
    {
        using var kit = Open();
        // Wing, squad and role follow the window's word in that order, with the wing's markup made
        // harmless as in the tree.
        Assert.Equal("флот   <size=11><color=#8fa6c4><<b></b>size=300>Альфа · Щит · пилот</color></size>", kit.Window.title!.Value);
    }

    [Fact]
    public void OnlyWhatTheWindowShowsMovesItsSignature()
    {
        using var kit = Open();
        var c = kit.Client;
        string look = c.FleetLook(c.FleetView);
        c.FleetView!["signals"] = new JsonArray(new JsonObject { ["kind"] = "need_shield" });
        c.FleetView["warp"] = new JsonObject { ["to"] = "Пояс" };
        // New signals and a fleet warp leave the signature alone, since the tree does not show
        // them.
        Assert.Equal(look, c.FleetLook(c.FleetView));

        // A role renamed to a word of the same length redraws.
        c.FleetRules!["roles"]!["squad_member"] = "пешка";
        Assert.NotEqual(look, c.FleetLook(c.FleetView));
        // Taken again after the rename; against the old value the next check would pass without
        // the member's removal.
        look = c.FleetLook(c.FleetView);
        // Index 6 is the member in no unit. He has no row, but the count in the window falls from
        // 7 to 6, so the signature has to move.
        c.FleetView["members"]!.AsArray().RemoveAt(6);
        Assert.NotEqual(look, c.FleetLook(c.FleetView));
    }

    [Fact]
    public void TheSignalBarHasEightSignalsAndAScopeChosenAtOnce()
    {
        using var kit = Open();
        var c = kit.Client;
        var bar = c.fleetFooter!;
        Assert.True(bar.ActiveSelf);
        // The bar's second existing child holds the signal buttons.
        var signals = bar.Children.Where(UiElement.Exists).ElementAt(1).Children.Where(UiElement.Exists).ToList();
        Assert.Equal(8, signals.Count);
        // The tip's title comes from the rules' "broadcasts", and its second part is empty.
        Assert.Equal(("нужен щит", ""), c.UiTipOf(signals[2]));
        var scope = InfoKit.Texts(bar).First(t => t.Value == "всему флоту").Element.Parent!.GetComponent<Button>()!;
        scope.OnClick.Invoke();
        Assert.Equal("fleet", c.fleetScope);
        // The bar is read from the client again after the press, so the colour checked is that of
        // the bar as it now stands.
        var chosen = InfoKit.Texts(c.fleetFooter!).First(t => t.Value == "всему флоту").Element.Parent!;
        Assert.Equal(Клиент.UI_BUTTON_ON, chosen.GetComponent<Image>()!.Color);
    }

    [Fact]
    public void MakingAFleetAtTheStandInBringsItsTreeAndASecondOneIsRefused()
    {
        using var kit = new PanelKit(_f, "fleet");
        var c = kit.Client;
        kit.Place(700, 1380);
        kit.Rig.Until(() => c.FleetRules != null);
        c.ShowUiWindow("fleet", true);
        kit.Rig.Until(() => kit.Shown().Contains("создать флот"));
        // The button's own action: a synthetic click can land while the watch is still redrawing the page.
        kit.ButtonOf("создать флот").OnClick.Invoke();
        // The snapshot can arrive before the page is drawn from it, so both are awaited.
        kit.Rig.Until(() => c.FleetView != null && kit.Shown().Contains("место командира крыла свободно"));
        kit.Rig.Host.Frames(1);
        var shown = kit.Shown();
        Assert.Contains("7 / 50 пилотов", shown);
        Assert.Equal("флот   <size=11><color=#8fa6c4>командир флота</color></size>", kit.Window.title!.Value);
        // The creator leads the fleet; the second wing has no commander; one member is between systems.
        Assert.Equal("Ястреб", shown[shown.FindIndex(t => t.EndsWith("флот · командир флота")) + 1]);
        Assert.True(shown.IndexOf("место командира крыла свободно") > shown.IndexOf("<color=#5f7a99>▾</color>  Бета"));
        Assert.Contains("в варпе", shown);
        Assert.Equal(2, kit.Client.FleetView!["watch"]!.AsArray().Count);
        Assert.Contains(shown, t => t.EndsWith("<size=10><color=#5f7a99>◉</color></size>"));

        c.FleetAsk("fleet/create", new JsonObject());
        // The call above is not awaited, and the refusal is picked up here once it reaches
        // `ошибка`.
        kit.Rig.Until(() => c.ошибка == "вы уже во флоте");
    }
}
