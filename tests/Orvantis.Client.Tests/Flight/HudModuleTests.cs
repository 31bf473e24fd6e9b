using System.Text.Json.Nodes;
using Orvantis.Client.Tests.Client;
using Xunit;

namespace Orvantis.Client.Tests.Flight;

/// <summary>Taps on module buttons against the stand-in: which keys go, and the one line said after.</summary>
public class HudModuleTests(StandInFixture f) : IClassFixture<StandInFixture>
{
    // The stand-in's pilot flies two miners (в1, в2), two grouped guns (в3, в4), a shield booster
    // (с1), an afterburner (с2) and a passive plate (н1).
    private static JsonObject Sky(string pid, string active) => JsonNode.Parse("""
    {"pilot": {},
     "ship": {"slots": [
        {"key": "в1", "slot": "внешние", "name": "Добытчик руды I", "family": "добыча"},
        {"key": "в3", "slot": "внешние", "name": "Малая рельсовая пушка I", "family": "пушки"},
        {"key": "в4", "slot": "внешние", "name": "Малая рельсовая пушка I", "family": "пушки"},
        {"key": "н1", "slot": "внутренние", "name": "Малая бронеплита", "family": ""}],
      "groups": [["в3", "в4"]]},
     "scene": {"fighters": [{"key": "PID", "x": 0, "y": 0, "active": ACTIVE}]}}
    """.Replace("ACTIVE", active).Replace("PID", pid))!.AsObject();

    private string[] Posted(int mark) =>
        f.Server.Requests.Skip(mark).Where(r => r.Path == "/api/module")
            .Select(r => JsonNode.Parse(r.Body)!["key"]!.GetValue<string>()).ToArray();

    private static string Said(MenuRig rig, int mark)
    {
        Assert.True(rig.Host.RunUntil(() => rig.Client.ошибка != "", 10), "nothing was said");
        return rig.Client.ошибка;
    }

    [Fact]
    public void APartlyOnGroupStartsItsIdleMembersAndAFullyOnOneStopsAll()
    {
        using var rig = new MenuRig(f, Sky(f.Pid, """["в3"]"""));
        var c = rig.Client;
        var group = c.hudModuleList.Single(m => m.keys.Count == 2);
        Assert.Same(group, c.hudHotkeys["F2"]);
        int mark = rig.Mark;
        c.HudModuleTap(group);
        Assert.Equal("Малая рельсовая пушка I включён", Said(rig, mark));
        Assert.True(c.ошибкаТихо);
        Assert.Equal(["в4"], Posted(mark));

        ((JsonObject)c.срез!["scene"]!["fighters"]![0]!)["active"] = new JsonArray("в3", "в4");
        c.ошибка = "";
        mark = rig.Mark;
        c.HudModuleTap(group);
        // в3 goes on (the stand-in had it off), в4 goes off: the last answer's state is told.
        string said = Said(rig, mark);
        Assert.Contains(said, new[] { "Малая рельсовая пушка I выключен", "Малая рельсовая пушка I догорает цикл и погаснет" });
        Assert.Equal(["в3", "в4"], Posted(mark));
        // The passive plate takes no tap.
        Assert.DoesNotContain(c.hudModuleList, m => m.name == "Малая бронеплита" && m.passive == false);
    }

    [Fact]
    public void ARefusalOfTheFirstKeyIsShownThoughTheSecondIsAccepted()
    {
        using var rig = new MenuRig(f, Sky(f.Pid, "[]"));
        var c = rig.Client;
        int mark = rig.Mark;
        // No rock is targeted: the miner is refused, the shield booster starts.
        c.Host.StartStep(() => c.HudModulePress("группа", ["в1", "с1"]));
        Assert.StartsWith("нет цели", Said(rig, mark));
        Assert.False(c.ошибкаТихо);
        Assert.Equal(["в1", "с1"], Posted(mark));
    }

    [Theory]
    [InlineData(new string[0], "модуль не ответил", false)]
    [InlineData(new[] { "нет-такого" }, "нет такого модуля", false)]
    [InlineData(new[] { "с2" }, "форсаж разгоняется", true)]
    public void TheReportSaysOneThing(string[] keys, string said, bool quiet)
    {
        using var rig = new MenuRig(f, Sky(f.Pid, "[]"));
        var c = rig.Client;
        c.Host.StartStep(() => c.HudModulePress("Форсажная камера", keys));
        Assert.Equal(said, Said(rig, rig.Mark));
        Assert.Equal(quiet, c.ошибкаТихо);
    }
}

public class HudThrustClickTests(StandInFixture f) : IClassFixture<StandInFixture>
{
    [Fact]
    public void APressAtThreeQuartersOfTheBarOrdersThreeQuartersThrust()
    {
        using var rig = new MenuRig(f, JsonNode.Parse("""{"pilot": {}, "scene": {"fighters": [{"key": "PID"}]}}""".Replace("PID", f.Pid))!.AsObject());
        rig.Host.Frames(2);
        var bar = rig.Client.hudThrust!.ScreenRect;
        int mark = rig.Mark;
        rig.Click(new System.Numerics.Vector2(bar.X + 0.75f * bar.Width, bar.Y + bar.Height / 2));
        Assert.Equal("""{"type":"тяга","share":0.75,"pid":"PID"}""", rig.Received("order", mark));
    }
}
