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
        // A real click on the button (its disc takes the press, not the panel behind it).
        var at = group.disc!.Element.ScreenRect;
        rig.Click(new System.Numerics.Vector2(at.X + at.Width / 2, at.Y + at.Height / 2));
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
    // Eight guns fill a line and two more racks stack two lines on it, so on the narrow screen the
    // module panel's free area reaches over the right end of the thrust bar.
    private static string EightGuns => string.Join(",", Enumerable.Range(1, 8).Select(i =>
        $$"""{"key": "в{{i}}", "slot": "внешние", "name": "Малая рельсовая пушка I", "family": "пушки"}""")) +
        """, {"key": "с1", "slot": "активные", "name": "Щитовой ускоритель I", "family": "щит"}""" +
        """, {"key": "н1", "slot": "внутренние", "name": "Малая бронеплита", "family": ""}""";

    [Theory]
    [InlineData(1280, "[]", 0.75)]
    [InlineData(1280, "[]", 0.25)]
    [InlineData(1000, "EIGHT", 0.75)]
    public void APressOnTheBarOrdersThatThrust(int width, string slots, double along)
    {
        var sky = JsonNode.Parse("""{"pilot": {}, "ship": {"slots": SLOTS}, "scene": {"fighters": [{"key": "PID"}]}}"""
            .Replace("SLOTS", slots.Replace("EIGHT", "[" + EightGuns + "]")).Replace("PID", f.Pid))!.AsObject();
        using var rig = new MenuRig(f, sky, width);
        rig.Host.Frames(2);
        var bar = rig.Client.hudThrust!.ScreenRect;
        int mark = rig.Mark;
        rig.Click(new System.Numerics.Vector2(bar.X + (float)along * bar.Width, bar.Y + bar.Height / 2));
        string share = along.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal($$"""{"type":"тяга","share":{{share}},"pid":"PID"}""", rig.Received("order", mark));
    }
}
