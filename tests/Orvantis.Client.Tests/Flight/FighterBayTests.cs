/*
 * Checks how the client words a fighter tube and what it posts to "/api/fighters". FighterLives
 * and FighterFormat are static and work on values alone, while FighterState and FighterTitle take
 * their words from the snapshot's rules and so need a rig. Tests edit the BaySky snapshot before
 * building the rig, because the client reads it from there. Tests of request bodies note a mark,
 * act, and read what the server received after that mark.
 */
using System.Text.Json.Nodes;
using Orvantis.Client.Tests.Client;
using Xunit;

namespace Orvantis.Client.Tests.Flight;

/// <summary>The bay's texts from the server's words, the squadron keys, and every `fighters` body as the stand-in receives it.</summary>
public class FighterBayTests(StandInFixture f) : IClassFixture<StandInFixture>
{
    private static JsonObject Tube(string json) => JsonNode.Parse(json)!.AsObject();

    [Theory]
    [InlineData("""{"state": "space", "squadron": {"order": "attack"}}""", "в бою")]
    [InlineData("""{"state": "space", "squadron": {"order": "recall"}}""", "возвращается")]
    [InlineData("""{"state": "space", "squadron": {"order": "orbit"}}""", "вылетает")]
    [InlineData("""{"state": "space"}""", "вылетает")]
    [InlineData("""{"state": "refuel", "refuel_s": 75}""", "заправка 1:15")]
    [InlineData("""{"state": "refuel", "refuel_s": 59.2}""", "заправка 1:00")]
    [InlineData("""{"state": "refuel", "refuel_s": 0}""", "заправка 0:00")]
    [InlineData("""{"state": "refuel", "refuel_s": "75"}""", "заправка 0:00")]
    [InlineData("""{"state": "ready"}""", "в трубе")]
    [InlineData("""{"state": "docking"}""", "")]
    [InlineData("""{"state": 3}""", "")]
    public void TheStateTextComesFromTheServersWords(string tube, string shown)
    {
        // In space only "attack" and "recall" have their own words; another order or no squadron
        // reads as launching. Refuel seconds round up, so 59.2 shows 1:00, and a time given as a
        // string counts as 0. An unknown or non-string state gives empty text.
        using var rig = new MenuRig(f, BaySky.Snapshot(f));
        Assert.Equal(shown, rig.Client.FighterState(Tube(tube)));
    }

    [Fact]
    public void WithoutWordsOnlyTheRefuelTimeRemains()
    {
        var sky = BaySky.Snapshot(f);
        ((JsonObject)sky["rules"]!).Remove("fighters");
        using var rig = new MenuRig(f, sky);
        var c = rig.Client;
        // The missing word becomes empty while the space and the time after it stay, hence the
        // leading blank.
        Assert.Equal(" 1:15", c.FighterState(Tube("""{"state": "refuel", "refuel_s": 75}""")));
        Assert.Equal("", c.FighterState(Tube("""{"state": "ready"}""")));
        Assert.Equal(" · ", c.FighterTitle("light", "ecm"));
        Assert.Null(c.FighterUi);
    }

    /// <summary>
    /// Filled dots are the squadron's count, hollow ones fill up to the size, and the last filled
    /// dot takes its colour from the life list: red at 0.2, amber at 0.34 and 0.5, plain at 0.67.
    /// The tube's own count of 9 must lose to the squadron's.
    /// </summary>
    [Theory]
    [InlineData(3, 4, "[1, 0.5]", "●●<color=#ffc04d>●</color>○")]
    [InlineData(3, 4, "[0.2]", "●●<color=#ff6b5a>●</color>○")]
    [InlineData(2, 2, "[0.34]", "●<color=#ffc04d>●</color>")]
    [InlineData(2, 2, "[0.67]", "●●")]
    [InlineData(2, 3, "[]", "●●○")]
    [InlineData(0, 3, "[0.1]", "○○○")]
    [InlineData(2, 0, "[1]", "")]
    public void LifeDotsMarkTheLostAndTheLastOnesHealth(int count, int size, string life, string dots) =>
        Assert.Equal(dots, Клиент.FighterLives(Tube($$$"""{"size": {{{size}}}, "count": 9, "squadron": {"count": {{{count}}}, "life": {{{life}}} }}""")));

    [Fact]
    public void WithoutASquadronTheTubesCountAndFullLifeCount() =>
        Assert.Equal("●●○", Клиент.FighterLives(Tube("""{"size": 3, "count": 2.9}""")));

    [Theory]
    [InlineData("труба {no}: {kind}, {n} из {size}", "труба 2: лёгкий, 5 из 6")]
    [InlineData("{n}{n} {missing}", "55 {missing}")]
    [InlineData("{kind}", "лёгкий")]
    [InlineData(null, "")]
    public void PlaceholdersAreReplacedInOrderAndUnknownOnesStay(string? text, string shown) =>
        Assert.Equal(shown, Клиент.FighterFormat(text, ("no", 2), ("kind", "лёгкий"), ("n", 5L), ("size", 6), ("none", null)));

    /// <summary>
    /// A null ability leaves out the separator, but an empty or unknown one keeps it with nothing
    /// behind it.
    /// </summary>
    [Theory]
    [InlineData("light", null, "лёгкий")]
    [InlineData("support", "ecm", "поддержка · глушение")]
    [InlineData("support", "", "поддержка · ")]
    [InlineData("", null, "")]
    [InlineData("нет-такого", "нет-такого", " · ")]
    public void TitlesJoinTheKindAndTheAbilityWord(string kind, string? ability, string shown)
    {
        using var rig = new MenuRig(f, BaySky.Snapshot(f));
        Assert.Equal(shown, rig.Client.FighterTitle(kind, ability));
    }

    [Fact]
    public void KeysSkipTubesOutOfRangeEmptyOrWithoutAKey()
    {
        var sky = BaySky.Snapshot(f);
        string key = (string)sky.Tube(1)["squadron"]!["key"]!;
        sky.Tube(0)["squadron"] = new JsonObject { ["key"] = 7 };
        using var rig = new MenuRig(f, sky);
        // 5 and -1 are out of range, 3 and 2 give no key, and tube 0's key is a number, not a
        // string. Tube 1 is asked for twice and appears twice: repeats are kept.
        var keys = rig.Client.FighterKeysOf([5, -1, 3, 0, 2, 1, 1]);
        // The relaxed encoder leaves the key's characters unescaped, so the text can be compared
        // with the raw key.
        Assert.Equal($"[\"{key}\",\"{key}\"]", keys.ToJsonString(new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }));
        Assert.Empty(rig.Client.FighterKeysOf([]));
    }

    [Fact]
    public void EveryActSendsItsBody()
    {
        var sky = BaySky.Snapshot(f);
        string key = (string)sky.Tube(1)["squadron"]!["key"]!;
        sky["pilot"]!["target"] = "н1";
        using var rig = new MenuRig(f, sky);
        var c = rig.Client;

        string Sent(Action act)
        {
            // The mark is taken before the act, so an earlier request cannot be mistaken for this
            // one.
            int mark = rig.Mark;
            act();
            return rig.Received("fighters", mark).Replace(key, "KEY");
        }
        Assert.Equal("""{"act":"launch","pid":"PID"}""", Sent(() => c.FighterPost(new JsonObject { ["act"] = "launch" })));
        Assert.Equal("""{"act":"ability","index":1,"keys":[],"pid":"PID"}""", Sent(() => c.FighterAbility(1)));
        c.fighterSel.Add(1);
        c.fighterSel.Add(0);
        // Tubes 1 and 0 are both selected, but tube 0 has no squadron and adds no key. With
        // nothing selected, as above, an empty list is still sent.
        Assert.Equal("""{"act":"ability","index":2,"keys":["KEY"],"pid":"PID"}""", Sent(() => c.FighterAbility(2)));
        Assert.Equal("""{"act":"order","order":"orbit","keys":["KEY"],"target":"н1","pid":"PID"}""",
            Sent(() => c.Host.StartStep(() => c.FighterOrder([1], "orbit"))));
        Assert.Equal("""{"act":"load","tube":3,"name":"Туман","pid":"PID"}""", Sent(() => c.FighterLoad(3, "Туман")));

        ((JsonObject)c.срез!["pilot"]!).Remove("target");
        // Without a chosen target the field stays in the body as null.
        Assert.Equal("""{"act":"order","order":"recall","keys":["KEY"],"target":null,"pid":"PID"}""",
            Sent(() => c.Host.StartStep(() => c.FighterOrder([1], "recall"))));
    }

    [Fact]
    public void ARefusalShowsItsReasonAndOneWithoutAReasonShowsNothing()
    {
        var sky = BaySky.Snapshot(f);
        sky["pilot"]!["target"] = "";
        using var rig = new MenuRig(f, sky);
        var c = rig.Client;

        // The stand-in refuses an attack without a target and gives no reason.
        bool done = false;
        // The expected error is empty and so cannot signal the end; the flag set after the await
        // does.
        c.Host.StartStep(async () =>
        {
            await c.FighterOrder([1], "attack");
            done = true;
        });
        Assert.True(rig.Host.RunUntil(() => done), "the order did not end");
        Assert.Equal("", c.ошибка);

        // Tube 3 is empty, so no key goes out and the server refuses with a reason, which must
        // reach the player.
        c.FighterAbility(0, [3]);
        Assert.True(rig.Host.RunUntil(() => c.ошибка != ""), "the refusal was not shown");
        Assert.Equal("не выбрана ни одна эскадрилья", c.ошибка);
    }
}
