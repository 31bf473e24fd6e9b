/*
 * Checks the list of actions the client offers for a row, with no server behind it. Each case
 * builds a snapshot with InvRig.Sky, changes it by a word in Tweak, opens the inventory on it
 * through Rig, goes to a node and reads the labels of one row. The labels are compared as one
 * joined string, so their order counts as well as their presence. The last tests look at the
 * module strip and the bay helpers directly.
 */
using System.Text.Json.Nodes;
using Orvantis.StandIn.World;
using Xunit;

namespace Orvantis.Client.Tests.Station;

/// <summary>
/// Which actions a row offers, one case per rule, over the small world of <see cref="InvRig"/> and the
/// stand-in's catalogue: where the row lies, what its kind allows, the pilot's state and the platform.
/// </summary>
public class InventoryActionsTests
{
    /// <summary>
    /// The two labels that open the list of each row tested here but the point copy, which has
    /// neither.
    /// </summary>
    private const string Base = "свойства | на рынке";
    /// <summary>
    /// Offered in a station's store. On a planet the same goods keep only "в мультипокупку" of
    /// these.
    /// </summary>
    private const string StoreTail = "уничтожить… | взять учебный корпус (даром) | в мультипокупку";

    /// <summary>Changes to the fixture a case needs, by word.</summary>
    private static void Tweak(JsonObject o, string tweak)
    {
        // Changes the snapshot in place, before the client gets it. A word without a case, such as
        // the empty one, leaves it as Sky made it.
        var pilot = (JsonObject)o["pilot"]!;
        var store = (JsonObject)pilot["store"]!;
        var cargo = (JsonObject)pilot["cargo"]!;
        var ships = (JsonArray)pilot["ships"]!;
        switch (tweak)
        {
            case "fuel in store": store[Catalogue.FUEL] = 10; break;
            // The fuel bay is the second entry of holds and has no "kg" in Sky, which counts as no
            // room. With 400 it becomes a place to go, and "в топливный отсек" appears.
            case "fuel bay 400":
                store[Catalogue.FUEL] = 10;
                o["ship"]!["holds"]![1]!["kg"] = 400;
                break;
            case "capsule": ships[0]!["hull"] = "Капсула"; break;
            // The second ship, 5101, has only a module_count in Sky. Modules bring "снять ▸" and
            // cargo brings "выгрузить трюмы на склад"; the empty ship below loses both.
            case "loaded ship":
                ships[1]!["modules"] = new JsonArray("Малая рельсовая пушка I");
                ships[1]!["cargo_kg"] = 30;
                break;
            case "empty ship":
                ships[1]!["modules"] = new JsonArray();
                ships[1]!["cargo_kg"] = 0;
                break;
            case "lens": cargo["Линза лазера: кварц"] = 2; break;
            case "charge": cargo["Рельсовый снаряд: железо"] = 200; break;
            // Bales go into both the hold and the store, so the cases can show that "разжать…" is
            // offered in the store and not in the hold.
            case "bales":
                cargo[Catalogue.BALE] = 100;
                store[Catalogue.BALE] = 100;
                store[Catalogue.PRESSED_ORE] = 50;
                break;
            case "engine fuel":
                cargo[Catalogue.FUEL] = 100;
                // The number 7 is there on purpose: an entry that is not a name must not keep the
                // fuel after it from being recognised.
                pilot["engine_fuels"] = new JsonArray(7, Catalogue.FUEL);
                break;
            case "kit": cargo[Catalogue.KIT] = 1; break;
            case "fragment":
                store[Holdings.Fragment] = 3;
                pilot["fragment"] = Holdings.Fragment;
                break;
            case "hulls":
                store["Сокол"] = 1;
                store["Вездеход «Тур»"] = 1;
                break;
            case "module in hold": cargo["Импульсный лазер I"] = 1; break;
        }
    }

    /// <summary>
    /// Plain goods have their name as row id; the others carry a prefix and a number: "worn|",
    /// "unpacked|" and "broken|" with a place in the list, "copy|" and "ship|" with their own id.
    /// Nodes are keyed the same way: "bay:ore" is a hold bay, "far:" a distant station, and "c1"
    /// the second wreck, as the first is hidden and empty. A single worn unit gets no "в трюм
    /// частью…", for there is nothing to split.
    /// </summary>
    [Theory]
    [InlineData("docked", "", "hangar", "copy|9001", "вписать в свои точки | в обмен")]
    [InlineData("space", "", "far:Сельмар IV", "Медь", Base)]
    [InlineData("space", "", "c1", "Железо", Base + " | взять | взять частью…")]
    [InlineData("docked", "", "hangar", "Железо",
        Base + " | продать… | в трюм частью… | в трюм | " + StoreTail + " | продать выбранное…")]
    [InlineData("planet", "", "hangar", "Железо", Base + " | продать… | в трюм частью… | в трюм | в мультипокупку")]
    [InlineData("docked", "", "hangar", "worn|Пчела II|0", Base + " | в трюм | " + StoreTail + " | в отсек дронов")]
    // A bay of capacity 0 is no place to go; the same bay with room is.
    [InlineData("docked", "fuel in store", "hangar", Catalogue.FUEL,
        Base + " | продать… | в трюм частью… | в трюм | " + StoreTail + " | продать выбранное…")]
    [InlineData("docked", "fuel bay 400", "hangar", Catalogue.FUEL,
        Base + " | продать… | в трюм частью… | в трюм | в топливный отсек | " + StoreTail + " | продать выбранное…")]
    [InlineData("space", "", "hold", "Железная руда",
        Base + " | в рудный отсек | в мультипокупку | сжать сырьё | ужать в кипы | на склад частью… | на склад | выбросить")]
    [InlineData("space", "", "bay:ore", "Кобальтовая руда", Base + " | в общий трюм | сжать сырьё | на склад частью… | на склад | выбросить")]
    [InlineData("space", "", "hold", "worn|Линза лазера: корунд|0", Base + " | в мультипокупку | вставить линзу в лазер | на склад | выбросить")]
    [InlineData("space", "", "drones", "Пчела I", Base + " | снять из отсека")]
    [InlineData("docked", "", "hangar", "unpacked|Форсажная камера|0",
        Base + " | зафитить (на текущий корабль) | запаковать в товар | запаковать и продать… | уничтожить…")]
    [InlineData("docked", "", "hangar", "broken|Форсажная камера|0", Base + " | в ремонт (сначала починить) | уничтожить…")]
    [InlineData("docked", "capsule", "ships", "ship|5100", Base)]
    [InlineData("docked", "", "ships", "ship|5100", Base + " | сойти с корабля")]
    [InlineData("docked", "loaded ship", "ships", "ship|5101",
        Base + " | уничтожить… | сесть | снять ▸ | выгрузить трюмы на склад | запаковать корабль")]
    [InlineData("docked", "empty ship", "ships", "ship|5101", Base + " | уничтожить… | сесть | запаковать корабль")]
    [InlineData("space", "lens", "hold", "Линза лазера: кварц", Base + " | в мультипокупку | вставить линзу в лазер | на склад частью… | на склад | выбросить")]
    [InlineData("space", "charge", "hold", "Рельсовый снаряд: железо", Base + " | в мультипокупку | зарядить | на склад частью… | на склад | выбросить")]
    [InlineData("space", "bales", "hold", Catalogue.BALE, Base + " | в мультипокупку | на склад частью… | на склад | выбросить")]
    [InlineData("planet", "bales", "hangar", Catalogue.BALE, Base + " | продать… | в трюм частью… | в трюм | в мультипокупку | разжать…")]
    [InlineData("planet", "bales", "hangar", Catalogue.PRESSED_ORE,
        Base + " | продать… | в трюм частью… | в трюм | в рудный отсек | в мультипокупку | переработать… | разжать…")]
    [InlineData("space", "engine fuel", "hold", Catalogue.FUEL,
        Base + " | в мультипокупку | заправить | заправить частью… | на склад частью… | на склад | выбросить")]
    [InlineData("space", "kit", "hold", Catalogue.KIT, Base + " | в мультипокупку | на склад частью… | на склад | развернуть | выбросить")]
    [InlineData("docked", "kit", "hold", Catalogue.KIT, Base + " | в мультипокупку | на склад частью… | на склад | выбросить")]
    [InlineData("planet", "kit", "hold", Catalogue.KIT, Base + " | в мультипокупку | на склад частью… | на склад | выбросить")]
    [InlineData("docked", "fragment", "hangar", Holdings.Fragment,
        Base + " | продать… | в трюм частью… | в трюм | " + StoreTail + " | продать выбранное… | сложить чертёж")]
    [InlineData("docked", "hulls", "hangar", "Сокол",
        Base + " | продать… | в трюм частью… | в трюм | " + StoreTail + " | продать выбранное… | собрать корабль")]
    [InlineData("docked", "hulls", "hangar", "Вездеход «Тур»",
        Base + " | продать… | в трюм частью… | в трюм | " + StoreTail + " | продать выбранное… | собрать технику")]
    [InlineData("docked", "", "hangar", "Импульсный лазер I",
        Base + " | продать… | в трюм частью… | в трюм | " + StoreTail + " | продать выбранное… | зафитить")]
    public void ARowOffersWhatItsPlaceKindAndStateAllow(string where, string tweak, string node, string row, string expected)
    {
        Assert.Equal(expected, string.Join(" | ", Labels(where, tweak, node, row)));
    }

    /// <summary>Trying on is for phones: an unpacked module, a fitting item in the store or the hold.</summary>
    [Theory]
    [InlineData("hangar", "unpacked|Форсажная камера|0", "зафитить (на текущий корабль) | примерить | запаковать в товар")]
    [InlineData("hangar", "Импульсный лазер I", "зафитить | примерить")]
    [InlineData("hold", "Импульсный лазер I", "зафитить | примерить")]
    public void APhoneAlsoOffersTryingOn(string node, string row, string run)
    {
        // Both lists come from the same snapshot and differ only in the phone arguments. The
        // expected run includes the neighbouring labels, so it also fixes where "примерить"
        // stands.
        var phone = string.Join(" | ", Labels("docked", "module in hold", node, row, phone: true));
        var desk = string.Join(" | ", Labels("docked", "module in hold", node, row));
        Assert.Contains(run, phone);
        Assert.DoesNotContain("примерить", desk);
    }

    [Fact]
    public void WithoutTheCatalogueOnlyThePlaceDecides()
    {
        // With the catalogue the same row also offers "в рудный отсек", "сжать сырьё" and "ужать в
        // кипы". These three need to know the item's kind and drop out without it.
        Assert.Equal(Base + " | в мультипокупку | на склад частью… | на склад | выбросить",
            string.Join(" | ", Labels("space", "", "hold", "Железная руда", catalogue: false)));
    }

    [Fact]
    public void TheStripOffersBackAllAndEachModuleOnce()
    {
        using var rig = Rig("docked", "", false, false);
        // Set after the window was opened, so the move to "ships" below has to come later to pick
        // the modules up. A, B, A gives A and B, in order of first appearance.
        rig.Pilot["ships"]![1]!["modules"] = new JsonArray("A", "B", "A");
        rig.Client.InvGo("ships");
        var row = rig.Client.invShownRows.First(r => r.id == "ship|5101");
        Assert.Equal(["‹ назад", "всё оснащение", "A", "B"], rig.Client.InvStrip(row).Select(a => a.label));
    }

    [Fact]
    public void BaysAreNamedByTheShipAndOfferedOnlyWithRoom()
    {
        using var rig = Rig("space", "", false, true);
        var c = rig.Client;
        // Ore has a bay of 8000 kg. The fuel bay has no capacity given, and an unknown item has no
        // kind, so both get an empty list and not an error.
        Assert.Equal(["ore"], c.InvBaysFor("Железная руда"));
        Assert.Empty(c.InvBaysFor(Catalogue.FUEL));
        Assert.Empty(c.InvBaysFor("нет такого"));
        Assert.Equal("рудный отсек", c.InvBayName("ore"));
        Assert.Equal("топливный отсек", c.InvBayName("fuel"));
        // A bay the ship does not have is called by its key.
        Assert.Equal("spare", c.InvBayName("spare"));
    }

    /// <summary>
    /// The tweak comes before the rig, so the first render already sees it. The "assets" answer is
    /// put in after opening, and the "far:" nodes need it before InvGo. The caller disposes the
    /// rig.
    /// </summary>
    private static InvRig Rig(string where, string tweak, bool phone, bool catalogue)
    {
        var o = InvRig.Sky(where);
        Tweak(o, tweak);
        var rig = new InvRig(o, args: phone ? ["-phone", "-phone_dpi=160"] : null).Opened(catalogue);
        rig.Client.invAssets = InvRig.Assets();
        return rig;
    }

    /// <summary>
    /// Makes a rig for one question and drops it on return, so the labels are copied out into a
    /// list of plain strings. The node check keeps a case from quietly reading a row of the same
    /// name somewhere else.
    /// </summary>
    private static List<string> Labels(string where, string tweak, string node, string row, bool phone = false, bool catalogue = true)
    {
        using var rig = Rig(where, tweak, phone, catalogue);
        var c = rig.Client;
        c.InvGo(node);
        Assert.Equal(node, c.invNode);
        var r = c.invShownRows.First(x => x.id == row);
        return c.InvActions(r, c.invShown!).Select(a => a.label).ToList();
    }
}
