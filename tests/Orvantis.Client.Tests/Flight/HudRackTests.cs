/*
 * Builds the module racks from hand-written ship JSON and checks their signature, layout, rebuild
 * rule and paint, then the tile menu's grid, tables and taps. Slot and Slots write the ship text,
 * and Signed turns it into an offline client that has already drawn two frames. The racks are
 * rebuilt when their signature differs from hudModulesSig, while state such as heat or cooldown
 * only repaints the existing buttons. Tests therefore change the snapshot, run a frame and read
 * the client's fields again. The grid helpers are plain functions and are called without a client.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Orvantis.Client.Tests.Client;
using Orvantis.Engine.Ui;
using Xunit;

namespace Orvantis.Client.Tests.Flight;

/// <summary>The module racks from snapshot fixtures, and the tile menu's tables and grid.</summary>
public class HudRackTests
{
    /// <summary>
    /// Takes ship and pilot as raw JSON text and splices them into a snapshot. The only participant
    /// has key 7, the same as the -pid argument, so the client finds itself in the scene. The
    /// caller owns the result and must dispose it.
    /// </summary>
    private static Offline Signed(string ship, string pilot = "{}", string[]? more = null)
    {
        var o = new Offline(["-pid=7", "-key=k", .. more ?? []]);
        o.Client.срез = JsonNode.Parse("{\"pilot\": " + pilot + ", \"ship\": " + ship
            + ", \"scene\": {\"fighters\": [{\"key\": \"7\"}]}}")!.AsObject();
        o.Host.Frames(2);
        return o;
    }

    /// <summary>
    /// The name defaults to the key, which is why signatures below repeat it, as in "a:a". An empty
    /// family makes the module passive.
    /// </summary>
    private static string Slot(string key, string kind, string family = "лазеры", string? name = null) =>
        $$"""{"key": "{{key}}", "slot": "{{kind}}", "name": "{{name ?? key}}", "family": "{{family}}"}""";

    private static string Slots(params string[] s) => "[" + string.Join(",", s) + "]";

    /// <summary>
    /// Each row is the ship, phone, hidden passives and the expected signature. In the signature
    /// "|" parts racks, ";" parts entries, "_" is an empty place and "~" marks a passive module. So
    /// "a:a,b,cF1" is one entry that holds the keys a, b and c under the hotkey F1.
    /// </summary>
    public static TheoryData<string, bool, bool, string> Fixtures => new()
    {
        // A group of three makes one entry at its first key; ungrouped they are F1..F3.
        { "{\"slots\": " + Slots(Slot("a", "внешние"), Slot("b", "внешние"), Slot("c", "внешние")) + ", \"groups\": [[\"a\", \"b\", \"c\"]]}",
          false, false, "a:a,b,cF1" },
        { "{\"slots\": " + Slots(Slot("a", "внешние"), Slot("b", "внешние"), Slot("c", "внешние")) + "}",
          false, false, "a:aF1;b:bF2;c:cF3" },
        // A group led by an unfitted key shows nothing; a slot without a kind is "внутренние" (Ctrl+).
        { "{\"slots\": " + Slots(Slot("b", "внешние"), "{\"key\": \"u\", \"name\": \"u\", \"family\": \"щит\"}") + ", \"groups\": [[\"x\", \"b\"]]}",
          false, false, "u:uCtrl+F1" },
        // Alt+ numbering counts across a rack; passive modules take no number and the engine rack has no keys.
        { "{\"slots\": " + Slots(Slot("m1", "активные"), Slot("p", "активные", ""), Slot("m2", "активные"),
              Slot("e", "двигатель"), Slot("n", "накопитель", "")) + "}",
          false, false, "m1:m1Alt+1;p:p~;m2:m2Alt+2|e:e;n:n~" },
        // Empty places from the hull: two dim places after the one fitted module.
        { "{\"slots\": " + Slots(Slot("m", "активные")) + ", \"hull_slots\": {\"активные\": 3, \"двигатель\": 1}}",
          false, false, "m:mAlt+1;_;_|_" },
        // Hidden passives: gone, and so are the engine rack's empty places; the others keep theirs.
        { "{\"slots\": " + Slots(Slot("m", "активные"), Slot("p", "активные", "")) + ", \"hull_slots\": {\"активные\": 3, \"двигатель\": 1}}",
          false, true, "m:mAlt+1;_" },
        // Phone: no passives, no empty places, no hotkeys.
        { "{\"slots\": " + Slots(Slot("m", "активные"), Slot("p", "активные", "")) + ", \"hull_slots\": {\"активные\": 3}}",
          true, false, "m:m" },
        { "{}", false, false, "" },
    };

    [Theory]
    [MemberData(nameof(Fixtures))]
    public void RacksAndTheirSignature(string ship, bool phone, bool hide, string signature)
    {
        using var o = Signed(ship, more: phone ? ["-phone"] : []);
        // Set after Signed has drawn its frames, so the panel catches up only in the frame run
        // below.
        o.Client.HudHidePassive = hide;
        Assert.Equal(signature, Клиент.HudRacksSignature(o.Client.HudRacks()));
        o.Host.Frames(1);
        Assert.Equal(signature, o.Client.hudModulesSig);
        // Empty places get no module object but passive modules do: "m:mAlt+1;_;_|_" gives 1. An
        // empty signature splits into one empty string, which is left out too.
        Assert.Equal(signature.Split('|', ';').Count(e => e != "" && e != "_"), o.Client.hudModuleList.Count);
    }

    [Fact]
    public void NineModulesMakeTwoRightAlignedLinesAndARebuildOnlyOnAChange()
    {
        string ship = "{\"slots\": " + Slots(Enumerable.Range(1, 9).Select(i => Slot("w" + i, "внешние")).ToArray())
            + ", \"groups\": [], \"hull_slots\": {}}";
        using var o = Signed(ship);
        var c = o.Client;
        Assert.Equal(9, c.hudModuleList.Count);
        // The ninth module gets no hotkey, as the keys end at F8.
        Assert.Equal(["F1", "F2", "F3", "F4", "F5", "F6", "F7", "F8"], c.hudHotkeys.Keys.Order());
        // Filtered by name, so other children of the panel do not shift the indices.
        var buttons = c.hudModules!.Children.Where(e => e.Name == "module").ToList();
        Assert.Equal(new Vector2(0, 68), buttons[0].AnchoredPosition);     // the first line is the top one
        Assert.Equal(new Vector2(7 * 68, 0), buttons[8].AnchoredPosition); // the lone ninth stands at the right end
        Assert.Equal(new Vector2(8 * 68, 2 * 68), c.hudModules.SizeDelta);

        var first = c.hudModuleList[0];
        // Parsing the text again gives a new object with equal content, so this shows that the
        // content decides and not the reference.
        c.срез = JsonNode.Parse(c.срез!.ToJsonString())!.AsObject();
        c.срезN++;
        o.Host.Frames(2);
        Assert.Same(first, c.hudModuleList[0]);   // same make-up: the buttons stay
        // Clearing the stored signature makes it differ from the computed one, which forces a
        // rebuild without touching the ship.
        c.hudModulesSig = "";
        o.Host.Frames(1);
        Assert.NotSame(first, c.hudModuleList[0]);
    }

    [Fact]
    public void ButtonsPaintTheirStateFromTheOwnParticipant()
    {
        string ship = "{\"slots\": " + Slots(Slot("a", "внешние"), Slot("b", "внешние"), Slot("c", "активные"), Slot("d", "активные"))
            + ", \"groups\": [[\"a\", \"b\"]]}";
        using var o = Signed(ship);
        var c = o.Client;
        // This is the live node inside the client's snapshot, so edits to it show in the next
        // frame.
        var me = (JsonObject)c.срез!["scene"]!["fighters"]![0]!;
        me["active"] = new JsonArray("a", "d");
        me["finishing"] = new JsonArray("c");
        me["heating"] = new JsonArray("a");
        // The 0.9 of b must not appear anywhere, since a is the group's first key.
        me["cycles"] = new JsonObject { ["a"] = 0.4, ["b"] = 0.9, ["d"] = 0.7 };
        me["heat"] = new JsonObject { ["a"] = 0.3, ["c"] = 0.5 };
        o.Host.Frames(2);
        // The pair a and b is one entry, so c and d follow at 1 and 2. These references stay good
        // below because state changes do not rebuild the panel.
        var (ab, cc, d) = (c.hudModuleList[0], c.hudModuleList[1], c.hudModuleList[2]);
        // Only a of the pair is active, hence the colour for a partly working group.
        Assert.Equal(Клиент.HUD_SOME_ON, ab.disc!.Color);
        Assert.Equal(0.4f, ab.cycle!.FillAmount, 3);   // the group's first key feeds the rings
        Assert.Equal(0.3f, ab.heat!.FillAmount, 3);
        Assert.Equal(1, ab.heat.Color.A);
        Assert.False(ab.cool!.Element.ActiveSelf);
        Assert.Equal(Клиент.HUD_ENDING, cc.disc!.Color);
        Assert.Equal(0, cc.cycle!.FillAmount);
        // c has heat but is not in the heating list, so its ring is dimmed to 0.6, while a's is at
        // full strength.
        Assert.Equal(0.6f, cc.heat!.Color.A, 3);
        Assert.True(cc.cool!.Element.ActiveSelf);
        Assert.Equal(Клиент.HUD_ALL_ON, d.disc!.Color);

        me["active"] = new JsonArray();
        me["finishing"] = new JsonArray();
        me["broken"] = new JsonArray("b");
        me["cooldowns"] = new JsonObject { ["d"] = 2.5 };
        o.Host.Frames(1);
        // One broken member is enough to paint the whole group as burnt, though a is intact.
        Assert.Equal(Клиент.HUD_BURNT, ab.disc.Color);
        Assert.Equal(0.5f, ab.icon!.Color.A, 3);
        Assert.True(d.cool!.Element.ActiveSelf);
        // The mark on c came from its finishing cycle and goes when that list is emptied; the one
        // on d comes from its cooldown.
        Assert.False(cc.cool.Element.ActiveSelf);
    }

    /// <summary>
    /// The second column appears exactly at 284 units. The result stays within 1 to 6, so 100 still
    /// gives one column and 4000 no more than six.
    /// </summary>
    [Theory]
    [InlineData(283, 1)]
    [InlineData(284, 2)]
    [InlineData(1000, 6)]
    [InlineData(4000, 6)]
    [InlineData(100, 1)]
    public void TileColumnsFollowTheCanvasWidth(float units, int columns) =>
        Assert.Equal(columns, Клиент.HudTileColumns(units));

    /// <summary>
    /// 25 tiles fill four rows of six and leave one over for a fifth. The size comes to 122 by 106
    /// a tile.
    /// </summary>
    [Fact]
    public void TwentyFourTilesAndTheMastersOnSixColumnsMakeFiveRows() =>
        Assert.Equal(new Vector2(732, 530), Клиент.HudTileGridSize(6, 25));

    /// <summary>
    /// Joins the non-empty texts of each tile with "+", so a mail tile with its counter reads
    /// "почта+3". Tiles waiting to be destroyed are skipped, since a closed menu may still have
    /// them among the children.
    /// </summary>
    private static string[] Tiles(Клиент c) =>
        c.hudMenuGrid!.Children.Where(e => !e.IsDestroyPending)
            .Select(t => string.Join("+", t.Children.Select(x => x.GetComponent<Text>()?.Value).Where(x => !string.IsNullOrEmpty(x)))).ToArray();

    [Fact]
    public void TheMenuTakesTheDockedOrSpaceTableHidesWhatThePlayerHidAndCountsMail()
    {
        // Without the separators both tables come to 24 tiles: 28 - 4 and 27 - 3. The counts below
        // start from that.
        Assert.Equal(28, Клиент.НЕОКОМ_ДОК.Length);
        Assert.Equal(4, Клиент.НЕОКОМ_ДОК.Count(e => e.разделитель));
        Assert.Equal(27, Клиент.НЕОКОМ_КОСМОС.Length);
        Assert.Equal(3, Клиент.НЕОКОМ_КОСМОС.Count(e => e.разделитель));

        using var o = Signed("{}", """{"mail_unread": 3, "fighters": {}, "owner": true}""");
        var c = o.Client;
        // Stored before the menu is shown, because the tiles are chosen then. Each table loses
        // just one: the space table has no market and the docked one no overview.
        o.Host.Engine.Prefs.SetString("neocom_hidden", """["рынок", "настройки", "обзор"]""");
        c.HudMenuShow(true);
        var space = Tiles(c);
        Assert.Equal(24 - 1 + 1, space.Length);           // the overview hidden, the master's tile added
        Assert.Contains("почта+3", space);
        Assert.Contains("дроны", space);                   // fighters without a word of their own keep the label
        Assert.Contains("настройки", space);               // never hidden
        Assert.DoesNotContain("обзор", space);
        Assert.Equal("М\nпанель мастера", space[^1]);

        c.HudMenuShow(false);
        // The new pilot has no owner flag, so the master's tile goes as well, and zero unread mail
        // leaves the label without a counter.
        c.срез!["pilot"] = JsonNode.Parse("""{"docked": true, "mail_unread": 0}""");
        o.Host.Frames(1);
        c.HudMenuShow(true);
        var docked = Tiles(c);
        Assert.Equal(24 - 1, docked.Length);              // the market hidden
        Assert.Contains("почта", docked);
        Assert.Contains("фитинг корабля", docked);
        Assert.DoesNotContain("рынок", docked);
    }

    [Fact]
    public void ATileOpensItsWindowAndClosesTheMenuTheMapTileTogglesTheMap()
    {
        using var o = Signed("{}");
        var c = o.Client;
        c.HudMenuShow(true);
        // Tiles are found by their label text, so a reworded label breaks this lookup.
        var map = c.hudMenuGrid!.Children.First(t => t.Children.Any(x => x.GetComponent<Text>()?.Value == "карта системы"));
        map.GetComponent<Button>()!.OnClick.Invoke();
        Assert.True(c.картаОткрыта);
        Assert.False(c.HudMenuOpen);
        c.HudMenuShow(true);
        // No frame has run since the menu was first shown, so its old tiles may still be among the
        // children; Last picks the new one. It is lit because the map is open.
        Assert.Equal(Клиент.UI_BUTTON_ON, c.hudMenuGrid.Children.Last(t => t.Children.Any(x => x.GetComponent<Text>()?.Value == "карта системы"))
            .GetComponent<Image>()!.Color);
    }
}
