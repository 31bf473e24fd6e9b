using System.Text.Json.Nodes;
using Orvantis.Client.Tests.Book;
using Orvantis.Client.Tests.Client;
using Orvantis.Client.Tests.Support;
using Orvantis.Engine.Json;
using Orvantis.Engine.Ui;
using Xunit;

namespace Orvantis.Client.Tests.Social;

/// <summary>
/// The fleet's menus over a fixture fleet: what each seat is offered, the seat and unit menus, the
/// prompts and the fleet warp distance; the orders' bodies as the stand-in receives them.
/// </summary>
public class FleetMenuTests : IClassFixture<StandInFixture>
{
    private readonly StandInFixture _f;

    public FleetMenuTests(StandInFixture f) => _f = f;

    // Wing 1 has a wing commander, wing "2" none; ids as numbers here and texts there. The player
    // ("me") sits where each case puts him; Тайга holds a field in range and one out of range with a
    // portal, and bridges a portal; the player holds a field of his own and a portal he may not pass.
    private const string Fleet = """
        {"motd":"привет","free_move":true,"no_warp":false,"no_regroup":true,"max_size":40,
         "wings":[{"id":1,"name":"Альфа","squads":[{"id":11,"name":"Копьё"},{"id":"12","name":"Щит"}]},
                  {"id":"2","name":"<b>Бета","squads":[{"id":21,"name":"Молот"}]}],
         "members":[
           {"pid":"p-fc","name":"Кречет","role":"fleet_commander"},
           {"pid":"p-wc","name":"Борей","role":"wing_commander","wing":1},
           {"pid":"p-sc","name":"Тайга","role":"squad_commander","wing":1,"squad":11,"hull":"Сокол"},
           {"pid":"p-m","name":"Сапсан","role":"squad_member","wing":"1","squad":11},
           {"pid":"p-b","name":"<i>Вега","role":"squad_member","wing":"2","squad":21}],
         "watch":[{"pid":"p-sc"}], "signals":[], "warp":null}
        """;

    /// <summary>
    /// The three fields cover a jump without a portal, a portal without a jump, and both at once.
    /// The distances show rounding to one decimal: 3.24 gives "3,2", 9.61 gives "9,6" and 4.06
    /// gives "4,1".
    /// </summary>
    private const string Jump = """
        {"fields":[
           {"owner":"p-sc","system":"Сельмар","ly":3.24,"in_range":true,"portal":false},
           {"owner":"p-sc","system":"Вал","ly":9.61,"in_range":false,"portal":true},
           {"owner":"me","system":"Тарс","ly":4.06,"in_range":true,"portal":true}],
         "conduit":{"take":2,"seats":3}}
        """;

    private const string Portals = """
        [{"bridger":"p-sc","system":"Сельмар","ok":true},{"bridger":"me","system":"Тарс","ok":false,"why":"только для крыла"}]
        """;

    /// <summary>
    /// "move" is the title of the seats menu, and "group_of" names the unit in the warp entries, so
    /// a fleet commander reads "общий варп флот". The first entry of "warp_km" is the distance used
    /// until the player chooses one.
    /// </summary>
    private const string Rules = """
        {"words":{"window":"флот","move":"перевести",
                  "group_of":{"fleet_commander":"флот","wing_commander":"крыло","squad_commander":"звено"}},
         "roles":{"fleet_commander":"командир флота","wing_commander":"командир крыла","squad_commander":"командир звена","squad_member":"пилот"},
         "broadcasts":{"need_shield":{"name":"нужен щит"}},
         "warp_km":[0, 10, 30]}
        """;

    // The fixture with the player in the seat; not signed in, so the snapshot stays as set and the
    // orders reach the stand-in only to be recorded.
    private PanelKit Seated(string role, JsonNode? wing = null, JsonNode? squad = null, string boss = "p-fc")
    {
        var kit = new PanelKit(_f, "fleet", signedIn: false);
        var c = kit.Client;
        // Has to equal the pid of the member row added below; by it the client tells the player's
        // own row, and it goes into each order's body.
        c.pid = "me";
        var fleet = JsonText.Parse(Fleet)!.AsObject();
        fleet["role"] = role;
        // Cloned because the same id also goes into the member row, and a JsonNode can hang under
        // one parent only.
        fleet["wing"] = wing?.DeepClone();
        fleet["squad"] = squad?.DeepClone();
        fleet["boss"] = boss;
        // The seat is written twice, at the top of the fleet and in the player's own row, and the
        // two have to agree: FleetMember("me") finds this row.
        fleet["members"]!.AsArray().Add(new JsonObject
            { ["pid"] = "me", ["name"] = "Ястреб", ["role"] = role, ["wing"] = wing?.DeepClone(), ["squad"] = squad?.DeepClone(), ["hull"] = "Сокол" });
        c.срез = new JsonObject
        {
            ["rules"] = new JsonObject { ["fleet"] = JsonText.Parse(Rules) }, ["fleet"] = fleet,
            ["jump"] = JsonText.Parse(Jump), ["portals"] = JsonNode.Parse(Portals),
            ["overview"] = new JsonObject { ["points"] = JsonNode.Parse("""[{"name":"Пояс"},{"name":"Верфь"}]""") },
        };
        return kit;
    }

    /// <summary>
    /// No popup reads as an empty list, so a menu that is refused can be compared like any other.
    /// </summary>
    internal static List<string> Menu(Клиент c) => c.uiPopup == null ? [] : InfoKit.Texts(c.uiPopup).Select(t => t.Value).ToList();

    /// <summary>
    /// Matches the whole escaped text, and First throws if the entry is not there, so a press also
    /// proves the entry was offered. The button sits on the text's parent; its handler is invoked
    /// directly, without a pointer click.
    /// </summary>
    internal static void Choose(Клиент c, string entry) =>
        InfoKit.Texts(c.uiPopup!).First(t => t.Value == Клиент.UiEscape(entry)).Element.Parent!.GetComponent<Button>()!.OnClick.Invoke();

    // The bodies as sent, each in one compact form, sorted: orders are steps and may arrive in any order.
    internal static List<string> Sent(PanelKit kit, int mark, string path) =>
        kit.Asked(mark, path).Select(r => JsonText.Compact(JsonText.Parse(r.Body))).Order().ToList();

    /// <summary>
    /// Gives the expected bodies the same compact form and sorting as Sent, so neither spacing nor
    /// order of arrival matters.
    /// </summary>
    internal static List<string> Bodies(params string[] bodies) => bodies.Select(b => JsonText.Compact(JsonText.Parse(b))).Order().ToList();

    /// <summary>
    /// Fixture names such as "&lt;b&gt;Бета" hold markup, which the menus show escaped; the cases
    /// can then list names as typed.
    /// </summary>
    private static List<string> Escaped(params string[] texts) => texts.Select(Клиент.UiEscape).ToList();

    /// <summary>
    /// The box follows the fixture's flags: no_warp is false and unticked, no_regroup is true and
    /// ticked.
    /// </summary>
    private static readonly string[] Options = ["☐ не иду общим варпом", "☑ не иду на сбор", "выйти из флота"];
    /// <summary>
    /// The tick and the 40 come from free_move and max_size in the fixture.
    /// </summary>
    private static readonly string[] BossEntries = ["строй флота", "добавить крыло", "босс флота", "приветствие…", "☑ свободное перемещение", "предел флота: 40…"];

    /// <summary>
    /// Two rights are crossed here. A commander's seat brings the unit's name, the rally, warp and
    /// formation rows; being boss brings the settings rows. The last case is a plain member who is
    /// boss: he gets the settings and no command rows. The wing commander's case gives wing 2 as a
    /// number against the id "2" in the fixture.
    /// </summary>
    public static TheoryData<string, int?, int?, string, string[]> DotsCases => new()
    {
        { "fleet_commander", null, null, "me", ["флот · командир флота · босс", "весь флот", "сбор — ко мне", "общий варп флот ▸", "строй: точка", .. BossEntries, .. Options] },
        { "wing_commander", 2, null, "p-fc", ["флот · командир крыла", "<b>Бета", "сбор — ко мне", "общий варп крыло ▸", "строй: точка", .. Options] },
        { "squad_commander", 1, 11, "p-fc", ["флот · командир звена", "Копьё", "сбор — ко мне", "общий варп звено ▸", "строй: точка", .. Options] },
        { "squad_member", 1, 11, "p-fc", ["флот", .. Options] },
        { "squad_member", 1, 11, "me", ["флот · босс", .. BossEntries, .. Options] },
    };

    [Theory]
    [MemberData(nameof(DotsCases))]
    public void TheFleetMenuOffersWhatTheSeatAndTheBossAllow(string role, int? wing, int? squad, string boss, string[] expected)
    {
        // The nullable ints become JSON nodes by JsonNode's implicit conversion, and null stays
        // null.
        using var kit = Seated(role, wing, squad, boss);
        kit.Client.FleetDotsMenu(600, 600);
        Assert.Equal(Escaped(expected), Menu(kit.Client));
    }

    /// <summary>
    /// The order of entries is checked as well as their presence. Тайга is in the fixture's watch
    /// list, so her menu offers removal from it; Сапсан and Вега are not, so theirs offer adding.
    /// Her field at 9.61 is out of range and gives only the portal entry, while the player's own
    /// field at 4.06 gives jump and portal both.
    /// </summary>
    public static TheoryData<string, int?, string, string, string[]> PilotCases => new()
    {
        // The boss commanding the fleet, on a squad commander he watches, with a field, a portal field and a portal.
        { "fleet_commander", null, "me", "p-sc", ["Тайга · командир звена", "варп флота к пилоту ▸", "убрать из списка наблюдения",
            "прыгнуть на его поле · 3,2 св. года", "прыгнуть с флотом на его поле · с собой 2 из 3", "открыть портал на его поле · 9,6 св. года",
            "пройти в его портал · Сельмар", "перевести ▸", "сделать боссом", "исключить из флота", "о нём"] },
        // His own row: no warp, watch, move, boss or kick, but his own field and portal.
        { "fleet_commander", null, "me", "me", ["Ястреб · командир флота", "прыгнуть на его поле · 4,1 св. года",
            "прыгнуть с флотом на его поле · с собой 2 из 3", "открыть портал на его поле · 4,1 св. года", "его портал в Тарс — только для крыла", "о нём"] },
        // A wing commander who is no boss: no boss entry; a plain member of another wing: watching and jumping only.
        { "wing_commander", 1, "p-fc", "p-m", ["Сапсан · пилот", "варп флота к пилоту ▸", "в список наблюдения", "перевести ▸", "исключить из флота", "о нём"] },
        { "squad_member", 2, "p-fc", "p-sc", ["Тайга · командир звена", "убрать из списка наблюдения", "прыгнуть на его поле · 3,2 св. года",
            "прыгнуть с флотом на его поле · с собой 2 из 3", "открыть портал на его поле · 9,6 св. года", "пройти в его портал · Сельмар", "о нём"] },
        // A name with markup in the title shows as typed.
        { "squad_member", 1, "p-fc", "p-b", ["<i>Вега · пилот", "в список наблюдения", "о нём"] },
    };

    [Theory]
    [MemberData(nameof(PilotCases))]
    public void ThePilotMenuFollowsTheRankOverTheMemberAndHisFields(string role, int? wing, string boss, string whom, string[] expected)
    {
        // A plain member needs a squad that lies in his wing: 21 for wing 2, otherwise 11. The
        // commanders in these cases sit in no squad.
        using var kit = Seated(role, wing, role == "squad_member" ? (wing == 2 ? 21 : 11) : null, boss);
        var c = kit.Client;
        c.FleetPilotMenu(c.FleetMember(whom), 600, 600);
        Assert.Equal(Escaped(expected), Menu(c));
    }

    [Fact]
    public void TheSeatMenuLeavesOutTheOwnSquadAndTakenCommanderSeatsAndSendsTheIdsAsShown()
    {
        using var kit = Seated("fleet_commander");
        var c = kit.Client;
        c.FleetSeatsMenu(600, 600, c.FleetView!, c.FleetMember("p-m")!);
        // Сапсан sits in Копьё, so only the other two squads are offered. Альфа already has Борей
        // as its commander, which leaves Бета's command.
        Assert.Equal(Escaped("перевести", "пилот · Альфа · Щит", "пилот · <b>Бета · Молот", "командир крыла · <b>Бета"), Menu(c));

        int mark = kit.Mark;
        Choose(c, "пилот · Альфа · Щит");
        // The menu is opened again for the second choice; the first order left the snapshot alone,
        // so the rows are the same.
        c.FleetSeatsMenu(600, 600, c.FleetView!, c.FleetMember("p-m")!);
        Choose(c, "командир крыла · <b>Бета");
        kit.Rig.Until(() => kit.Asked(mark, "fleet/move").Count == 2);
        // Ids go out with the type they had in the snapshot: wing 1 as a number, squad "12" and
        // wing "2" as texts. A wing commander's seat has no squad, and its body has no such key.
        Assert.Equal(Bodies("""{"whom":"p-m","role":"squad_member","wing":1,"squad":"12","pid":"me"}""",
                """{"whom":"p-m","role":"wing_commander","wing":"2","pid":"me"}"""), Sent(kit, mark, "fleet/move"));
    }

    /// <summary>
    /// A wing row and a squad row differ in their entries: only the wing can take a new squad.
    /// Where the expected list is empty, no menu opens.
    /// </summary>
    [Theory]
    [InlineData("fleet_commander", 1, "1", null, new[] { "Альфа", "переименовать…", "добавить звено", "снять крыло" })]
    [InlineData("fleet_commander", null, "2", 21, new[] { "Молот", "переименовать…", "снять звено" })]
    [InlineData("wing_commander", 1, "1", 11, new[] { "Копьё", "переименовать…", "снять звено" })]
    [InlineData("wing_commander", 1, "2", null, new string[0])]
    [InlineData("squad_commander", 1, "1", null, new string[0])]
    public void TheUnitMenuIsForTheFleetCommanderAndTheWingsOwnCommander(string role, int? wing, string rowWing, int? rowSquad, string[] expected)
    {
        using var kit = Seated(role, wing, role == "squad_commander" ? 11 : null);
        // The row's id keeps the type the fixture gives it, a number for wing 1 and a text for
        // wing 2.
        JsonNode rowWingId = rowWing == "1" ? JsonValue.Create(1) : JsonValue.Create("2");
        kit.Client.FleetUnitMenu(rowWingId, rowSquad is int s ? JsonValue.Create(s) : null, 600, 600);
        Assert.Equal(expected.ToList(), Menu(kit.Client));
    }

    [Fact]
    public void PromptsSendOnlyWhatMayBeSentAndAnEmptyGreetingToo()
    {
        // Both rights are needed: the greeting and the limit are the boss's entries, and renaming
        // units belongs to the fleet commander.
        using var kit = Seated("fleet_commander", boss: "me");
        var c = kit.Client;
        int mark = kit.Mark;
        // Goes the whole way of one prompt: opens the menu, picks the entry, types into the first
        // input of the popup that follows, and confirms.
        void Prompt(Action open, string entry, string typed)
        {
            open();
            Choose(c, entry);
            kit.Rig.Host.Frames(1);
            BugKit.Inputs(c.uiPopup!)[0].Text = typed;
            Choose(c, "ок");
        }
        // Six prompts, three orders. An empty name, a limit of 0 and an empty limit send nothing;
        // the limit 12, the empty greeting and the name "Кувалда" are sent.
        Prompt(() => c.FleetUnitMenu(JsonValue.Create(1), null, 600, 600), "переименовать…", "");
        Prompt(() => c.FleetDotsMenu(600, 600), "предел флота: 40…", "0");
        Prompt(() => c.FleetDotsMenu(600, 600), "предел флота: 40…", "");
        Prompt(() => c.FleetDotsMenu(600, 600), "предел флота: 40…", "12");
        Prompt(() => c.FleetDotsMenu(600, 600), "приветствие…", "");
        Prompt(() => c.FleetUnitMenu(JsonValue.Create("2"), JsonValue.Create(21), 600, 600), "переименовать…", "Кувалда");
        kit.Rig.Until(() => kit.Asked(mark, "fleet/settings").Count == 2 && kit.Asked(mark, "fleet/unit").Count == 1);
        // The wait above ends as soon as the wanted orders are in. The pause gives an order that
        // should not have been sent time to arrive and spoil the comparison.
        Thread.Sleep(200);
        // The typed limit goes out as a number, not as text.
        Assert.Equal(Bodies("""{"max_size":12,"pid":"me"}""", """{"motd":"","pid":"me"}"""), Sent(kit, mark, "fleet/settings"));
        Assert.Equal(Bodies("""{"act":"rename","unit":"squad","wing":"2","squad":21,"name":"Кувалда","pid":"me"}"""), Sent(kit, mark, "fleet/unit"));
    }

    [Fact]
    public void AFleetWarpToAPointRemembersItsDistanceUntilTheRulesDropIt()
    {
        using var kit = Seated("wing_commander", 1);
        var c = kit.Client;
        var rows = new List<(string Text, Action Act)>();
        // The rows are cleared first because the callback only appends; each call therefore shows
        // what the menu would offer at that moment.
        void Items() { rows.Clear(); c.FleetPointItems("Пояс", (t, a) => rows.Add((t, a))); }
        Items();
        // Nothing has been chosen yet, so the distance is the first of the rules' list, 0.
        Assert.Equal(["общий варп крыло (0 км) ▸", "флоту: варп к", "флоту: выровняться"], rows.Select(r => r.Text));
        rows[0].Act();
        Assert.Equal(["общий варп крыло", "0 км", "10 км", "30 км"], Menu(c));
        int mark = kit.Mark;
        Choose(c, "30 км");
        Items();
        Assert.Equal("общий варп крыло (30 км) ▸", rows[0].Text);
        kit.Rig.Until(() => kit.Asked(mark, "fleet/warp").Count == 1);
        Assert.Equal(Bodies("""{"point":"Пояс","km":30,"pid":"me"}"""), Sent(kit, mark, "fleet/warp"));

        // The remembered 30 is not in the new list, so the choice falls back to its first entry,
        // 5, and that is also what the preference holds afterwards.
        c.FleetRules!["warp_km"] = new JsonArray(5, 15);
        Items();
        Assert.Equal("общий варп крыло (5 км) ▸", rows[0].Text);
        Assert.Equal(5, c.Host.Prefs.GetFloat(Клиент.FLEET_WARP_KM_PREF));

        // A plain member gets none of these rows.
        c.FleetView!["role"] = "squad_member";
        Items();
        Assert.Empty(rows);
    }

    /// <summary>
    /// A missing key and a value that is no array both give the single distance 0. A null inside an
    /// array becomes 0 in its place, and an empty array stays empty.
    /// </summary>
    [Theory]
    [InlineData(null, new[] { 0f })]
    [InlineData("\"много\"", new[] { 0f })]
    [InlineData("[10, null, 2.5]", new[] { 10f, 0f, 2.5f })]
    [InlineData("[]", new float[0])]
    public void FleetWarpDistancesReadMissingAndNullsAsZero(string? warpKm, float[] expected)
    {
        using var kit = Seated("fleet_commander");
        var rules = kit.Client.FleetRules!;
        rules["warp_km"] = warpKm == null ? null : JsonNode.Parse(warpKm);
        // Assigning null leaves the key there with a JSON null; removing it makes the case a truly
        // missing key.
        if (warpKm == null) rules.Remove("warp_km");
        Assert.Equal(expected, kit.Client.FleetWarpKm());
    }

    [Fact]
    public void AShipOffersAnInviteToAPlayerOutsideTheFleetAndATargetCallToCommanders()
    {
        using var kit = Seated("squad_commander", 1, 11);
        var c = kit.Client;
        // Collects only the texts and ignores the actions, as nothing is pressed here.
        List<string> Rows(string key, string side)
        {
            var rows = new List<string>();
            c.FleetShipItems(new JsonObject { ["key"] = key, ["side"] = side }, (t, _) => rows.Add(t));
            return rows;
        }
        Assert.Equal(["позвать во флот", "флоту: цель"], Rows("стр-9", "игрок"));
        // Сапсан is already in the fleet, so the invitation is gone; the next ship is left without
        // one because its side is not "игрок".
        Assert.Equal(["флоту: цель"], Rows("p-m", "игрок"));
        Assert.Equal(["флоту: цель"], Rows("npc-1", "Кордонская"));
        // The two rows depend on different things: a plain member loses the target call but may
        // still invite.
        c.FleetView!["role"] = "squad_member";
        Assert.Equal(["позвать во флот"], Rows("стр-9", "игрок"));
    }
}
