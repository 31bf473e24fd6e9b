using System.Text.Json.Nodes;
using Orvantis.Client.Tests.Client;
using Orvantis.Engine.Json;
using Orvantis.Looks;
using Xunit;

namespace Orvantis.Client.Tests.Sound;

public class SoundStateTests
{
    /// <summary>
    /// The pilot id is p1, so a fighter with that key in a snapshot is the player's own ship. The
    /// caller owns the returned client and has to dispose it.
    /// </summary>
    private static Offline With(string snapshotJson)
    {
        var o = new Offline();
        o.Client.pid = "p1";
        o.Client.срез = JsonText.Parse(snapshotJson);
        return o;
    }

    /// <summary>
    /// The client is disposed on the way out, so callers look at the state after its client is
    /// gone.
    /// </summary>
    private static SoundState StateOf(string json)
    {
        using var o = With(json);
        return o.Client.SoundStateOf();
    }

    /// <summary>
    /// The value is parsed as a property and taken out again, so bare numbers and text get the same
    /// parser-backed nodes as in a real snapshot. A JSON null comes back as a C# null, the same as
    /// an absent property.
    /// </summary>
    private static JsonNode? Parsed(string json) => JsonText.Parse("{\"v\": " + json + "}")!["v"];

    // Every value both as the parser gives it and as the client or a fixture builds it in code.
    public static TheoryData<string, JsonNode?, bool, float> Values => new()
    {
        { "absent", null, false, 0 },
        { "parsed 0", Parsed("0"), false, 0 },
        { "parsed 0.0", Parsed("0.0"), false, 0 },
        { "parsed 2", Parsed("2"), true, 2 },
        { "parsed -1.5", Parsed("-1.5"), true, -1.5f },
        { "built int 3", JsonValue.Create(3), true, 3 },
        { "built int 0", JsonValue.Create(0), false, 0 },
        { "built long", JsonValue.Create(7L), true, 7 },
        { "built double", JsonValue.Create(2.5), true, 2.5f },
        { "built float", JsonValue.Create(0.25f), true, 0.25f },
        { "built decimal 0", JsonValue.Create(0m), false, 0 },
        { "built byte", JsonValue.Create((byte)4), true, 4 },
        { "parsed empty text", Parsed("\"\""), false, 0 },
        { "parsed text 0", Parsed("\"0\""), true, 0 },
        { "parsed text 12", Parsed("\"12\""), true, 0 },
        { "built empty text", JsonValue.Create(""), false, 0 },
        { "built text", JsonValue.Create("5"), true, 0 },
        { "built char", JsonValue.Create('x'), true, 0 },
        { "parsed true", Parsed("true"), true, 0 },
        { "parsed false", Parsed("false"), false, 0 },
        { "built true", JsonValue.Create(true), true, 0 },
        { "built false", JsonValue.Create(false), false, 0 },
        { "parsed null", Parsed("null"), false, 0 },
        { "parsed object", Parsed("{}"), true, 0 },
        { "parsed array", Parsed("[]"), true, 0 },
        { "built object", new JsonObject { ["a"] = 1 }, true, 0 },
        { "built array", new JsonArray(1, 2), true, 0 },
        { "built NaN", JsonValue.Create(double.NaN), false, 0 },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void SoundSet_and_SoundNum_read_values_of_every_origin(string name, JsonNode? v, bool set, float num)
    {
        // The table's rule: null, false, zero, NaN and empty text count as not set; other values
        // are set, even the text "0", {} and []. SoundNum returns a value for numbers only, so the
        // text "12" is set but reads as 0. The row name is the assert message, which tells the
        // failing row.
        Assert.True(set == Клиент.SoundSet(v), name);
        Assert.True(num == Клиент.SoundNum(v), name);
    }

    [Fact]
    public void Numbers_the_client_writes_into_a_snapshot_reach_the_state()
    {
        using var o = With("""{"pilot": {}, "scene": {"fighters": [{"key": "p1", "speed_limit": 60}]}}""");
        var c = o.Client;
        // These assignments put int, long and double values in the tree next to parsed ones, and
        // the reader has to accept both kinds. The throttle mixes them: a built speed of 30.0 over
        // a parsed limit of 60 gives 0.5.
        c.срез!["pilot"]!["combat_s"] = 4;
        c.срез["pilot"]!["mail_unread"] = 3L;
        c.срез["scene"]!["fighters"]![0]!["speed"] = 30.0;
        c.SoundUpdate();
        var s = c.sound!.lastState!;
        Assert.Equal((true, 3, 0.5f), (s.combat, s.mail, s.throttle));
    }

    /// <summary>
    /// A fragment without outer braces, which the test below joins with a scene. It holds two slots
    /// with the same sound, one with an empty sound, one with no sound, and a bare number that has
    /// to be skipped.
    /// </summary>
    private const string Slots = """
        "ship": {"slots": [
          {"key": "в1", "sound": "mining_laser"}, {"key": "в2", "sound": "mining_laser"},
          {"key": "с1", "sound": "shield_booster"}, {"key": "с2", "sound": ""}, {"key": "н1"}, 7]}
        """;

    [Theory]
    [InlineData("""{"key": "p1", "active": ["в1", "с2", "н1"], "cycle_s": {"в1": 6, "с2": 4, "н1": 3}}""", "в1:mining_laser:6")]
    [InlineData("""{"key": "p1", "active": [], "finishing": ["с1"], "cycle_s": {"с1": 4}}""", "с1:shield_booster:4")]
    [InlineData("""{"key": "p1", "active": ["в1", "в2"], "cycle_s": {"в1": 0}}""", "")]    // cycle 0 or missing
    [InlineData("""{"key": "p1", "active": ["в1"]}""", "")]                                 // no cycle_s at all
    [InlineData("""{"key": "p1", "active": ["в1"], "cycle_s": [6]}""", "")]
    [InlineData("""{"key": "p2", "active": ["в1"], "cycle_s": {"в1": 6}}""", "")]           // someone else
    public void Module_sounds_need_a_running_slot_with_a_sound_and_a_cycle(string fighter, string expected)
    {
        // A slot is reported when it is in active or finishing, has a non-empty sound and has a
        // cycle above zero. In the first row all three slots are active with a cycle, but с2 has
        // an empty sound and н1 has none, so only в1 remains.
        var s = StateOf("{" + Slots + ", \"scene\": {\"fighters\": [" + fighter + "]}}");
        Assert.Equal(expected, string.Join(",", s.modules.Select(m => $"{m.key}:{m.sound}:{m.cycle}")));
    }

    [Theory]
    [InlineData("""{"pilot": {"docked": "0"}, "scene": {"fighters": [{"key": "p1"}]}}""", true, false)]
    [InlineData("""{"pilot": {"docked": 0}, "scene": {"fighters": [{"key": "p1"}]}}""", false, true)]
    [InlineData("""{"pilot": {"surface": "Ардена II"}, "scene": {"fighters": [{"key": "p1"}]}}""", false, false)]
    [InlineData("""{"pilot": {}, "scene": {"fighters": []}}""", false, false)]
    [InlineData("""{"pilot": 5, "overview": {"flight": {"phase": "варп"}}}""", false, true)]
    public void Docked_and_ship(string json, bool docked, bool ship)
    {
        // Docked follows the SoundSet rule, so the text "0" docks the pilot and the number 0 does
        // not. Ship needs the own fighter or a flight, and is false when the pilot is docked or on
        // a surface. In the last row the pilot is not an object, and the flight alone still gives
        // a ship.
        var s = StateOf(json);
        Assert.Equal((docked, ship), (s.docked, s.ship));
    }

    /// <summary>
    /// A limit of zero or none divides by 1, so a speed of 0.5 stays 0.5, while 90 over 60 gives
    /// 1.5 with no upper cut. A speed given as text reads as 0, and a warp phase without a fighter
    /// gives full throttle.
    /// </summary>
    [Theory]
    [InlineData("""{"scene": {"fighters": [{"key": "p1", "speed": 30, "speed_limit": 60}]}}""", 0.5f)]
    [InlineData("""{"scene": {"fighters": [{"key": "p1", "speed": 0.5, "speed_limit": 0}]}}""", 0.5f)]
    [InlineData("""{"scene": {"fighters": [{"key": "p1", "speed": 0.25}]}}""", 0.25f)]
    [InlineData("""{"scene": {"fighters": [{"key": "p1", "speed": 90, "speed_limit": 60}]}}""", 1.5f)]
    [InlineData("""{"scene": {"fighters": [{"key": "p1", "speed": "30", "speed_limit": 60}]}}""", 0f)]
    [InlineData("""{"overview": {"flight": {"phase": "варп"}}}""", 1f)]
    [InlineData("""{}""", 0f)]
    public void Throttle_is_speed_over_the_limit_unclamped(string json, float throttle) =>
        Assert.Equal(throttle, StateOf(json).throttle, 5);

    [Theory]
    [InlineData("варп", "warp")]
    [InlineData("выравнивание", "align")]
    [InlineData("готов", "ready")]
    [InlineData("разгон", null)]
    public void Flight_phases(string word, string? phase)
    {
        // An unknown phase word still gives a warp object with both times filled in; only its
        // phase is null. The two times come from different fields: left becomes alignLeft and
        // left_s becomes warpLeft.
        var s = StateOf("""{"overview": {"flight": {"phase": "%", "left": 2.5, "left_s": 7}}}""".Replace("%", word));
        Assert.NotNull(s.warp);
        Assert.Equal(phase, s.warp!.phase);
        Assert.Equal((2.5f, 7f), (s.warp.alignLeft, s.warp.warpLeft));
    }

    [Fact]
    public void Zone_mail_combat_and_locks()
    {
        var s = StateOf("""
            {"zone": "сейф", "pilot": {"mail_unread": 2.9, "combat_s": 3},
             "scene": {"fighters": [{"key": "p1", "locks": {"к1": 1, "к2": 0.4, "к3": 0}, "lock_left_s": {"к2": 1.2}}]}}
            """);
        // The mail count drops its fraction, so 2.9 becomes 2.
        Assert.Equal(("сейф", 2, true), (s.zone, s.mail, s.combat));
        // Each lock is listed whatever its progress, even к3 at 0, and one without an entry in
        // lock_left_s gets 0 seconds left. The invariant culture keeps the decimal point on
        // machines that write a comma.
        Assert.Equal("к1:0,к2:1.2,к3:0", string.Join(",", s.locks.Select(l => $"{l.key}:{l.left.ToString(System.Globalization.CultureInfo.InvariantCulture)}")));
        // A zone that is not text becomes an empty string, not "5".
        Assert.Equal("", StateOf("""{"zone": 5}""").zone);
    }

    [Fact]
    public void One_state_per_snapshot_and_rules_parsed_only_when_they_change()
    {
        using var o = With("""{"rules": {"sound": {"tracks": {"styles": ["calm"], "style": "calm"}}}, "scene": {"fighters": [{"key": "p1"}]}}""");
        var c = o.Client;
        c.SoundUpdate();
        var sound = c.sound!;
        var state = sound.lastState;
        var rules = sound.rules;
        Assert.NotNull(state);
        Assert.Equal(["calm"], sound.Styles());
        // срезN has not moved since the last call, so the same state object has to remain.
        c.SoundUpdate();
        Assert.Same(state, sound.lastState);

        c.срезN++;                                   // same content, new snapshot
        c.SoundUpdate();
        Assert.NotSame(state, sound.lastState);
        Assert.Same(rules, sound.rules);             // deep-equal rules are not parsed again

        c.срез = JsonText.Parse("""{"rules": {"sound": {"tracks": {"styles": ["drive"], "style": "drive"}}}}""");
        c.срезN++;
        c.SoundUpdate();
        Assert.Equal(["drive"], sound.Styles());

        c.срез = JsonText.Parse("""{"rules": {}}""");
        c.срезN++;
        c.SoundUpdate();
        Assert.Equal(["drive"], sound.Styles());     // no rules.sound: unchanged
        Assert.NotNull(o.Host.Engine.Audio.Listener);
    }

    [Fact]
    public void Interface_and_hit_sounds_wait_for_the_first_snapshot_then_follow_the_shelf()
    {
        using var o = With("""
            {"zone": "сейф", "rules": {"sound": {"volume": {"master": 100, "world": 100, "ui": 100, "music": 0},
              "hit_sounds": {"laser": ["лазеры"]}, "tracks": {"styles": [], "style": ""}}},
             "scene": {"fighters": [{"key": "p1"}]}}
            """);
        var c = o.Client;
        // Before the first SoundUpdate there is no sound object; these calls are dropped and must
        // not create one.
        c.SoundUi("click");
        c.SoundHit("Лазер");
        Assert.Null(c.sound);

        c.SoundUpdate();
        c.SoundUi("click");
        Assert.Contains(c.sound!.voices, v => v.src.Clip.Name == "ui_click");
        c.SoundHit("Лазер");                          // no catalogue: an empty shelf, nothing plays
        Assert.DoesNotContain(c.sound.voices, v => v.src.Clip.Name.StartsWith("hit_"));
        // The catalogue gives the item's shelf, the rules map that shelf to a hit key, and the key
        // gives the clip: Лазер, лазеры, laser, hit_laser.
        c.kinds = JsonText.Parse("""{"Лазер": {"shelf": "лазеры"}}""");
        c.SoundHit("Лазер");
        c.SoundHit("");
        // Exactly one voice shows that neither the hit before the catalogue arrived nor the empty
        // name added another.
        Assert.Single(c.sound.voices, v => v.src.Clip.Name == "hit_laser");
    }

    [Fact]
    public void The_packaged_book_names_every_clip_the_engine_and_the_stand_in_rules_play()
    {
        using var o = With("{}");
        o.Client.SoundUpdate();
        var sound = o.Client.sound!;
        string[] fixedNames = ["hum_idle", "hum_full", "lock_woo", "lock_done", "warp_in", "warp_tunnel", "warp_out",
            "ui_click", "ui_hover", "ui_error", "ui_trade", "ui_mail"];
        foreach (var n in fixedNames) Assert.True(sound.clips.ContainsKey(n), n);
        // A module row may leave some of its sounds empty, so only the names it fills in are
        // looked up.
        foreach (var r in sound.book!.modules)
            foreach (var n in new[] { r.start, r.cycle, r.held, r.end }.Where(n => n.Length > 0))
                Assert.True(sound.clips.ContainsKey(n), n);
        // The seconds written in the book have to match the loaded clip's length to three
        // decimals.
        foreach (var c in sound.book.clips) Assert.Equal(c.seconds, sound.clips[c.key].Length, 3);

        var rules = Клиент.SoundRulesOf((JsonObject)Orvantis.StandIn.Snapshot.SnapshotBuilder.SoundRules());
        foreach (var p in rules.hit_sounds) Assert.True(sound.clips.ContainsKey("hit_" + p.k), p.k);
        // Music names are style and place joined by an underscore, such as calm_dock. The places
        // are those in the music rules plus dock and combat_space, and one that is in both is just
        // checked twice.
        foreach (var style in rules.tracks!.styles)
            foreach (var place in rules.music.Select(p => p.k).Append("dock").Append("combat_space"))
                Assert.Contains(style + "_" + place, sound.musicNames);
        Assert.Contains(rules.tracks.style, rules.tracks.styles);
        foreach (var row in new[] { "mining_laser", "shield_booster", "afterburner" }) Assert.True(sound.rows.ContainsKey(row), row);
    }
}
