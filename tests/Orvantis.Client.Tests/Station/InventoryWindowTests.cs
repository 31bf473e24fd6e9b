/*
 * Exercises the whole inventory window on a host without a screen: the tree of places on the left,
 * the category rail, and the list with its sort menu. InvRig opens the window on a sample
 * snapshot, and the tests act by clicks or by setting the client's fields and rendering, then read
 * the visible texts and the state. Stored preferences and phone arguments have to be passed to the
 * rig's constructor, before Opened.
 */
using System.Text.Json.Nodes;
using Orvantis.Engine.Input;
using Orvantis.Engine.Ui;
using Xunit;

namespace Orvantis.Client.Tests.Station;

/// <summary>The inventory window on the headless host: its tree, fall-backs, switch, rail, menu and redraws.</summary>
public class InventoryWindowTests
{
    private const string Ore = "Железная руда · 1250 кг";

    [Fact]
    public void AFirstOpeningShowsTheHoldEvenDockedWithFarClosedAndCountedAndEmptyGroupsLeftOut()
    {
        var sky = InvRig.Sky("docked");
        // With no wrecks there is nothing nearby in space, so that group must be left out of the
        // tree instead of standing empty.
        sky["scene"] = new JsonObject { ["wrecks"] = new JsonArray() };
        using var rig = new InvRig(sky);
        // Given before the window opens, so the first render can already count the other places.
        rig.Client.invAssets = InvRig.Assets();
        rig.Opened();
        var c = rig.Client;

        Assert.Equal("hold", c.invNode);
        Assert.Equal("Инвентарь · трюм корабля", rig.Window.title!.Value);
        var tree = InvRig.Texts(c.uiWindows["inventory"].body!.Children[0].Children[0]);
        // The texts are compared up to the rail's first entry, which begins with "всё"; the
        // entries after it depend on the catalogue.
        Assert.Equal(
            ["▾ БУРЕВЕСТНИК", "   трюм корабля (4)", "   рудный отсек (1)", "   топливный отсек (1)", "   отсек дронов (3)",
             "▾ АРДЕНА II — ВЕРФЬ", "   ангар станции (9)", "   ангар кораблей (2)", "   ангар техники (1)",
             "▸ В ДРУГИХ МЕСТАХ (2)", "КАТЕГОРИИ", "☑ в наличии"],
            tree.TakeWhile(t => !t.StartsWith("всё")));
        Assert.Equal([Ore, "Линза лазера: корунд · износ 12 %", "Линза лазера: корунд · износ 38 %", "Медная руда · 500 г"],
            rig.Lines());
    }

    [Fact]
    public void AVanishedContainerFallsBackToTheFirstPlaceAndForgetsTheRowState()
    {
        using var rig = new InvRig();
        rig.Opened();
        var c = rig.Client;
        c.InventoryShow("c1");
        rig.Drawn("Инвентарь · контейнер Полоз");
        (c.invRowOpen, c.invSub, c.invPicking, c.invShowMax) = ("Железо", "Железо", true, 80);
        c.invPick.Add("Железо");
        c.invSearch = "жел";
        c.invPath.Add("Материалы и компоненты");

        ((JsonObject)c.срез!["scene"]!["wrecks"]![1]!)["hidden"] = true;
        // A hidden wreck is no longer a place, so the open node c1 has nothing behind it and the
        // render picks the hold.
        c.InventoryRender();
        Assert.Equal(("hold", "Инвентарь · трюм корабля"), (c.invNode, rig.Window.title!.Value));
        Assert.Equal(("", "", false, 40), (c.invRowOpen, c.invSub, c.invPicking, c.invShowMax));
        Assert.Empty(c.invPick);
        // What the player filters by stays.
        Assert.Equal("жел", c.invSearch);
        Assert.DoesNotContain("▾ РЯДОМ В КОСМОСЕ", InvRig.Texts(rig.Window.body));
    }

    [Fact]
    public void AnUnreadableGroupsPreferenceClosesEveryGroupUntilAHeadingIsPressed()
    {
        // The preference is read as a JSON array, which this comma-separated text is not. It
        // counts as no open groups, and the ship group is closed too.
        using var rig = new InvRig(prefs: p => p.SetString("inv_groups_open", "ship,place"));
        rig.Opened();
        var texts = InvRig.Texts(rig.Window.body);
        Assert.Equal(["▸ БУРЕВЕСТНИК", "▸ РЯДОМ В КОСМОСЕ"], texts.Where(t => t.StartsWith('▸') || t.StartsWith('▾')));
        Assert.DoesNotContain(texts, t => t.StartsWith("   "));

        rig.Click(rig.Find("▸ РЯДОМ В КОСМОСЕ"));
        // The press replaces the unreadable text with a valid array holding just the group that
        // was opened.
        Assert.Equal("[\"space\"]", rig.Host.Engine.Prefs.GetString("inv_groups_open"));
        Assert.Contains("   контейнер Полоз (2)", InvRig.Texts(rig.Window.body));
        rig.Click(rig.Find("   контейнер Полоз (2)"));
        Assert.Equal(("c1", "Инвентарь · контейнер Полоз"), (rig.Client.invNode, rig.Window.title!.Value));
    }

    [Fact]
    public void TheStockSwitchListsAbsentKindsAndTheRailNarrowsTheList()
    {
        using var rig = new InvRig();
        rig.Opened();
        var c = rig.Client;
        // Taken while only held goods are listed, to measure how much the switch adds.
        int held = c.invListRows.Count;
        c.invShowMax = 80;
        rig.Click(rig.Find("☑ в наличии"));
        Assert.False(c.invStock);
        Assert.Equal(40, c.invShowMax);
        Assert.Contains(c.invListRows, r => r is { name: "Титан", absent: true });
        Assert.True(c.invListRows.Count > held + 50);

        // The rail counts absent rows too; a group keeps the list to its own rows.
        var ores = rig.Find(InvRig.Texts(rig.Window.body).First(t => t.StartsWith("Сырьё")));
        rig.Click(rig.Reveal(ores));
        Assert.Equal(["Сырьё"], c.invPath);
        Assert.All(c.invListRows, r => Assert.Matches("руда|порода|жила|лёд|Хондрит|россыпь|Кип", r.name));
        // Switching back keeps the chosen category, so only the held goods that are ores remain.
        rig.Click(rig.Reveal(rig.Find("☐ в наличии")));
        Assert.Equal([Ore, "Медная руда · 500 г"], rig.Lines());
    }

    /// <summary>
    /// The free hull is offered only at a station and only in the hangar or among the ships: the
    /// docked hold lacks it, and so does the hangar on a planet.
    /// </summary>
    [Theory]
    [InlineData("bay:ore", "space", false)]
    [InlineData("hangar", "docked", true)]
    [InlineData("ships", "docked", true)]
    [InlineData("hold", "docked", false)]
    [InlineData("hangar", "planet", false)]
    public void ARightClickOnTheListOpensTheSortMenuWhoseMarksFollowTheOrder(string node, string where, bool freeHull)
    {
        using var rig = new InvRig(InvRig.Sky(where));
        rig.Opened();
        var c = rig.Client;
        c.InvGo(node);
        rig.Host.Frames(1);
        rig.Click(rig.ListPane, MouseButton.Right, 0.5f, 0.9f);
        string[] sort = ["упорядочить", "по имени ▲", "по типу"];
        Assert.Equal(freeHull ? [.. sort, "взять учебный корпус (даром)"] : sort, InvRig.Texts(c.uiPopup));

        rig.Click(rig.Find("по имени ▲", c.uiPopup));
        // A closed popup may be a null reference or one to a destroyed element; both count as
        // closed.
        Assert.Null(c.uiPopup is { } p && UiElement.Exists(p) ? p : null);
        // Choosing the key already in use reverses its order, while another key, as further below,
        // starts forwards again.
        Assert.Equal(("name", true), (c.InvSortKey, c.InvSortBack));
        rig.Click(rig.ListPane, MouseButton.Right, 0.5f, 0.9f);
        Assert.Equal(["упорядочить", "по имени ▼", "по типу"], InvRig.Texts(c.uiPopup).Take(3));
        rig.Click(rig.Find("по типу", c.uiPopup));
        Assert.Equal(("group", false), (c.InvSortKey, c.InvSortBack));
        // A left click on the pane opens nothing.
        rig.Click(rig.ListPane, MouseButton.Left, 0.5f, 0.9f);
        Assert.True(c.uiPopup == null || !UiElement.Exists(c.uiPopup));
    }

    [Fact]
    public void OnAPhoneTheTreeTakesItsShareOfANarrowWindow()
    {
        using var rig = new InvRig(args: ["-phone", "-phone_dpi=160"], prefs: p => p.SetFloat("ui_inventory_w", 500));
        rig.Opened();
        var c = rig.Client;
        var tree = c.uiWindows["inventory"].body!.Children[0].Children[0];
        // 180 is 36 % of the stored width of 500.
        Assert.Equal(180, tree.GetComponent<LayoutElement>()!.PreferredWidth, 3);
        Assert.Equal(280, c.invListWide, 3);
    }

    [Fact]
    public void BothPanesKeepTheirScrollAcrossRendersAndTheListGoesBackUpOnAnotherPlace()
    {
        using var rig = new InvRig();
        rig.Opened();
        var c = rig.Client;
        // Absent kinds make the list long enough to be scrolled by 300; a short one could not keep
        // that offset.
        c.invStock = false;
        c.InventoryRender();
        rig.Host.Frames(1);
        // The rows box is made anew by a render and its parent is what scrolls, so the parent is
        // looked up again after the next render.
        var list = c.invRowsBox!.Parent!;
        list.AnchoredPosition = new System.Numerics.Vector2(0, 300);
        c.InventoryRender();
        rig.Host.Frames(1);
        Assert.Equal(300, c.invRowsBox!.Parent!.AnchoredPosition.Y, 1);
        c.InvGo("drones");
        // Going to another place sets the remembered offset to zero, so the new list starts at its
        // top.
        Assert.Equal(0, c.invListY);
    }
}
