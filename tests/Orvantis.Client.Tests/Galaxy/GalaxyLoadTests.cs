/*
 * Checks how the client fetches the galaxy model and when it keeps the one it has. Most tests call
 * GalaxyKeep, which may be called on every pass and starts a request only when no model is held,
 * none is loading and no pause is running; the failure theory runs the loading routine itself.
 * Requests are counted from a mark in the shared server's log.
 */
using System.Text.Json.Nodes;
using Orvantis.Client.Tests.Client;
using Xunit;

namespace Orvantis.Client.Tests.Galaxy;

/// <summary>Loading the galaxy from the stand-in: its sample galaxy, one request at a time, faults that keep the old model, the pause after a failure.</summary>
public class GalaxyLoadTests(StandInFixture f) : IClassFixture<StandInFixture>
{
    private int Asked(int mark) => f.Server.Requests.Skip(mark).Count(r => r.Path == "/api/galaxy_map");

    [Fact]
    public void TheSampleGalaxyLoadsOnceWhateverTheCallersAndHoldsWhatTheMapsNeed()
    {
        using var rig = new ClientRig(f);
        var c = rig.Client;
        int mark = f.Server.Requests.Count;
        // Keeps the first request in flight over the next calls of GalaxyKeep; with an instant
        // answer they would not show that a running load blocks a second one.
        f.Server.Faults.DelayNext(TimeSpan.FromMilliseconds(300), 1, "galaxy_map");
        c.GalaxyKeep();
        c.GalaxyKeep();
        rig.Host.Frames(2);
        c.GalaxyKeep();
        Assert.True(c.галГрузится);
        rig.Until(() => c.галКарта != null);
        Assert.False(c.галГрузится);
        // Now the model is there, so this call must ask nothing and the count below stays at 1.
        c.GalaxyKeep();
        rig.Host.Frames(5);
        Assert.Equal(1, Asked(mark));

        var g = c.галКарта!;
        var systems = (JsonObject)g["systems"]!;
        Assert.InRange(systems.Count, 60, 200);
        Assert.Equal("сейф", systems["Ардена"]!["zone"]!.GetValue<string>());
        Assert.Equal("погран", systems["Сельмар"]!["zone"]!.GetValue<string>());
        Assert.Contains("Сельмар", ((JsonArray)systems["Ардена"]!["gates"]!).Select(x => x!.GetValue<string>()));
        // Gates must run both ways: if one system lists another, the other lists it back. A gate
        // to a system outside the model would fail here too.
        foreach (var (name, s) in systems)
            foreach (var to in (JsonArray)s!["gates"]!)
                Assert.Contains(name, ((JsonArray)systems[to!.GetValue<string>()]!["gates"]!).Select(x => x!.GetValue<string>()));
        Assert.Equal(3, systems.Select(s => s.Value!["zone"]!.GetValue<string>()).Distinct().Count());
        Assert.Equal(3, ((JsonObject)g["school_colours"]!).Count);
        Assert.Contains(systems, s => s.Value!["station"]!.GetValue<bool>() && s.Value["owner"] == null);
        Assert.Contains((JsonArray)g["star_looks"]!, l => l!["pair"] is JsonObject);
        // Junctions between two systems of the galaxy, and one whose far end is none (the maps skip it).
        var ends = ((JsonArray)g["junctions"]!).Select(j => ((JsonArray)j!["systems"]!).Count(n => systems.ContainsKey(n!.GetValue<string>()))).ToList();
        // An end is counted when the galaxy holds a system of that name: 2 is a whole junction, 1
        // has a far end that leads nowhere.
        Assert.Contains(2, ends);
        Assert.Contains(1, ends);
        Assert.Contains(systems, s => s.Value!["school"] == null);
        Assert.True(g["span"]!.GetValue<double>() > 0);
        Assert.NotNull(c.GalaxyStarLook(systems["Ардена"]!["star"]!.GetValue<string>()));
    }

    [Theory]
    [InlineData("refusal")]
    [InlineData("no systems")]
    [InlineData("garbled")]
    [InlineData("500")]
    public void AFailedLoadKeepsTheModelItHad(string fault)
    {
        using var rig = new ClientRig(f);
        var c = rig.Client;
        // A model no answer could contain, later compared by reference, so even an equal
        // replacement would be noticed.
        var old = JsonNode.Parse("""{"systems": {"Старая": {}}}""")!.AsObject();
        c.галКарта = old;
        switch (fault)
        {
            case "refusal": f.Server.Faults.AnswerNext("galaxy_map", """{"ok": false, "why": "карта закрыта"}"""); break;
            // Marked ok, yet its systems are an array and not an object, so it has to be turned
            // down by its shape.
            case "no systems": f.Server.Faults.AnswerNext("galaxy_map", """{"ok": true, "systems": []}"""); break;
            case "garbled": f.Server.Faults.GarbleNext(1, "galaxy_map"); break;
            default: f.Server.Faults.FailNext(500, 1, "galaxy_map"); break;
        }
        // Runs the loading routine directly, since GalaxyKeep would ask nothing while the old
        // model is held.
        rig.Run(c.ГрузитьГалактику);
        Assert.Same(old, c.галКарта);
        Assert.False(c.галГрузится);
    }

    [Fact]
    public void AfterAFailureTheGalaxyIsAskedForAgainOnlyTwoSecondsLater()
    {
        using var rig = new ClientRig(f);
        var c = rig.Client;
        int mark = f.Server.Requests.Count;
        f.Server.Faults.AnswerNext("galaxy_map", """{"ok": false, "why": "карта закрыта"}""");
        c.GalaxyKeep();
        // Both conditions are needed: the request has reached the log, and the client has finished
        // with its refusal.
        rig.Until(() => Asked(mark) == 1 && !c.галГрузится);
        Assert.Null(c.галКарта);
        // A caller on every pass: nothing goes out during the pause.
        for (int i = 0; i < 60; i++)
        {
            c.GalaxyKeep();
            rig.Host.Frames(1);
        }
        Assert.False(c.галГрузится);
        Assert.Equal(1, Asked(mark));
        rig.Host.AdvanceSeconds(1.1);
        c.GalaxyKeep();
        rig.Until(() => c.галКарта != null);
        Assert.Equal(2, Asked(mark));
    }
}
