using System.Text.Json.Nodes;
using Orvantis.Client.Tests.Client;
using Orvantis.Engine.Json;
using Orvantis.Looks;
using Xunit;

namespace Orvantis.Client.Tests.Sound;

public class SoundStateTests
{
    private static Offline With(string snapshotJson)
    {
        var o = new Offline();
        o.Client.pid = "p1";
        o.Client.срез = JsonText.Parse(snapshotJson);
        return o;
    }

    private static SoundState StateOf(string json)
    {
        using var o = With(json);
        return o.Client.SoundStateOf();
    }

    [Theory]
    [InlineData("""{}""", false)]
    [InlineData("""{"v": 0}""", false)]
    [InlineData("""{"v": 0.0}""", false)]
    [InlineData("""{"v": 2}""", true)]
    [InlineData("""{"v": ""}""", false)]
    [InlineData("""{"v": "0"}""", true)]
    [InlineData("""{"v": true}""", true)]
    [InlineData("""{"v": false}""", false)]
    [InlineData("""{"v": null}""", false)]
    [InlineData("""{"v": {}}""", true)]
    [InlineData("""{"v": []}""", true)]
    public void SoundSet_counts_zero_as_not_set(string json, bool set) =>
        Assert.Equal(set, Клиент.SoundSet(JsonText.Parse(json)!["v"]));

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
        var s = StateOf(json);
        Assert.Equal((docked, ship), (s.docked, s.ship));
    }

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
        Assert.Equal(("сейф", 2, true), (s.zone, s.mail, s.combat));
        Assert.Equal("к1:0,к2:1.2,к3:0", string.Join(",", s.locks.Select(l => $"{l.key}:{l.left.ToString(System.Globalization.CultureInfo.InvariantCulture)}")));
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
        c.SoundUi("click");
        c.SoundHit("Лазер");
        Assert.Null(c.sound);

        c.SoundUpdate();
        c.SoundUi("click");
        Assert.Contains(c.sound!.voices, v => v.src.Clip.Name == "ui_click");
        c.SoundHit("Лазер");                          // no catalogue: an empty shelf, nothing plays
        Assert.DoesNotContain(c.sound.voices, v => v.src.Clip.Name.StartsWith("hit_"));
        c.kinds = JsonText.Parse("""{"Лазер": {"shelf": "лазеры"}}""");
        c.SoundHit("Лазер");
        c.SoundHit("");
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
        foreach (var r in sound.book!.modules)
            foreach (var n in new[] { r.start, r.cycle, r.held, r.end }.Where(n => n.Length > 0))
                Assert.True(sound.clips.ContainsKey(n), n);
        foreach (var c in sound.book.clips) Assert.Equal(c.seconds, sound.clips[c.key].Length, 3);

        var rules = Клиент.SoundRulesOf((JsonObject)Orvantis.StandIn.Snapshot.SnapshotBuilder.SoundRules());
        foreach (var p in rules.hit_sounds) Assert.True(sound.clips.ContainsKey("hit_" + p.k), p.k);
        foreach (var style in rules.tracks!.styles)
            foreach (var place in rules.music.Select(p => p.k).Append("dock").Append("combat_space"))
                Assert.Contains(style + "_" + place, sound.musicNames);
        Assert.Contains(rules.tracks.style, rules.tracks.styles);
        foreach (var row in new[] { "mining_laser", "shield_booster", "afterburner" }) Assert.True(sound.rows.ContainsKey(row), row);
    }
}
