/*
 * Drives the "hack" window by writing a game into the client's snapshot under pilot.hack, running
 * frames, and checking what is drawn and which hack/move requests go out. Fixture builds the game,
 * Kit sets up the panel, and Play swaps the game in or out. The client reacts to a swap only as
 * frames run, so tests wait with Until or Ticks before they assert. A mark taken before an action
 * limits Moves and Move to the requests made after it. The last tests call the sizing and sprite
 * functions directly, with no client.
 */
using System.Text.Json.Nodes;
using Orvantis.Client.Tests.Book;
using Orvantis.Client.Tests.Client;
using Orvantis.Client.Tests.Support;
using Orvantis.Engine.Json;
using Orvantis.Engine.Media;
using Orvantis.Engine.Ui;
using Xunit;

namespace Orvantis.Client.Tests.Flight;

/// <summary>The window "hack" and its watch on the headless host, over a fixture game; moves reach the stand-in.</summary>
public class HackTests(StandInFixture f) : IClassFixture<StandInFixture>
{
    // One cell of each sort the taps tell apart; slot 0 holds an aimed item, slot 1 a plain one, slot 2 nothing.
    private const string Game = """
        {"name":"контейнер Маяк","key":"обломки3","radius":1,"attempts":3,"belt_slots":3,
         "belt":["kernel_rot","self_repair"],
         "virus":{"integrity":80,"strength":20,"shield":0},
         "effects":[{"what":"warm_up","turns":2}],
         "log":["начато"],
         "names":{"kernel_rot":"гниль ядра","self_repair":"самопочинка","warm_up":"разгон","core":"ядро"},
         "cells":[
           {"q":0,"r":0,"state":"open","key":"num","number":2},
           {"q":1,"r":0,"state":"can","key":"can","kind":"utility"},
           {"q":1,"r":-1,"state":"open","key":"alive","kind":"firewall","integrity":30,"strength":8},
           {"q":0,"r":-1,"state":"open","key":"dead","kind":"antivirus","integrity":0,"strength":8},
           {"q":-1,"r":0,"state":"open","key":"util","kind":"utility"},
           {"q":-1,"r":1,"state":"open","key":"cache","kind":"cache"},
           {"q":0,"r":1,"state":"closed","key":"shut","kind":"core","integrity":50},
           7]}
        """;

    /// <summary>
    /// Parses the text anew on each call, because a JsonNode can have only one parent: a game
    /// already placed in one snapshot cannot be put into another. The change is applied before the
    /// client sees the game.
    /// </summary>
    private static JsonObject Fixture(Action<JsonObject>? change = null)
    {
        var g = JsonText.Parse(Game)!.AsObject();
        change?.Invoke(g);
        return g;
    }

    /// <summary>
    /// With a null game the pilot object stays empty, which is how a test starts with no game on.
    /// The snapshot has to be set before Play, which writes into its pilot object.
    /// </summary>
    private PanelKit Kit(JsonObject? game)
    {
        var kit = new PanelKit(f, "hack", signedIn: false);
        kit.Place();
        kit.Client.срез = new JsonObject { ["pilot"] = new JsonObject() };
        if (game != null) Play(kit, game);
        return kit;
    }

    /// <summary>
    /// Passing null stores a JSON null under "hack" rather than removing the key; the tests use it
    /// as the game being gone.
    /// </summary>
    private static void Play(PanelKit kit, JsonObject? game) => kit.Client.срез!["pilot"]!["hack"] = game;

    private static void Until(PanelKit kit, Func<bool> done) => Assert.True(kit.Rig.Host.RunUntil(done, 10), "timed out");

    /// <summary>Frames for a stretch of the client's clock: several watch ticks.</summary>
    private static void Ticks(PanelKit kit, double seconds = 1) => kit.Rig.Host.AdvanceSeconds(seconds);

    /// <summary>
    /// Flattens each request to "action key slot", writing "null" for a field that is absent or
    /// null, so using slot 1 on no cell reads "use null 1".
    /// </summary>
    private static List<string> Moves(PanelKit kit, int mark) =>
        kit.Asked(mark, "hack/move").Select(r =>
        {
            var b = JsonText.Parse(r.Body)!.AsObject();
            return $"{b["action"]} {b["key"]?.ToString() ?? "null"} {b["slot"]?.ToString() ?? "null"}";
        }).ToList();

    /// <summary>
    /// Waits for the first move, then demands that it is the only one so far. A duplicate arriving
    /// later is not seen here; a test that cares runs more frames and counts again.
    /// </summary>
    private static string Move(PanelKit kit, int mark)
    {
        Until(kit, () => kit.Asked(mark, "hack/move").Count > 0);
        return Assert.Single(Moves(kit, mark));
    }

    /// <summary>
    /// Returns the hexagons in child order, which the belt test relies on matching the order of
    /// "cells": index 0 is "num" and index 2 is "alive". Exists filters out a field that a redraw
    /// has already removed.
    /// </summary>
    private static List<Image> Hexes(PanelKit kit)
    {
        var field = kit.Body.Children.First(c => c.Name == "field" && UiElement.Exists(c));
        return field.Children.Where(c => c.Name == "hex").Select(c => c.GetComponent<Image>()!).ToList();
    }

    [Fact]
    public void AGameOpensTheWindowOnceAndThePlayerClosingItGivesUpOnceWithoutReopening()
    {
        using var kit = Kit(null);
        int mark = kit.Mark;
        Ticks(kit);
        Assert.False(kit.Window.Open);
        Play(kit, Fixture());
        Until(kit, () => kit.Window.Open);
        Assert.Equal("вскрытие · контейнер Маяк", kit.Window.title!.Value);
        Assert.Contains("попыток: 3", kit.Shown());

        // The same game, tick after tick, is not drawn again; a change is.
        Ticks(kit);
        // Identity is the test for a redraw: if the panel were rebuilt, its first existing child
        // would be another object, even with equal text.
        var first = kit.Body.Children.First(UiElement.Exists);
        Ticks(kit);
        Assert.Same(first, kit.Body.Children.First(UiElement.Exists));
        Play(kit, Fixture(g => g["attempts"] = 2));
        Until(kit, () => kit.Shown().Contains("попыток: 2"));

        kit.Client.UiShow("hack", false);
        Assert.Equal("close null null", Move(kit, mark));
        // The fixture still holds the game during these two seconds, so the window staying shut
        // shows that the client remembers the player's closing.
        Ticks(kit, 2);
        Assert.False(kit.Window.Open);
        // The mark dates from before the first game, so this also proves that opening and
        // redrawing sent nothing.
        Assert.Single(Moves(kit, mark));

        // Once the server has removed it, the next game opens the window again.
        Play(kit, null);
        // The watch has to run while no game is present, since that is what clears hackClosed;
        // without these frames the next game could pass for the one already closed.
        Ticks(kit);
        Play(kit, Fixture());
        Until(kit, () => kit.Window.Open);
    }

    [Fact]
    public void TheGameVanishingHidesTheWindowAndDisarmsTheBelt()
    {
        using var kit = Kit(Fixture());
        Until(kit, () => kit.Window.Open);
        kit.Press("гниль ядра");
        Assert.Equal(0, kit.Client.hackSlot);
        Play(kit, null);
        Until(kit, () => !kit.Window.Open);
        // Everything the watch remembers about a game returns to its idle value, with -1 meaning
        // that no slot is armed.
        Assert.Equal((-1, false, false, ""), (kit.Client.hackSlot, kit.Client.hackShown, kit.Client.hackClosed, kit.Client.hackLook));
    }

    /// <summary>
    /// Columns are the cell's key, the armed slot (-1 for none), whether the game has a result, and
    /// the expected move, where null means that nothing is sent.
    /// </summary>
    public static TheoryData<string, int, bool, string?> Taps => new()
    {
        { "can", -1, false, "open can null" },          // the state comes before the utility kind
        { "cache", -1, false, "open cache null" },
        { "util", -1, false, "take util null" },
        { "alive", -1, false, "hit alive null" },
        { "dead", -1, false, null },
        { "num", -1, false, null },
        { "shut", 0, false, null },                     // and the item stays armed
        { "num", 0, false, "use num 0" },               // an armed item goes to whatever cell is tapped
        { "alive", 0, true, null },                     // nothing after the result
    };

    [Theory]
    [MemberData(nameof(Taps))]
    public void ACellTapSendsTheMoveItsStateAndKindCallFor(string key, int armed, bool done, string? move)
    {
        // A game is on, so the watch leaves the armed slot alone.
        using var kit = Kit(Fixture());
        int mark = kit.Mark;
        kit.Client.hackSlot = armed;
        // OfType skips the bare 7 at the end of "cells", which is not an object and would fail on
        // the key lookup.
        var cell = Fixture()["cells"]!.AsArray().OfType<JsonObject>().First(c => c["key"]!.ToString() == key);
        kit.Client.HackCell(cell, done);
        if (move != null) Assert.Equal(move, Move(kit, mark));
        else
        {
            // Absence cannot be waited for, so half a second of frames gives an unwanted request
            // time to show up.
            Ticks(kit, 0.5);
            Assert.Empty(Moves(kit, mark));
        }
        // Sending a move always leaves the belt disarmed, while a tap that sends nothing keeps the
        // slot as it was: "shut" with slot 0 stays at 0, "num" with slot 0 ends at -1.
        Assert.Equal(move == null ? armed : -1, kit.Client.hackSlot);
    }

    [Fact]
    public void TheBeltArmsAimedItemsUsesPlainOnesAndLightsTheNodesWhileArmed()
    {
        using var kit = Kit(Fixture());
        Until(kit, () => kit.Window.Open);
        // The game has three belt slots and two items, so the third is drawn as an empty button
        // that cannot be pressed.
        Assert.False(kit.ButtonOf("пусто").Interactable);
        var c = kit.Client;
        // Repeats the window's own sizing for radius 1, with 24 taken off the root's width, so the
        // rim height below can be checked against it.
        float s = Клиент.HackCellSize(1, kit.Window.root!.RectSize.X - 24);
        Image AliveRim() => Hexes(kit)[2];
        Assert.Equal(Клиент.UiHex("#ff9e40"), AliveRim().Color);

        // Arming only changes client state and the drawing: the rim turns white and the cell's
        // fill changes. No frames are run in between, so the redraw has to happen within the press
        // itself.
        kit.Press("гниль ядра");
        Assert.Equal(0, c.hackSlot);
        Assert.Equal(Color.White, AliveRim().Color);
        Assert.Equal(2 * s * 0.98f, AliveRim().Element.SizeDelta.Y, 3);
        Assert.Equal(Клиент.UiHex("#3a2410"), Hexes(kit)[0].Element.Children[0].GetComponent<Image>()!.Color);
        // A second press on the armed item disarms it and restores the rim colour.
        kit.Press("гниль ядра");
        Assert.Equal(-1, c.hackSlot);
        Assert.Equal(Клиент.UiHex("#ff9e40"), AliveRim().Color);

        int mark = kit.Mark;
        // A plain item needs no target, so it goes out at once with a null key and is never left
        // armed.
        kit.Press("самопочинка");
        Assert.Equal("use null 1", Move(kit, mark));
        Assert.Equal(-1, c.hackSlot);
    }

    [Theory]
    [InlineData("обломки3", true)]
    [InlineData("контейнер", false)]
    public void AHackedLockOffersTheLootOnlyForAWreck(string key, bool loot)
    {
        using var kit = Kit(Fixture(g => { g["result"] = "hacked"; g["key"] = key; }));
        Until(kit, () => kit.Window.Open);
        var line = InfoKit.Texts(kit.Body).First(t => t.Value == "контейнер Маяк: замок снят");
        Assert.Equal(Клиент.MARKET_GREEN, line.Color);
        Assert.Equal(loot, kit.Shown().Contains("открыть добычу"));
        // Taken before the belt press, so the single move found below also proves that pressing an
        // item after the result sent nothing.
        int mark = kit.Mark;
        kit.Press("гниль ядра");
        Assert.Equal(-1, kit.Client.hackSlot);
        kit.Press("закрыть");
        Assert.Equal("close null null", Move(kit, mark));
        if (loot)
        {
            kit.Press("открыть добычу");
            // The inventory node is built from the wreck's number: "обломки3" becomes "c3".
            Assert.Equal("c3", kit.Client.invNode);
            Assert.True(kit.Client.uiWindows["inventory"].Open);
        }
    }

    [Fact]
    public void AFailedGameSaysSoAndTheLogShowsOnlyTheNewestTwelveNewestFirst()
    {
        using var kit = Kit(Fixture(g =>
        {
            g["result"] = "failed";
            g["attempts"] = 0;
            g["log"] = new JsonArray(Enumerable.Range(1, 15).Select(i => (JsonNode)("строка " + i)).ToArray());
        }));
        Until(kit, () => kit.Window.Open);
        var shown = kit.Shown();
        var line = InfoKit.Texts(kit.Body).First(t => t.Value == "попытка провалена · попыток осталось: 0");
        Assert.Equal(Клиент.MARKET_RED, line.Color);
        var log = shown.Where(t => t.StartsWith("строка ", StringComparison.Ordinal)).ToList();
        Assert.Equal(Enumerable.Range(4, 12).Reverse().Select(i => "строка " + i), log);
        Assert.Contains("разгон — ещё ходов: 2", shown);
        // The legend is the last text in the body. "firewall" has no entry in "names", so its raw
        // kind is shown, while "core" appears as "ядро".
        Assert.StartsWith("<color=#ff9e40>■</color> firewall · ", shown[^1]);
        Assert.Contains("<color=#ffd54f>■</color> ядро", shown[^1]);
    }

    /// <summary>
    /// Width decides the first two rows and the height cap of 420 the last two. At radius 2 the
    /// height is 8.4 times the size: width 300 gives 28.868 and 242.49, but at 556 the size stops
    /// at 420 / 8.4 = 50.
    /// </summary>
    [Theory]
    [InlineData(0, 556, 160.504, 385.21)]
    [InlineData(2, 300, 28.868, 242.49)]
    [InlineData(2, 556, 50, 420)]
    [InlineData(6, 556, 20.588, 420)]
    public void TheFieldFitsTheWidthUnderTheHeightCap(int radius, float width, float size, float height)
    {
        float s = Клиент.HackCellSize(radius, width);
        Assert.Equal(size, s, 2);
        Assert.Equal(height, Клиент.HackFieldHeight(radius, s), 1);
    }

    /// <summary>
    /// The hexagon stands on a corner, so at depth y its half-width is about 1.73·y. At y = 2 that
    /// is 3.5, and column 50 lies 5 from the middle column 55, hence clear; at y = 20 it is 34.6,
    /// short of the left edge.
    /// </summary>
    [Theory]
    [InlineData(55, 64, 255)]
    [InlineData(55, 0, 255)]     // the top corner
    [InlineData(50, 2, 0)]
    [InlineData(0, 64, 255)]     // the left edge at mid-height
    [InlineData(0, 20, 0)]
    [InlineData(110, 64, 255)]
    public void TheHexagonMaskIsSolidInsideAndClearOutside(int c, int y, int alpha)
    {
        var t = Клиент.HexSprite();
        Assert.Equal((111, 128), (t.Width, t.Height));
        Assert.Equal(alpha, t.Pixels[(y * 111 + c) * 4 + 3]);
    }

    /// <summary>
    /// The values fit a disc of radius 32 centred at 31.5. Column 0 is 31.504 away, which leaves
    /// 0.496 of a pixel, or 126 of 255; column 62 is a full pixel further in and solid.
    /// </summary>
    [Theory]
    [InlineData(31, 31, 255)]
    [InlineData(62, 31, 255)]
    [InlineData(0, 31, 126)]     // the soft rim
    [InlineData(0, 0, 0)]
    public void TheDiscHasAOnePixelSoftEdge(int c, int y, int alpha) =>
        Assert.Equal(alpha, Клиент.DiscSprite().Pixels[(y * 64 + c) * 4 + 3]);
}
