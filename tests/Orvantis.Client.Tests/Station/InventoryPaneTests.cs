/*
 * Checks what the inventory's right pane shows above its list, mostly by reading the pane's
 * visible texts in order. A test changes the sample snapshot before the window is opened, or
 * changes the client's state and renders again, and then compares texts, colours, tips and bar
 * anchors. Hold is the common start for tests of the hold's load and the tank, while Find and
 * FindAll reach elements by name. No server takes part, so the numbers come from the snapshot
 * alone.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Orvantis.Engine.Ui;
using Xunit;

namespace Orvantis.Client.Tests.Station;

/// <summary>
/// The right pane above the list: the header and fill with their rounding, the epoch blueprints,
/// the tank's amounts, the store's picking, and the column heads by view and platform.
/// </summary>
public class InventoryPaneTests
{
    /// <summary>
    /// Expected numbers are built with this culture because it puts a no-break space between
    /// thousands, which is easy to mistype in a literal.
    /// </summary>
    private static readonly CultureInfo Ru = CultureInfo.GetCultureInfo("ru-RU");

    private static string Kg(double kg) => kg.ToString("#,0", Ru);

    private static InvRig Hold(double mass, double capacity, string where = "space", string[]? args = null)
    {
        var o = InvRig.Sky(where);
        // Mass and capacity are written before the rig is built, so the first render already uses
        // them.
        o["pilot"]!["cargo_kg"] = mass;
        o["ship"]!["cargo_capacity"] = capacity;
        var rig = new InvRig(o, args: args).Opened();
        rig.Client.InvGo("hold");
        return rig;
    }

    private static List<string> PaneTexts(InvRig rig) => InvRig.Texts(rig.ListPane);

    [Theory]
    // Halves go to the even neighbour: 234.5 → 234, and 765.5 free → 766.
    [InlineData(234.5, 1000, 234, 766, "234 / 1000 кг", 0.2345f)]
    [InlineData(1200, 1000, 1200, 0, "1200 / 1000 кг", 1f)]
    [InlineData(0, 1000.25, 0, 1000, "0 / 1000.25 кг", 0f)]
    public void TheHoldShowsItsLoadRoundedAndTheBarItsShare(double mass, double capacity, double used, double free, string tip, float share)
    {
        using var rig = Hold(mass, capacity);
        // The header rounds the capacity, while the tip keeps it as given: 1000.25 is 1 000 in the
        // texts and 1000.25 in the tip.
        string cap = Kg(Math.Round(capacity, MidpointRounding.ToEven));
        var texts = PaneTexts(rig);
        Assert.Equal("позиций 4 · " + Kg(used) + " / " + cap + " кг", texts[0]);
        Assert.Contains("занято " + Kg(used) + " из " + cap + " кг", texts);
        Assert.Contains("свободно " + Kg(free) + " кг", texts);
        var bar = Find(rig.ListPane, "bar")!;
        Assert.Equal((tip, ""), rig.Client.UiTipOf(bar));
        // The filled part is the bar's first child and its right anchor is the share. It is taken
        // from the unrounded load, 234.5 / 1000 = 0.2345, and stops at 1 when the hold is
        // overloaded.
        Assert.Equal(share, bar.Children[0].AnchorMax.X, 4);
    }

    [Fact]
    public void APlaceWithoutMassCountsOnlyItsPresentRows()
    {
        using var rig = new InvRig(InvRig.Sky()).Opened();
        var c = rig.Client;
        c.InvGo("drones");
        Assert.Equal("позиций 3", PaneTexts(rig)[0]);
        Assert.Null(Find(rig.ListPane, "bar"));
        // With the stock switch off, absent kinds join the list; the header must still count the
        // three present ones.
        c.invStock = false;
        c.InventoryRender();
        Assert.Equal("позиций 3", PaneTexts(rig)[0]);
        Assert.True(c.invShownRows.Count > 3);
    }

    [Fact]
    public void EpochBlueprintsShowDaysAndHoursAndTurnRedUnderSixHours()
    {
        var o = InvRig.Sky();
        // 53.5 hours round to 54, which is two days and six hours. Four hours are under the limit
        // of six and turn red; a blueprint without hours counts as 0 and turns red too.
        o["pilot"]!["blueprints"] = JsonNode.Parse("""[{"recipe": "Вышка", "epoch": "пар", "hours": 53.5}, {"recipe": "Пресс", "epoch": "пар", "hours": 4}, {"recipe": "Без срока", "epoch": "пар"}]""");
        using var rig = new InvRig(o).Opened();
        rig.Client.InvGo("hold");
        var texts = PaneTexts(rig);
        Assert.Contains("★ ЧЕРТЕЖИ ЭПОХИ — ДОВЕЗТИ К ВРАТАМ", texts);
        Assert.Equal(Клиент.UI_TEXT, Colour(rig, "2д 6ч"));
        Assert.Equal(Клиент.MARKET_RED, Colour(rig, "4ч"));
        Assert.Equal(Клиент.MARKET_RED, Colour(rig, "Без срока (пар)"));
        Assert.Equal("0ч", texts[texts.IndexOf("Без срока (пар)") + 1]);
    }

    [Fact]
    public void NoBlueprintsNoCaption()
    {
        var o = InvRig.Sky();
        // Text where a list is expected must be taken as no blueprints, not break the render.
        o["pilot"]!["blueprints"] = "нет";
        using var rig = new InvRig(o).Opened();
        rig.Client.InvGo("hold");
        Assert.DoesNotContain("★ ЧЕРТЕЖИ ЭПОХИ — ДОВЕЗТИ К ВРАТАМ", PaneTexts(rig));
    }

    /// <summary>
    /// The same field means different things by direction: without a usable positive number,
    /// filling asks for 1e9 and draining for 0. A comma is accepted as the decimal sign.
    /// </summary>
    [Theory]
    [InlineData("", 1e9, 0)]
    [InlineData("-5", 1e9, 0)]
    [InlineData("0", 1e9, 0)]
    [InlineData("12,5", 12.5, 12.5)]
    [InlineData("abc", 1e9, 0)]
    public void TheTankAsksForWhatIsTypedElseAllToFillAndNothingToDrain(string typed, double fill, double drain)
    {
        using var rig = Hold(100, 1000);
        var c = rig.Client;
        // The field starts with the sample tank's current 800 kg, so the typed value has to
        // replace it.
        Assert.Equal("800", c.invFuel);
        c.invFuel = typed;
        Assert.Equal((fill, drain), (c.InvTankKg(true), c.InvTankKg(false)));
    }

    [Fact]
    public void TheTankLineNamesItsKindAndTheFuelBayButtonNeedsAFuelBay()
    {
        var o = InvRig.Sky();
        o["pilot"]!["fuel_kind"] = "дейтерий";
        o["pilot"]!["fuel_capacity"] = 1000.5;
        using var rig = new InvRig(o).Opened();
        rig.Client.InvGo("hold");
        Assert.Contains("бак 800/1000.5 кг · дейтерий", PaneTexts(rig));
        Assert.DoesNotContain("залить из топливного трюма", PaneTexts(rig));
        // The button depends on this second hold's kg; after it is set to 400, a fresh render is
        // enough to bring the button up.
        rig.Client.срез!["ship"]!["holds"]![1]!["kg"] = 400;
        rig.Client.InventoryRender();
        Assert.Contains("залить из топливного трюма", PaneTexts(rig));
        Assert.Contains(rig.Client.invFields, f => f.ContentType == ContentType.DecimalNumber && f.Text == "800");
    }

    [Fact]
    public void PickingIsOnlyInTheDockedStoreAndGoesWithAnotherPlace()
    {
        using var rig = new InvRig(InvRig.Sky("docked")).Opened();
        var c = rig.Client;
        c.InvGo("hangar");
        rig.Click(rig.Find("выбор"));
        Assert.True(c.invPicking);
        rig.Click(rig.Reveal(rig.Find("☐ Железо")));
        Assert.Contains("продать выбранное (1)…", PaneTexts(rig));
        rig.Click(rig.Find("продать выбранное (1)…"));
        Assert.Equal(["Железо"], c.multiSell);
        // Going elsewhere ends picking and empties the picked set, so names from the store cannot
        // stay chosen in another place.
        c.InvGo("hold");
        Assert.Equal((false, 0), (c.invPicking, c.invPick.Count));
        Assert.DoesNotContain("выбор", PaneTexts(rig));

        using var planet = new InvRig(InvRig.Sky("planet")).Opened();
        planet.Client.InvGo("hangar");
        // The hangar does open on a planet, so the lack of the picking button is not just a
        // fall-back to another place.
        Assert.Equal("hangar", planet.Client.invNode);
        Assert.DoesNotContain("выбор", PaneTexts(planet));
    }

    /// <summary>
    /// Only desktop tiles go without heads; a phone has them in both views.
    /// </summary>
    [Theory]
    [InlineData(false, false, true)]
    [InlineData(false, true, false)]
    [InlineData(true, false, true)]
    [InlineData(true, true, true)]
    public void ColumnHeadsSortOnDesktopListsAndAsChipsOnPhonesInBothViews(bool phone, bool tiles, bool heads)
    {
        using var rig = new InvRig(InvRig.Sky(), args: phone ? ["-phone", "-phone_dpi=160"] : null,
            prefs: p => p.SetString("inv_view", tiles ? "tiles" : "list")).Opened();
        Assert.Equal(heads, PaneTexts(rig).Contains("имя ▲"));
        if (!heads) return;
        rig.Client.InvSortBy("qty");
        // The first press chooses the amount, the second turns its order round, and the name loses
        // its arrow.
        rig.Client.InvSortBy("qty");
        var texts = PaneTexts(rig);
        Assert.Contains("количество ▼", texts);
        Assert.Contains("имя", texts);
    }

    [Fact]
    public void TheViewSwitchStoresTheViewAndGoesBackToTheTop()
    {
        using var rig = new InvRig(InvRig.Sky()).Opened();
        var c = rig.Client;
        c.invShowMax = 80;
        // The button is recognised by the title of its tip, since several elements share the name
        // "button".
        var tiles = FindAll(rig.ListPane, "button").First(b => rig.Client.UiTipOf(b) is ("плитка", _));
        rig.Click(tiles);
        Assert.True(c.InvTiles);
        Assert.Equal("tiles", rig.Host.Engine.Prefs.GetString("inv_view", ""));
        Assert.Equal(Клиент.INV_PAGE, c.invShowMax);
    }

    private static Engine.Media.Color Colour(InvRig rig, string text) => rig.Find(text).GetComponent<Text>()!.Color;

    private static UiElement? Find(UiElement under, string name) => FindAll(under, name).FirstOrDefault();

    private static List<UiElement> FindAll(UiElement under, string name)
    {
        var all = new List<UiElement>();
        void Walk(UiElement x)
        {
            // Hidden and destroyed elements are passed over with everything below them, so remains
            // of an earlier render are not found.
            if (!x.ActiveSelf || !UiElement.Exists(x)) return;
            if (x.Name == name) all.Add(x);
            foreach (var c in x.Children) Walk(c);
        }
        Walk(under);
        return all;
    }
}
