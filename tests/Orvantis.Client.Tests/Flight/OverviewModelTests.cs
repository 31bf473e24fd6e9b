/*
 * Checks the model behind the overview list: its tabs, columns and sort order, which objects a tab
 * shows, and the glyph, colour, speed text and window place that go with them. Settings live in
 * the engine's preferences as text, so the loading tests write them first, call
 * OverviewPresetsLoad and then read the client's overview fields. The rule tests skip that step
 * and pass a preset or a JSON object straight to the method, setting срез and clientRules by hand
 * where the answer depends on the fleet, the pilot's surface or the server's rules. Each test
 * builds its own WinKit, and phone behaviour is switched on with the -phone argument.
 */
using System.Text.Json.Nodes;
using Orvantis.Client.Tests.Windows;
using Xunit;

namespace Orvantis.Client.Tests.Flight;

public class OverviewModelTests
{
    /// <summary>
    /// The order matters as well as the names: the tests below take война at index 3 and expect a
    /// saved extra tab at index 6.
    /// </summary>
    private static readonly string[] Builtin = ["всё", "точки", "корабли", "война", "добыча", "обломки"];

    /// <summary>
    /// The rows cover nothing stored, empty text, a list with no tabs, text that is not JSON, and
    /// valid JSON that is an object where a list is needed. They must all end in the same defaults.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("[]")]
    [InlineData("не json")]
    [InlineData("{\"name\": \"x\"}")]
    public void UnreadableOrEmptyStoredTabsGiveTheSixBuiltInOnesAndStayStored(string? stored)
    {
        using var kit = new WinKit();
        var prefs = kit.Host.Engine.Prefs;
        if (stored != null) prefs.SetString("overview_presets", stored);
        var c = kit.Client;
        c.OverviewPresetsLoad();
        Assert.Equal(Builtin, c.overviewPresets!.Select(p => p.name));
        Assert.Equal("всё", c.overviewTab);
        Assert.Equal("всё", c.OverviewCurrent.name);
        // The first tab, всё, has to list all 21 categories; a category added to the built-in tab
        // changes this count here and in the fresh-copy test below.
        Assert.Equal(21, c.overviewPresets![0].cats.Count);
        Assert.Equal("всегда", c.overviewPresets[3].states["мои цели"]);
        // A bad value is left as it was until the next save.
        Assert.Equal(stored ?? "", prefs.GetString("overview_presets", ""));
    }

    [Fact]
    public void TabsRoundTripInTheirStoredFormAndAPresetWithoutListsLoadsEmptyOnes()
    {
        using var kit = new WinKit();
        var c = kit.Client;
        c.OverviewPresetsLoad();
        c.overviewPresets!.Add(new OverviewPreset { name = "мой", cats = ["камни"], states = { ["бьют меня"] = "скрыть" } });
        c.OverviewPresetsSave();
        string stored = kit.Host.Engine.Prefs.GetString("overview_presets", "");
        // The stored text is pinned exactly, including field order, unescaped Cyrillic and empty
        // lists written out, because tabs already saved by players are read back in this form.
        Assert.Contains("{\"name\":\"точки\",\"cats\":[],\"points\":true,\"states\":{}}", stored);
        Assert.EndsWith("{\"name\":\"мой\",\"cats\":[\"камни\"],\"points\":false,\"states\":{\"бьют меня\":\"скрыть\"}}]", stored);

        // The client is fetched from the kit again after the restart, so what follows can only
        // come from the saved preferences and not from the list edited above.
        kit.Restart();
        kit.Client.OverviewPresetsLoad();
        var back = kit.Client.overviewPresets!;
        Assert.Equal([.. Builtin, "мой"], back.Select(p => p.name));
        Assert.Equal(["камни"], back[6].cats);
        Assert.Equal("скрыть", back[6].states["бьют меня"]);

        using var bare = new WinKit();
        bare.Host.Engine.Prefs.SetString("overview_presets", "[{\"name\":\"голый\"}]");
        // The remembered tab name matches no preset, so OverviewCurrent has to fall back to the
        // one tab there is instead of returning null.
        bare.Host.Engine.Prefs.SetString("overview_tab", "нет такого");
        bare.Client.OverviewPresetsLoad();
        var only = Assert.Single(bare.Client.overviewPresets!);
        Assert.Empty(only.cats);
        Assert.Empty(only.states);
        Assert.False(only.points);
        Assert.Same(only, bare.Client.OverviewCurrent);
    }

    /// <summary>
    /// The sort is stored as key|flag. Without a bar the direction is up, as in "speed"; with one,
    /// only 1 in these rows means up, so "нет|" sorts down and keeps its unknown key. For columns,
    /// "{}" is readable and means none switched on, while missing or broken text brings back type
    /// and speed.
    /// </summary>
    [Theory]
    [InlineData(null, null, "type speed", "km", true)]
    [InlineData("{}", "speed", "", "speed", true)]
    [InlineData("не json", "radial|0", "type speed", "radial", false)]
    [InlineData("{\"side\": true, \"type\": false}", "name|1", "side", "name", true)]
    [InlineData("{\"radial\": true}", "нет|", "radial", "нет", false)]
    public void ColumnsAndSortFallBackOnlyWhenMissingOrUnreadable(string? cols, string? sort, string on, string key, bool up)
    {
        using var kit = new WinKit();
        var prefs = kit.Host.Engine.Prefs;
        if (cols != null) prefs.SetString("overview_cols", cols);
        if (sort != null) prefs.SetString("overview_sort", sort);
        // A list where an object of widths belongs has to load as no stored widths.
        prefs.SetString("overview_widths", "[1]");
        var c = kit.Client;
        c.OverviewPresetsLoad();
        Assert.Equal(on, string.Join(" ", c.overviewCols!.Where(p => p.Value).Select(p => p.Key)));
        Assert.Equal(key, c.overviewSortKey);
        Assert.Equal(up, c.overviewSortUp);
        Assert.Empty(c.overviewWidths!);
        // The shown columns: name and distance always, the lock on a desktop, the switched ones in table order.
        var shown = c.OverviewColumnsShown().Select(x => x.Key).ToList();
        Assert.Equal(["name", "lock", "km"], shown.Where(k => k is "name" or "lock" or "km"));
        // Three fixed columns plus the switched ones: "type speed" gives 5. Dropping empty pieces
        // makes "" count as 0, so that row expects 3.
        Assert.Equal(shown.Count, 3 + on.Split(' ', StringSplitOptions.RemoveEmptyEntries).Length);
    }

    [Fact]
    public void BuiltInTabsAreFreshOnEveryCallAndAPhoneShowsOnlyNameAndDistance()
    {
        var a = Клиент.OverviewDefaultPresets();
        // Emptying the first result would show up in the second if the two calls shared their
        // lists, and one user's edit would then spoil the defaults.
        a[0].cats.Clear();
        a[3].states.Clear();
        var b = Клиент.OverviewDefaultPresets();
        Assert.Equal(21, b[0].cats.Count);
        Assert.Equal(3, b[3].states.Count);

        using var phone = new WinKit(800, 400, ["-phone"]);
        // Both switches are on, yet neither column may appear on a phone, and the lock column goes
        // too.
        phone.Host.Engine.Prefs.SetString("overview_cols", "{\"side\": true, \"type\": true}");
        Assert.Equal(["name", "km"], phone.Client.OverviewColumnsShown().Select(x => x.Key));
    }

    /// <summary>
    /// Builds a preset from comma-separated categories and state modes. An empty string gives no
    /// categories at all, not one with an empty name.
    /// </summary>
    private static OverviewPreset Tab(string cats, params (string State, string Mode)[] states)
    {
        var p = new OverviewPreset { cats = [.. cats.Split(',', StringSplitOptions.RemoveEmptyEntries)] };
        foreach (var (s, m) in states) p.states[s] = m;
        return p;
    }

    /// <summary>
    /// Each row is an object, a tab and whether the tab shows it. Player sides match exactly, so a
    /// trailing blank fails, while guards and schools match by how the side begins, in lower case.
    /// When the first state that applies has no mode set, the categories decide and later states
    /// are not consulted: a locked criminal rock stays visible in a камни tab that hides мои цели,
    /// because criminal is looked at before my_lock.
    /// </summary>
    public static TheoryData<string, OverviewPreset, bool> ShowRows => new()
    {
        { """{"category":"корабль","side":"игрок"}""", Tab("игроки"), true },
        { """{"category":"корабль","side":"игрок "}""", Tab("игроки"), false },
        { """{"category":"корабль","side":"страж Кордонской"}""", Tab("стража"), true },
        { """{"category":"корабль","side":"школа Террианская"}""", Tab("школы"), true },
        { """{"category":"корабль","side":"Школа"}""", Tab("школы"), false },
        { """{"category":"корабль","hostile":true}""", Tab("враги"), true },
        { """{"category":"корабль","side":"объект"}""", Tab("брошенные"), true },
        { """{"category":"дрон"}""", Tab("дроны"), true },
        { """{"category":"точка","type":"аномалия"}""", Tab("аномалии"), true },
        { """{"category":"точка","type":"вход"}""", Tab("аномалии"), true },
        { """{"category":"точка","type":"планета","name":"закладка у планеты"}""", Tab("закладки"), true },
        { """{"category":"точка","type":"ледовое поле"}""", Tab("лёд"), true },
        { """{"category":"камень","type":"ледовое поле"}""", Tab("лёд"), false },
        { """{"category":"cyno"}""", Tab("цино-поля"), true },
        { """{"category":"корабль","key":"флот-1"}""", Tab("члены флота"), true },
        { """{"category":"корабль","key":"чужой"}""", Tab("члены флота"), false },
        { """{"category":"камень"}""", Tab("нет такой,камни"), true },
        // No categories: only a state set to always shows anything.
        { """{"category":"камень"}""", Tab(""), false },
        { """{"category":"камень","my_lock":true}""", Tab("", ("мои цели", "всегда")), true },
        // The first state decides: a criminal that targets me goes by the criminals' mode alone.
        { """{"category":"корабль","criminal":true,"targets_me":true}""", Tab("", ("преступники", "обычно"), ("бьют меня", "всегда")), false },
        { """{"category":"корабль","criminal":true,"targets_me":true,"hostile":true}""", Tab("враги", ("бьют меня", "скрыть")), true },
        { """{"category":"камень","my_lock":true}""", Tab("камни", ("мои цели", "скрыть")), false },
        { """{"category":"камень","my_lock":true,"criminal":true}""", Tab("камни", ("мои цели", "скрыть")), true },
        { """{"category":"корабль","criminal":true}""", Tab("", ("преступники", "всегда")), true },
    };

    [Theory]
    [MemberData(nameof(ShowRows))]
    public void ShowRuleAndCategories(string obj, OverviewPreset preset, bool shown)
    {
        using var kit = new WinKit();
        // Fleet membership comes from the snapshot and not from the object, so the rows with key
        // флот-1 depend on this one member.
        kit.Client.срез = new JsonObject { ["fleet"] = JsonNode.Parse("""{"members":[{"pid":"флот-1"}]}""") };
        Assert.Equal(shown, kit.Client.OverviewShows(preset, JsonNode.Parse(obj)!.AsObject()));
    }

    /// <summary>
    /// Rows with several marks fix the order of the checks for ships: fleet, then hostile, then
    /// side, and criminal last. A hostile school ship is therefore red, and a criminal guard keeps
    /// the guard's colour. Among wrecks, a container is recognised before emptiness is looked at,
    /// so an empty one keeps its own glyph.
    /// </summary>
    [Theory]
    [InlineData("""{"category":"cyno","cyno":"covert"}""", "✸", "#b888ff")]
    [InlineData("""{"category":"cyno","cyno":"industrial"}""", "✸", "#60e8c8")]
    [InlineData("""{"category":"cyno"}""", "✸", "#ffd660")]
    [InlineData("""{"category":"корабль","key":"флот-1","hostile":true}""", "▲", "#b388ff")]
    [InlineData("""{"category":"корабль","hostile":true,"side":"школа"}""", "▲", "#ff5f52")]
    [InlineData("""{"category":"корабль","side":"школа","criminal":true}""", "▲", "#c08fff")]
    [InlineData("""{"category":"корабль","side":"страж","criminal":true}""", "▲", "#ffd54f")]
    [InlineData("""{"category":"корабль","criminal":true}""", "▲", "#ff5f52")]
    [InlineData("""{"category":"корабль"}""", "▲", "#5fd0ff")]
    [InlineData("""{"category":"дрон"}""", "▴", "#9fc0e8")]
    [InlineData("""{"category":"обломки","type":"контейнер","empty":true}""", "▣", "#ffd54f")]
    [InlineData("""{"category":"обломки","empty":true}""", "✧", "#6f7f93")]
    [InlineData("""{"category":"обломки"}""", "✷", "#b58b5a")]
    [InlineData("""{"category":"точка","type":"газовое облако"}""", "☁", "#b6a8d8")]
    [InlineData("""{"category":"точка","type":"закладка"}""", "⚑", "#7bd88f")]
    [InlineData("""{"category":"точка"}""", "○", "#5f7a99")]
    [InlineData("""{"category":"брошдрон"}""", "·", "#5f7a99")]
    public void GlyphAndColour(string obj, string glyph, string hex)
    {
        using var kit = new WinKit();
        kit.Client.срез = new JsonObject { ["fleet"] = JsonNode.Parse("""{"members":[{"pid":"флот-1"}]}""") };
        Assert.Equal((glyph, hex), kit.Client.OverviewGlyph(JsonNode.Parse(obj)!.AsObject()));
    }

    /// <summary>
    /// In space the speed is rounded to a whole number with ties to even: 12.5 gives 12 and 13.5
    /// gives 14. On a surface it is first divided by the rule, so 10.25 / 0.5 = 20.5 shows as 20. A
    /// rule that is zero, text or missing gives a dash, which avoids dividing by it.
    /// </summary>
    [Theory]
    [InlineData("", null, "12.5", "12")]
    [InlineData("", null, "13.5", "14")]
    [InlineData("", null, "12345.4", "12345")]
    [InlineData("", null, null, "0")]
    [InlineData("Ардена II", "0.5", "10.25", "20")]
    [InlineData("Ардена II", "0", "10", "—")]
    [InlineData("Ардена II", "\"2\"", "10", "—")]
    [InlineData("Ардена II", null, "10", "—")]
    public void SpeedInSpaceAndOnTheGround(string surface, string? perKmh, string? speed, string shown)
    {
        using var kit = new WinKit();
        var c = kit.Client;
        c.срез = new JsonObject { ["pilot"] = new JsonObject { ["surface"] = surface } };
        // The factor is pasted in as raw JSON, which lets a row supply a quoted "2" and test a
        // value of the wrong type.
        c.clientRules = perKmh == null ? new JsonObject() : JsonNode.Parse("{\"show\":{\"ground_speed_per_kmh\":" + perKmh + "}}")!.AsObject();
        Assert.Equal(shown, c.OverviewSpeed(speed == null ? null : JsonNode.Parse(speed)));
    }

    /// <summary>
    /// In all four rows the window ends 12 short of the right edge, for example 1488 + 420 = 1908
    /// of 1920. The desktop height is the screen's less 210: 1080 gives 870 and 700 gives 490.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, false, 1488, 50, 420, 870)]
    [InlineData(900, 700, false, 588, 50, 300, 490)]
    [InlineData(800, 400, true, 500, 56, 288, 288)]
    [InlineData(400, 800, true, 140, 56, 248, 440)]
    public void PlaceOnADesktopAndAPhone(float w, float h, bool phone, float x, float y, float ow, float oh)
    {
        using var kit = new WinKit();
        Assert.Equal((x, y, ow, oh), kit.Client.OverviewPlace(w, h, phone));
    }

    [Theory]
    [InlineData(200f, false)]
    [InlineData(500f, true)]
    public void APhonesStoredPlaceAcrossTheMiddleIsForgottenOnce(float storedX, bool kept)
    {
        using var kit = new WinKit(800, 400, ["-phone"]);
        var prefs = kit.Host.Engine.Prefs;
        // The stored place must be in the preferences before UiWindowsMake, which reads it while
        // building the window.
        prefs.SetFloat("ui_overview_x", storedX);
        prefs.SetFloat("ui_overview_y", -70);
        var c = kit.Client;
        // Places are in scaled units, so the 800 by 400 screen is divided by the scale before it
        // is compared with them.
        float dp = c.UiDp(), w = 800 / dp, h = 400 / dp;
        var (x, y, ow, oh) = c.OverviewPlace(w, h, true);
        // Only the place stored at 200 straddles the middle of the screen.
        Assert.Equal(!kept, storedX < w / 2 && w / 2 < storedX + ow);
        c.UiWindowsMake();
        var root = c.uiWindows["overview"].root!;
        Assert.Equal(kept ? storedX : x, root.AnchoredPosition.X);
        // OverviewPlace measures y downwards as a positive number, while the anchored position is
        // negative below the top, hence the changed sign.
        Assert.Equal(kept ? -70 : -y, root.AnchoredPosition.Y);
        Assert.Equal(oh, c.overviewPhoneHeight);
        // The mark is set whether or not the place was kept; only the straddling one also loses
        // its stored key.
        Assert.Equal(1, prefs.GetInt("overview_phone_placed", 0));
        Assert.Equal(kept, prefs.HasKey("ui_overview_x"));
    }
}
