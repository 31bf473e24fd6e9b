/*
 * Checks when the inventory window rebuilds itself. The client keeps in invPrint a print of what
 * it last drew, and InventoryRefresh redraws when a newly computed print differs. The tests change
 * the snapshot, call the refresh, and tell a redraw by whether the body's first element was
 * replaced or by whether invPrint moved on. A focused field, a closed window and a snapshot
 * without a pilot each hold the redraw back.
 */
using System.Text.Json.Nodes;
using Orvantis.Engine.Ui;
using Xunit;

namespace Orvantis.Client.Tests.Station;

/// <summary>Which changes of the snapshot redraw the open window, and that none does under the player's typing.</summary>
public class InventoryPrintTests
{
    [Theory]
    [InlineData("pilot.cargo.Железная руда", "1300", true)]
    [InlineData("pilot.holds.руда.Титановая руда", "5", true)]
    [InlineData("pilot.drones", "[\"Пчела I\"]", true)]
    [InlineData("pilot.charge_wear.трюм", "{}", true)]
    [InlineData("pilot.fuel", "790", true)]
    [InlineData("pilot.docked", "true", true)]
    [InlineData("pilot.place", "\"Сельмар IV\"", true)]
    [InlineData("pilot.blueprints", "[{\"recipe\": \"Врата\", \"hours\": 4}]", true)]
    [InlineData("ship.hull", "\"Сокол\"", true)]
    [InlineData("ship.holds", "[]", true)]
    [InlineData("scene.wrecks.1.goods", "[]", true)]
    [InlineData("scene.wrecks.0.hidden", "false", true)]
    [InlineData("scene.wrecks.1.whose", "\"Ирбис\"", true)]
    // Masses alone, the kind of place and the tank's size are not shown by themselves.
    [InlineData("pilot.cargo_kg", "1", false)]
    [InlineData("pilot.store_kg", "1", false)]
    [InlineData("pilot.holds_kg.руда", "1", false)]
    [InlineData("pilot.place_kind", "\"луна\"", false)]
    [InlineData("pilot.fuel_capacity", "2000", false)]
    [InlineData("scene.wrecks.1.x", "99", false)]
    public void OnlyAChangeOfWhatTheWindowShowsRedrawsIt(string path, string json, bool redraws)
    {
        using var rig = new InvRig();
        rig.Opened();
        var c = rig.Client;
        var before = rig.Window.body!.Children[0];
        Set(c.срез!, path, JsonNode.Parse(json));
        c.InventoryRefresh();
        // After a redraw destroyed elements may still be among the children, so the first living
        // one is compared with the one remembered.
        Assert.Equal(redraws, !ReferenceEquals(before, rig.Window.body!.Children.FirstOrDefault(UiElement.Exists)));
        // Holds in both outcomes: a redraw stores the new print, and where none came the change
        // must not have altered the print.
        Assert.Equal(c.InventoryPrint(), c.invPrint);
    }

    [Fact]
    public void NeitherTheStationsListNorTheCatalogueRedrawsByItself()
    {
        using var rig = new InvRig();
        rig.Opened();
        var c = rig.Client;
        string print = c.InventoryPrint();
        c.invAssets = InvRig.Assets();
        c.kinds = new JsonObject();
        // The print is compared directly, without a refresh, because equal prints are what keeps
        // the window as it is.
        Assert.Equal(print, c.InventoryPrint());
    }

    [Fact]
    public void NoRedrawComesWhileAFieldOfTheWindowIsBeingEditedAndOneComesAfter()
    {
        using var rig = new InvRig();
        rig.Opened();
        var c = rig.Client;
        var field = c.UiInput(c.invRowsBox!, "", null);
        // The refresh looks for focus among invFields, so a field made by hand has to be
        // registered there to hold the redraw back.
        c.invFields.Add(field);
        rig.Host.Frames(1);
        field.ActivateInputField();
        rig.Host.Frames(1);
        Assert.True(field.IsFocused);

        var before = rig.Window.body!.Children[0];
        c.срез!["pilot"]!["cargo"]!["Железная руда"] = 1300;
        c.InventoryRefresh();
        // The cargo did change, so only the focused field explains why the old element is still
        // there.
        Assert.Same(before, rig.Window.body!.Children[0]);

        field.DeactivateInputField();
        // The change was put off, not lost: the print still differs, so the next refresh after
        // editing draws it.
        c.InventoryRefresh();
        Assert.NotSame(before, rig.Window.body!.Children.First(UiElement.Exists));
        // The render takes the fields of the new body only.
        Assert.DoesNotContain(field, c.invFields);
    }

    [Fact]
    public void AClosedWindowASnapshotWithoutAPilotOrNoSnapshotIsNotDrawn()
    {
        using var rig = new InvRig();
        rig.Opened();
        var c = rig.Client;
        string drawn = c.invPrint;
        c.UiShow("inventory", false);
        // This change would redraw an open window, so an unchanged print shows that the closed one
        // was skipped.
        c.срез!["pilot"]!["cargo"]!["Железная руда"] = 1300;
        c.InventoryRefresh();
        Assert.Equal(drawn, c.invPrint);
        c.UiShow("inventory", true);
        c.срез!.Remove("pilot");
        // Calls the render itself, not the refresh, to show that the lack of a pilot stops drawing
        // at that level too.
        c.InventoryRender();
        Assert.Equal(drawn, c.invPrint);
        c.срез = null;
        c.InventoryRefresh();
        Assert.Equal(drawn, c.invPrint);
    }

    /// <summary>Sets a value at a dotted path; numbers index arrays.</summary>
    private static void Set(JsonObject root, string path, JsonNode? value)
    {
        var parts = path.Split('.');
        JsonNode at = root;
        // Walks to the parent of the last part and creates objects that are absent on the way. For
        // scene.wrecks.1.goods it goes through scene and wrecks to element 1, and goods is set
        // below.
        foreach (string p in parts[..^1])
            at = int.TryParse(p, out int i) ? at[i]! : at[p] ??= new JsonObject();
        if (int.TryParse(parts[^1], out int last)) at[last] = value;
        else at[parts[^1]] = value;
    }
}
