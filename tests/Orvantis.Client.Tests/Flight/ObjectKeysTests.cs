/*
 * Checks how an object key resolves against the flight snapshot to a kind and an entry, and what
 * is worked out from them: a distance, a display name and the JSON bodies of orders. Tests that
 * need a client open and dispose their own from FlightSky.Offline(), so one may cut lists out of
 * срез or clear мойУч without upsetting another. НайтиОбъект supplies the entry that ДистКм and
 * ИмяОбъекта then take. The order bodies and the distance tables are static and need no client,
 * while the default distance depends on stored preferences and clientRules instead of the
 * snapshot.
 */
using System.Text.Json.Nodes;
using Orvantis.Engine.Json;
using Xunit;

namespace Orvantis.Client.Tests.Flight;

public class ObjectKeysTests
{
    /// <summary>
    /// A null kind means the key must resolve to nothing. The last column is the value of one field
    /// of the found entry, chosen by its kind.
    /// </summary>
    [Theory]
    // Points: the first of that name; a missing name never falls through.
    [InlineData("т:Станция", "точка", "5")]
    [InlineData("т:Нигде", null, null)]
    [InlineData("т:", null, null)]
    // Rocks match the id as written; no match is not searched among ships.
    [InlineData("камень12", "камень", "Железная руда")]
    [InlineData("камень012", null, null)]
    [InlineData("камень99", null, null)]
    // Wrecks and dropped drones by index; out of range is nothing, a rest that is not an index is a ship key.
    [InlineData("обломки0", "обломки", "Полоз")]
    [InlineData("обломки1", "обломки", "Маяк")]
    [InlineData("обломки2", null, null)]
    [InlineData("обломки-1", null, null)]
    [InlineData("обломки99999999999999999999999", null, null)]
    [InlineData("обломкиА", "корабль", "Странник")]
    [InlineData("обломки", null, null)]
    [InlineData("обломки 1", null, null)]
    [InlineData("обломки+1", null, null)]
    [InlineData("обломки١", null, null)]
    [InlineData("брошдрон1", "брошдрон", "Пчела II")]
    [InlineData("брошдрон2", null, null)]
    [InlineData("abandoned_ship:0", "брошенный", "Сокол (брошен)")]
    [InlineData("abandoned_ship:1", null, null)]
    // Ships in snapshot order, each ship's own key before its wing's drones.
    [InlineData("я", "свой", "Мой Буревестник")]
    [InlineData("н1", "корабль", "Кречет")]
    [InlineData("д1", "дрон", "Пчела I")]
    [InlineData("Н1", null, null)]
    [InlineData("", null, null)]
    public void KeysResolveByTheirForm(string key, string? kind, string? what)
    {
        using var o = FlightSky.Offline();
        var found = o.Client.НайтиОбъект(key);
        Assert.Equal(kind, found?.Kind);
        // Rows that expect nothing end here, after the kind comparison has caught a key that
        // resolved when it should not.
        if (found is not { } f) return;
        // Points are told apart by km because the sky holds two named Станция, at 5 and at 777,
        // and the name would not show which one came back.
        string seen = f.Kind switch
        {
            "точка" => JsonRead.Text(f.Entry["km"], ""),
            "камень" => JsonRead.Text(f.Entry["ore"], ""),
            "обломки" => JsonRead.Text(f.Entry["whose"], ""),
            _ => JsonRead.Text(f.Entry["name"], ""),
        };
        Assert.Equal(what, seen);
    }

    [Fact]
    public void NothingResolvesWithoutASnapshotOrItsListsAndAPointThatLeftIsGone()
    {
        using var o = FlightSky.Offline();
        ((JsonArray)o.Client.срез!["overview"]!["points"]!).RemoveAt(0);
        Assert.Equal("777", JsonRead.Text(o.Client.НайтиОбъект("т:Станция")!.Value.Entry["km"], ""));
        ((JsonArray)o.Client.срез!["overview"]!["points"]!).Clear();
        // This client resolved the same key a moment ago, so a null here shows that the lookup
        // reads the current list and keeps no earlier result.
        Assert.Null(o.Client.НайтиОбъект("т:Станция"));
        // Text where a list belongs must count as no wrecks and must not throw.
        o.Client.срез!["scene"]!["wrecks"] = "не список";
        Assert.Null(o.Client.НайтиОбъект("обломки0"));
        o.Client.срез = null;
        Assert.Null(o.Client.НайтиОбъект("я"));
    }

    [Theory]
    // A point's own km, never around's; a ship in around takes that entry's km over the positions.
    [InlineData("т:Станция", 5)]
    [InlineData("н1", 42.5)]
    [InlineData("н2", 12)]
    [InlineData("обломки0", 12.000651)]
    [InlineData("камень13", 30)]
    [InlineData("abandoned_ship:0", 7.0710678)]
    [InlineData("нет такого", 0)]
    public void DistanceIsThePointsKmThenAroundThenTheStraightLine(string key, double km)
    {
        using var o = FlightSky.Offline();
        var found = o.Client.НайтиОбъект(key);
        // Compared to five decimals. The unknown key passes a null entry and has to give 0.
        Assert.Equal(km, o.Client.ДистКм(key, found?.Entry), 5);
    }

    [Fact]
    public void WithoutTheOwnParticipantAPositionGivesNoDistance()
    {
        using var o = FlightSky.Offline();
        // The straight line starts from the own participant, so н2, at 12 km in the test above,
        // drops to 0. н1 keeps 42.5 even with a null entry, because around is searched by the key
        // alone.
        o.Client.мойУч = null;
        Assert.Equal(0, o.Client.ДистКм("н2", o.Client.НайтиОбъект("н2")!.Value.Entry));
        Assert.Equal(42.5, o.Client.ДистКм("н1", null));
    }

    [Theory]
    [InlineData("камень12", "Железная руда")]
    [InlineData("камень13", "камень")]
    [InlineData("обломки0", "обломки Полоз")]
    [InlineData("обломки1", "контейнер Маяк")]
    [InlineData("брошдрон0", "брошдрон")]
    [InlineData("брошдрон1", "Пчела II")]
    [InlineData("abandoned_ship:0", "Сокол (брошен)")]
    [InlineData("т:Врата", "Врата")]
    [InlineData("я", "Мой Буревестник")]
    [InlineData("д1", "Пчела I")]
    public void NamesAreOreWreckWordOrNameElseTheKindWord(string key, string name)
    {
        using var o = FlightSky.Offline();
        // Value throws when the key resolves to nothing, so a new row needs a key that exists in
        // the offline sky.
        var (kind, entry) = o.Client.НайтиОбъект(key)!.Value;
        Assert.Equal(name, o.Client.ИмяОбъекта(kind, entry));
    }

    [Fact]
    public void AWreckWithoutOwnerOrMassKeepsTheWordAndItsBlank()
    {
        using var o = FlightSky.Offline();
        // An entry with no fields is named as a container, and the separating blank stays although
        // no owner follows it.
        Assert.Equal("контейнер ", o.Client.ИмяОбъекта("обломки", new JsonObject()));
    }

    [Theory]
    // Stored choice, then the client rules (null counts as absent), then the caller's fallback.
    [InlineData("орбита", 0f, 7.5, 5, 0)]
    [InlineData("орбита", null, 7.5, 5, 7.5)]
    [InlineData("орбита", null, null, 5, 5)]
    [InlineData("держать", null, 3.0, 5, 3)]
    [InlineData("варп", null, 3.0, 20, 20)]
    [InlineData("варп", 0f, null, 20, 0)]
    public void TheDefaultDistanceIsTheStoredChoiceThenTheRulesThenTheFallback(string branch, float? stored, double? rule, float fallback, float expected)
    {
        using var o = FlightSky.Offline();
        // Written only when the row has a value: a stored 0 is a real choice and beats the rule's
        // 7.5, so presence decides and not the size of the number.
        if (stored is float s) o.Host.Engine.Prefs.SetFloat("дефолт_" + branch, s);
        // Both rules get the same number, so варп with rule 3 and fallback 20 giving 20 shows that
        // this branch reads neither. A null rule leaves its key present with a JSON null.
        var km = new JsonObject { ["orbit"] = rule is double r ? r : null, ["keep"] = rule is double k ? k : null };
        o.Client.clientRules = new JsonObject { ["show"] = new JsonObject { ["default_km"] = km } };
        Assert.Equal(expected, o.Client.ДефолтКм(branch, fallback));
    }

    /// <summary>
    /// The third entry is index 2; a table too short to have one gives its first, so [4, 9] yields
    /// 4.
    /// </summary>
    [Fact]
    public void TablesOfferTheirThirdEntryAsTheDefault()
    {
        Assert.Equal(5, Клиент.ТаблицаПоУмолчанию(Клиент.ОРБИТЫ_КМ));
        Assert.Equal(20, Клиент.ТаблицаПоУмолчанию(Клиент.ВАРП_КМ));
        Assert.Equal(4, Клиент.ТаблицаПоУмолчанию([4, 9]));
    }

    [Fact]
    public void BodiesKeepTheirFieldOrderAndNumberTypes()
    {
        // The exponent form shows whether a body copies the node or rebuilds the number: a copy
        // still prints 1.5e3, a rebuilt double would print 1500.
        var wreck = JsonNode.Parse("""{"x": 100.125, "y": 1.5e3}""")!.AsObject();
        // Coordinates are rounded to two decimals with ties going to the even digit: 0.125 becomes
        // 0.12 and -2.675 becomes -2.68.
        Assert.Equal("""{"type":"курс","x":0.12,"y":-2.68}""", Text(Приказы.Курс(0.125, -2.675)));
        Assert.Equal("""{"type":"курс","x":100.125,"y":1.5e3}""", Text(Приказы.КурсК(wreck)));
        Assert.Equal("""{"type":"орбита","target_key":"н1","km":2.5}""", Text(Приказы.НаДистанции("орбита", "н1", 2.5f)));
        Assert.Equal("""{"point":"Врата","km":0}""", Text(Приказы.ВарпВплотную("Врата")));
        // The distance must stay a float in the body; widened to double, 0.1f would print as
        // 0.10000000149011612.
        Assert.Equal("""{"point":"Врата","km":0.1}""", Text(Приказы.Варп("Врата", 0.1f)));
        Assert.Equal("""{"point":"","x":100.125,"y":1.5e3,"km":0}""", Text(Приказы.ВарпКОбъекту(wreck)));
        Assert.Equal("""{"name":"обломки Полоз","x":100.125,"y":1.5e3}""", Text(Приказы.Метка("обломки Полоз", wreck)));
        Assert.Equal("""{"type":"сближение","target_key":"н1","x":100.125,"y":1.5e3}""", Text(Приказы.СближениеС("н1", wreck)));
        Assert.Equal("""{"type":"тяга","share":0.4}""", Text(Приказы.Тяга(0.375f)));
        Assert.Equal("""{"container_no":1}""", Text(Приказы.Забрать(1)));
        Assert.Equal("""{"index":0}""", Text(Приказы.Подобрать(0)));
        // Copies are copies: the snapshot's value is not moved into the body.
        Assert.NotNull(wreck["x"]);
    }

    private static string Text(JsonObject o) => o.ToJsonString(new System.Text.Json.JsonSerializerOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
}
