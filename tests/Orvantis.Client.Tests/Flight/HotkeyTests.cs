using System.Numerics;
using System.Text.Json.Nodes;
using Orvantis.Client.Tests.Client;
using Orvantis.Engine.Input;
using Xunit;

namespace Orvantis.Client.Tests.Flight;

/// <summary>The keyboard on the headless host: which label a key names, what typing stops, Tab's order, the letters' bodies.</summary>
public class HotkeyTests(StandInFixture f) : IClassFixture<StandInFixture>
{
    /// <summary>Keys down together in one frame with the modifiers held ("F3 F5", "2" for the digit key).</summary>
    private static void Down(MenuRig rig, string keys, Modifiers mods = Modifiers.None)
    {
        // The events carry the current mouse position, so pressing a key does not also move the
        // pointer.
        var p = rig.Host.Engine.Input.MousePosition;
        // A one-character digit is turned into its key by offset from Alpha0, so "2" is Alpha0 +
        // 2; Enum.Parse would read it as the enum's numeric value instead. Other names must match
        // a Key member exactly.
        var list = keys.Split(' ').Select(k => k.Length == 1 && char.IsDigit(k[0]) ? Key.Alpha0 + (k[0] - '0') : Enum.Parse<Key>(k)).ToList();
        // All keys go down before a frame is run, so the client meets them together and has to
        // choose between them.
        foreach (var k in list) rig.Host.Inject(new InputEvent(InputEventKind.KeyDown, p, Key: k, Modifiers: mods));
        rig.Host.Frames(1);
        // The release gets a frame of its own, so the same key in the next call counts as a new
        // press, as the repeated Tab needs.
        foreach (var k in list) rig.Host.Inject(new InputEvent(InputEventKind.KeyUp, p, Key: k, Modifiers: mods));
        rig.Host.Frames(1);
    }

    /// <summary>A ship with no modules: every label is answered on the message line, naming itself.</summary>
    private JsonObject Bare() => JsonNode.Parse("""{"pilot": {}, "scene": {"fighters": [{"key": "PID", "x": 0, "y": 0}]}}""".Replace("PID", f.Pid))!.AsObject();

    /// <summary>
    /// Of several keys held, the lowest number wins whatever the order of pressing: with Alt, 2
    /// beats F6 and F1 beats 3. Shift never enters the label. Digits name a slot only with Alt and
    /// without Ctrl, so a null label means that the message line stays empty.
    /// </summary>
    [Theory]
    [InlineData("F3 F5", Modifiers.None, "F3")]
    [InlineData("F5 F3", Modifiers.None, "F3")]
    [InlineData("F3", Modifiers.Control, "Ctrl+F3")]
    [InlineData("F4", Modifiers.Alt, "Alt+F4")]
    [InlineData("F3", Modifiers.Control | Modifiers.Alt, "Ctrl+Alt+F3")]
    [InlineData("F2", Modifiers.Shift, "F2")]
    [InlineData("2", Modifiers.Alt, "Alt+2")]
    [InlineData("2", Modifiers.Alt | Modifiers.Shift, "Alt+2")]
    [InlineData("2 F6", Modifiers.Alt, "Alt+2")]
    [InlineData("F1 3", Modifiers.Alt, "Alt+F1")]
    [InlineData("2", Modifiers.Control | Modifiers.Alt, null)]
    [InlineData("2", Modifiers.None, null)]
    public void AKeyNamesItsLabelAndAnEmptyOneSaysSo(string keys, Modifiers mods, string? label)
    {
        using var rig = new MenuRig(f, Bare());
        Down(rig, keys, mods);
        Assert.Equal(label == null ? "" : "на месте " + label + " модуля нет", rig.Client.ошибка);
        // The message is a loud one, not a quiet notice such as an accepted request leaves.
        if (label != null) Assert.False(rig.Client.ошибкаТихо);
    }

    /// <summary>The stand-in's own rack: miners в1, в2 (F1, F2), the gun group в3+в4 (F3), the booster с1 (Alt+1).</summary>
    private JsonObject Racks() => JsonNode.Parse("""
    {"pilot": {},
     "ship": {"slots": [
        {"key": "в1", "slot": "внешние", "name": "Добытчик руды I", "family": "добыча"},
        {"key": "в2", "slot": "внешние", "name": "Добытчик руды I", "family": "добыча"},
        {"key": "в3", "slot": "внешние", "name": "Малая рельсовая пушка I", "family": "орудие"},
        {"key": "в4", "slot": "внешние", "name": "Малая рельсовая пушка I", "family": "орудие"},
        {"key": "с1", "slot": "активные", "name": "Малый щитовой ускоритель", "family": "щит"}],
      "groups": [["в3", "в4"]]},
     "scene": {"fighters": [{"key": "PID", "x": 0, "y": 0, "overheatable": ["в4", "с1"], "active": []}]}}
    """.Replace("PID", f.Pid))!.AsObject();

    /// <summary>
    /// F3 is the group в3+в4, of which only в4 is overheatable, yet Shift sends both keys to
    /// overheat. F1 holds в1, which is not overheatable, so Shift+F1 is an ordinary tap.
    /// </summary>
    [Theory]
    // Shift overheats a tile with an overheatable key, every key of it; elsewhere Shift taps.
    [InlineData("F3", Modifiers.Shift, "overheat", "в3 в4")]
    [InlineData("F3", Modifiers.None, "module", "в3 в4")]
    [InlineData("F1", Modifiers.Shift, "module", "в1")]
    [InlineData("1", Modifiers.Alt | Modifiers.Shift, "overheat", "с1")]
    [InlineData("1", Modifiers.Alt, "module", "с1")]
    public void ShiftOverheatsWhereItCanAndOtherwiseTaps(string key, Modifiers mods, string path, string keys)
    {
        using var rig = new MenuRig(f, Racks());
        int mark = rig.Mark;
        Down(rig, key, mods);
        // One request is expected per key, so the wait below ends only when the whole group has
        // arrived, not at its first member.
        int n = keys.Split(' ').Length;
        Assert.True(rig.Host.RunUntil(() => f.Server.Requests.Skip(mark).Count(r => r.Path == "/api/" + path) >= n, 10), "nothing reached " + path);
        // Compares the keys in order of arrival, so a swapped pair or an additional request
        // already received fails as well.
        Assert.Equal(keys, string.Join(' ', f.Server.Requests.Skip(mark).Where(r => r.Path == "/api/" + path)
            .Select(r => (string)JsonNode.Parse(r.Body)!["key"]!)));
    }

    [Fact]
    public void WhileTypingFunctionKeysStillActButTabSpaceAndLettersDoNot()
    {
        using var rig = new MenuRig(f, Sky());
        var c = rig.Client;
        c.UiPromptText("имя закладки", "", _ => { });
        // Runs a frame with the prompt open before the typing state is read.
        rig.Host.Frames(1);
        Assert.True(c.UiTyping());
        // Any value other than the default 26 will do: had Space acted, the zoom would have been
        // reset and the check below would show it.
        c.зум = 60;
        foreach (string k in new[] { "Tab", "Space", "M", "T" }) Down(rig, k);
        Assert.Equal("", c.выбор);
        Assert.Equal(60, c.зум);
        Assert.False(c.картаОткрыта);
        // Sky has no ship slots, so a function key that gets through answers with the message
        // about an empty place.
        Down(rig, "F7");
        Assert.Equal("на месте F7 модуля нет", c.ошибка);
    }

    /// <summary>Ships at 5, 2 and 9 km, a dead one at 1 and a gone one at 1.5, a rock at 0.5, the station as a point.</summary>
    private JsonObject Sky() => JsonNode.Parse("""
    {"pilot": {},
     "overview": {"points": [{"name": "Станция", "category": "станция", "km": 40, "x": 40, "y": 0},
                             {"name": "Врата", "category": "гейт", "km": 60, "x": 60, "y": 0},
                             {"name": "Пояс", "category": "пояс", "km": 70, "x": 70, "y": 0}]},
     "scene": {"fighters": [
        {"key": "PID", "x": 0, "y": 0},
        {"key": "пять", "x": 5, "y": 0},
        {"key": "два", "x": 0, "y": 2},
        {"key": "мёртв", "x": 1, "y": 0, "alive": false},
        {"name": "без ключа", "x": 0.2, "y": 0},
        {"key": "девять", "x": -9, "y": 0, "wing": {"drones": [{"key": "пчела", "x": -0.1, "y": 0}]}},
        {"key": "ушёл", "x": 1.5, "y": 0, "gone": true}],
      "rocks": [{"id": 1, "x": 0.5, "y": 0}]}}
    """.Replace("PID", f.Pid))!.AsObject();

    /// <summary>
    /// The order is два (2 km), пять (5), девять (9). Several nearer things have to be passed over:
    /// the own ship, the drone at 0.1, the ship without a key at 0.2, the rock at 0.5, the dead
    /// ship at 1 and the gone one at 1.5.
    /// </summary>
    [Fact]
    public void TabOrdersLivingShipsByDistanceWrapsAndOpensTheTargetWindow()
    {
        using var rig = new MenuRig(f, Sky());
        var c = rig.Client;
        Assert.False(c.ОкноОткрыто("цель"));
        var seen = new List<string>();
        // Three ships and four presses, so the last one shows the wrap back to the nearest.
        for (int i = 0; i < 4; i++)
        {
            Down(rig, "Tab");
            seen.Add(c.выбор);
        }
        Assert.Equal(["два", "пять", "девять", "два"], seen);
        Assert.True(c.ОкноОткрыто("цель"));
        // A selection that is no ship starts again from the nearest.
        c.выбор = "камень1";
        Down(rig, "Tab");
        Assert.Equal("два", c.выбор);
    }

    [Fact]
    public void MFlipsTheSystemMapAndSpaceResetsEveryView()
    {
        using var rig = new MenuRig(f, Sky());
        var c = rig.Client;
        // The galaxy view and an open menu are set first, so that the test can see M clear both
        // while it opens the system map.
        c.галактика = true;
        c.менюКлюч = "пять";
        Down(rig, "M");
        Assert.True(c.картаОткрыта);
        Assert.False(c.галактика);
        Assert.Equal("", c.менюКлюч);
        Down(rig, "M");
        Assert.False(c.картаОткрыта);

        (c.зум, c.картаЗум, c.сдвигКарты) = (80, 3, new Vector2(5, -7));
        // Each of the three views was moved off its default, so a reset that missed one would be
        // noticed.
        Down(rig, "Space");
        Assert.Equal((26f, 1f, Vector2.Zero), (c.зум, c.картаЗум, c.сдвигКарты));
        int mark = rig.Mark;
        c.зум = 80;
        // With Ctrl the same key is a stop order, and it must leave the zoom at 80 instead of
        // resetting the view.
        Down(rig, "Space", Modifiers.Control);
        Assert.Equal("""{"type":"стоп","pid":"PID"}""", rig.Received("order", mark));
        Assert.Equal(80, c.зум);
    }

    /// <summary>
    /// Bodies are compared as exact text, so field order counts too. A point is sent by its name,
    /// while warping to a ship sends an empty point and the coordinates. D picks its request by
    /// category: dock for a station, gate for a gate.
    /// </summary>
    [Theory]
    [InlineData("т:Станция", "S", "warp", """{"point":"Станция","km":0,"pid":"PID"}""")]
    [InlineData("т:Станция", "D", "dock", """{"point":"Станция","pid":"PID"}""")]
    [InlineData("т:Врата", "D", "gate", """{"point":"Врата","pid":"PID"}""")]
    [InlineData("т:Пояс", "Q", "align", """{"point":"Пояс","pid":"PID"}""")]
    [InlineData("пять", "S", "warp", """{"point":"","x":5,"y":0,"km":0,"pid":"PID"}""")]
    [InlineData("пять", "A", "order", """{"type":"сближение","target_key":"пять","x":5,"y":0,"pid":"PID"}""")]
    [InlineData("пять", "W", "order", """{"type":"орбита","target_key":"пять","km":5,"pid":"PID"}""")]
    [InlineData("пять", "E", "order", """{"type":"держать","target_key":"пять","km":5,"pid":"PID"}""")]
    [InlineData("камень1", "T", "lock", """{"key":"камень1","pid":"PID"}""")]
    public void ALetterSendsItsBodyAboutTheSelection(string selected, string key, string path, string body)
    {
        using var rig = new MenuRig(f, Sky());
        rig.Client.выбор = selected;
        int mark = rig.Mark;
        Down(rig, key);
        Assert.Equal(body, rig.Received(path, mark));
    }

    /// <summary>
    /// Each row pairs a letter with a selection it does not apply to: docking at a belt, orbiting
    /// or locking a point, aligning to or docking with a ship, warping to oneself, or a selection
    /// that is empty or unknown.
    /// </summary>
    [Theory]
    [InlineData("т:Пояс", "D")]
    [InlineData("т:Станция", "W")]
    [InlineData("т:Станция", "T")]
    [InlineData("пять", "Q")]
    [InlineData("пять", "D")]
    [InlineData("PID", "S")]
    [InlineData("", "A")]
    [InlineData("нет такого", "T")]
    public void ALetterWithoutASubjectDoesNothing(string selected, string key)
    {
        using var rig = new MenuRig(f, Sky());
        // Attribute arguments must be constants, so the own pid is written as PID there and filled
        // in here.
        rig.Client.выбор = selected.Replace("PID", f.Pid);
        int mark = rig.Mark;
        Down(rig, key);
        // Anything the key had sent would have left in that frame, before this beacon.
        rig.Client.Слать("training/tick", new JsonObject { ["step"] = "маяк" });
        Assert.True(rig.Host.RunUntil(() => f.Server.Requests.Skip(mark).Any(r => r.Body.Contains("маяк")), 10));
        // A few more frames let a request that trails the beacon arrive before the list is judged.
        rig.Host.Frames(3);
        // Reads (the client rules) may come at any time; no order went out.
        Assert.All(f.Server.Requests.Skip(mark).Where(r => r.Method == "POST"), r => Assert.Contains("маяк", r.Body));
    }

    [Fact]
    public void AnAcceptedAskIsAQuietNoticeAndARefusalAnError()
    {
        using var rig = new MenuRig(f, Sky());
        var c = rig.Client;
        // The stand-in's align answers a notice; a point it does not know is refused.
        var station = f.Server.World.Places.First(p => p.Category == "станция").Name;
        // HotkeyAsk runs as a step on the host, so its answer appears only as frames pass; the
        // wait is on the message line, which starts empty.
        c.Host.StartStep(() => c.HotkeyAsk("align", new JsonObject { ["point"] = station }));
        Assert.True(rig.Host.RunUntil(() => c.ошибка != "", 10));
        Assert.Equal("выравниваемся на " + station, c.ошибка);
        Assert.True(c.ошибкаТихо);
        // Cleared so that the next wait ends on the second answer and not on the text left by the
        // first.
        c.ошибка = "";
        // The same request with an unknown point: the refusal shows the server's text and is not
        // marked quiet.
        c.Host.StartStep(() => c.HotkeyAsk("align", new JsonObject { ["point"] = "нигде" }));
        Assert.True(rig.Host.RunUntil(() => c.ошибка != "", 10));
        Assert.Equal("нет такой точки", c.ошибка);
        Assert.False(c.ошибкаТихо);
    }
}
