/*
 * Tests the fleet model's reads on a bare client, with no server, window or frames. Client()
 * builds a snapshot with the player in a chosen seat, and the instance methods read fleet and
 * rules from it, while the static ones get their nodes directly. The fixture mixes numbers and
 * texts for the same ids and leaves some words out of the rules, so that id matching and the
 * fallbacks for missing words are exercised.
 */
using System.Text.Json.Nodes;
using Orvantis.Engine.Json;
using Xunit;

namespace Orvantis.Client.Tests.Social;

/// <summary>The fleet model's reads over one small fleet: ids, command, seats, group words and places.</summary>
public class FleetModelTests
{
    // Two wings; ids given as numbers in one place and texts in another, as servers do.
    private const string Fleet = """
        {"role":"squad_commander","wing":1,"squad":"12","boss":"p-boss",
         "wings":[{"id":1,"name":"Альфа","squads":[{"id":11,"name":"Копьё"},{"id":"12","name":"Щит"}]},
                  {"id":"2","name":"Бета","squads":[{"id":12,"name":"Дубль"}]}],
         "members":[
           {"pid":"p-fc","role":"fleet_commander"},
           {"pid":"p-wc1","role":"wing_commander","wing":1},
           {"pid":"me","role":"squad_commander","wing":"1","squad":12},
           {"pid":"p-mine","role":"squad_member","wing":1,"squad":"12"},
           {"pid":"p-other-wing","role":"squad_member","wing":2,"squad":12},
           {"pid":"p-sc2","role":"squad_commander","wing":2,"squad":12},
           {"pid":"p-far","role":"squad_member","wing":1,"squad":11},
           {"pid":"p-boss","role":"squad_member","wing":1,"squad":11}]}
        """;

    /// <summary>
    /// The gaps matter: "group_of" has no fleet_commander and "roles" has no wing_commander, and
    /// the fallback cases below rest on that.
    /// </summary>
    private const string Rules = """
        {"words":{"window":"флот","group_of":{"wing_commander":"крыло","squad_commander":"звено"}},
         "roles":{"fleet_commander":"командир флота","squad_member":"пилот","boss":"хозяин"}}
        """;

    /// <summary>
    /// Changes only the seat at the top of the fleet; the member rows stay as in the fixture,
    /// whatever role is asked for. With rules false the snapshot holds a null there, and FleetRules
    /// is then null.
    /// </summary>
    private static Клиент Client(string role = "squad_commander", string wing = "1", string squad = "12", bool rules = true)
    {
        var fleet = JsonText.Parse(Fleet)!;
        fleet["role"] = role;
        fleet["wing"] = wing;
        fleet["squad"] = squad;
        var c = new Клиент { pid = "me" };
        c.срез = new JsonObject { ["fleet"] = fleet, ["rules"] = new JsonObject { ["fleet"] = rules ? JsonText.Parse(Rules) : null } };
        return c;
    }

    /// <summary>
    /// JsonNode.Parse returns null for the text "null", so a case written null and one written
    /// "null" both reach the method as no node.
    /// </summary>
    private static JsonNode? N(string? json) => json == null ? null : JsonNode.Parse(json);

    /// <summary>
    /// Ids are compared as exact texts: 3 equals "3" but not "03", and case counts. A missing id
    /// equals the empty text but not 0. Each pair is tried both ways round.
    /// </summary>
    [Theory]
    [InlineData("3", "\"3\"", true)]
    [InlineData("3", "3", true)]
    [InlineData("3", "\"03\"", false)]
    [InlineData(null, "null", true)]
    [InlineData(null, "\"\"", true)]
    [InlineData("null", "\"\"", true)]
    [InlineData(null, "0", false)]
    [InlineData("\"a\"", "\"A\"", false)]
    public void IdsMatchByTheirText(string? a, string? b, bool same)
    {
        Assert.Equal(same, Клиент.FleetSame(N(a), N(b)));
        Assert.Equal(same, Клиент.FleetSame(N(b), N(a)));
    }

    [Theory]
    // A squad commander: his own squad's plain members, whatever the wing; not its other commander, not himself.
    [InlineData("squad_commander", "1", "12", "p-mine", true)]
    [InlineData("squad_commander", "1", "12", "p-other-wing", true)]
    [InlineData("squad_commander", "1", "12", "p-sc2", false)]
    [InlineData("squad_commander", "1", "12", "p-far", false)]
    [InlineData("squad_commander", "1", "12", "me", false)]
    // A wing commander: his wing below wing command.
    [InlineData("wing_commander", "1", "", "p-far", true)]
    [InlineData("wing_commander", "1", "", "p-wc1", false)]
    [InlineData("wing_commander", "1", "", "p-fc", false)]
    [InlineData("wing_commander", "1", "", "p-other-wing", false)]
    // The fleet commander: everyone but himself.
    [InlineData("fleet_commander", "", "", "p-fc", true)]
    [InlineData("fleet_commander", "", "", "me", false)]
    // A plain member, the boss among them, commands nobody.
    [InlineData("squad_member", "1", "11", "p-far", false)]
    [InlineData("", "1", "11", "p-far", false)]
    public void WhoCommandsWhom(string role, string wing, string squad, string member, bool above)
    {
        var c = Client(role, wing, squad);
        // Squad id 12 exists in both wings, and for a squad commander the squad alone decides:
        // p-other-wing in wing 2 counts as his. The player is told from the rest by pid, so a
        // fleet commander stands above p-fc, who has the same role, but not above himself.
        Assert.Equal(above, c.FleetAbove(c.FleetView, c.FleetMember(member)));
    }

    [Fact]
    public void NoMemberOrNoFleetIsAboveNobodyAndFindsNobody()
    {
        var c = Client("fleet_commander");
        Assert.False(c.FleetAbove(c.FleetView, null));
        Assert.Null(c.FleetMember("nobody"));
        // With the key gone altogether, both reads give null instead of throwing.
        c.срез!.Remove("fleet");
        Assert.Null(c.FleetView);
        Assert.Null(c.FleetMember("p-fc"));
        Assert.Empty(Клиент.FleetMembers(null));
    }

    /// <summary>
    /// The parts that are missing drop out along with their separators. A role without a word shows
    /// its raw id, as wing_commander does here. Squad 11 does not lie in wing 2, so only "Бета" is
    /// left of the unit; wing 9 does not exist, so squad 12 is not named either.
    /// </summary>
    [Theory]
    [InlineData("squad_member", "1", "12", " — ", true, "пилот — Альфа · Щит")]
    [InlineData("wing_commander", "2", null, ", ", true, "wing_commander, Бета")]
    [InlineData("fleet_commander", null, null, " — ", true, "командир флота")]
    [InlineData("squad_member", "2", "11", " — ", true, "пилот — Бета")]
    [InlineData("squad_member", "9", "12", " — ", false, "squad_member")]
    [InlineData(null, null, null, " — ", true, "")]
    public void SeatTextsJoinTheRoleWordAndTheUnitNamesThereAre(string? role, string? wing, string? squad, string separator, bool rules, string text)
    {
        var c = Client(rules: rules);
        Assert.Equal(text, c.FleetSeatText(c.FleetView, role, wing == null ? null : JsonValue.Create(wing),
            squad == null ? null : JsonValue.Create(squad), separator));
    }

    /// <summary>
    /// A role that "group_of" does not list gets the squad commander's word, "звено"; without rules
    /// there is no word to fall back to and the text is empty.
    /// </summary>
    [Theory]
    [InlineData("wing_commander", true, "крыло")]
    [InlineData("fleet_commander", true, "звено")]
    [InlineData(null, true, "звено")]
    [InlineData("wing_commander", false, "")]
    public void GroupWordsFallBackToTheSquads(string? role, bool rules, string word) =>
        Assert.Equal(word, Client(rules: rules).FleetGroupWord(role));

    [Fact]
    public void WordsAndRoleWordsAreEmptyWhenMissing()
    {
        var c = Client();
        Assert.Equal(("флот", "", "хозяин", ""), (c.FleetWord("window"), c.FleetWord("tab"), c.FleetRoleWord("boss"), c.FleetRoleWord(null)));
        c = Client(rules: false);
        Assert.Null(c.FleetRules);
        // FleetRoleWord gives an empty text for a word it lacks. The raw role id seen in the seat
        // texts is thus the work of FleetSeatText.
        Assert.Equal(("", ""), (c.FleetWord("window"), c.FleetRoleWord("boss")));
    }

    /// <summary>
    /// Flags are read loosely: 1 counts as set, null and the empty text as not set. Warp wins when
    /// both flags are set. In the dock each "станция" in the point is shortened to "ст.", and with
    /// no data only the separator is left.
    /// </summary>
    [Theory]
    [InlineData("{\"in_warp\":true,\"docked\":true,\"system\":\"Ардена\",\"point\":\"станция Верфь\"}", "в варпе", "#5fd0ff")]
    [InlineData("{\"in_warp\":null,\"docked\":1,\"point\":\"станция Верфь, станция Док\"}", "в доке · ст. Верфь, ст. Док", "#5f7a99")]
    [InlineData("{\"in_warp\":\"\",\"docked\":false,\"system\":\"Ардена\",\"point\":\"Пояс\"}", "Ардена · Пояс", "#8fa6c4")]
    [InlineData("{}", " · ", "#8fa6c4")]
    public void PlacesPutWarpBeforeTheDock(string member, string text, string colour) =>
        Assert.Equal((text, colour), Клиент.FleetPlace(JsonText.Parse(member)!));

    [Fact]
    public void WingAndSquadNamesMatchIdsOfEitherType()
    {
        var fleet = JsonText.Parse(Fleet)!;
        Assert.Equal("Бета", Клиент.FleetWingName(fleet, JsonValue.Create(2)));
        // Squad 12 is "Щит" in wing 1 and "Дубль" in wing 2, so the wing has to be matched first.
        Assert.Equal("Щит", Клиент.FleetSquadName(fleet, JsonValue.Create("1"), JsonValue.Create(12)));
        // The squad is looked for in the first matching wing only.
        Assert.Equal("", Клиент.FleetSquadName(fleet, JsonValue.Create(2), JsonValue.Create(11)));
        Assert.Equal("", Клиент.FleetWingName(fleet, null));
        Assert.Equal(2, Клиент.FleetSquads(Клиент.FleetWings(fleet)[0]).Count);
    }
}
