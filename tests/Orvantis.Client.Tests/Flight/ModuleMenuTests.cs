using System.Numerics;
using System.Text.Json.Nodes;
using Orvantis.Client.Tests.Client;
using Orvantis.Engine.Input;
using Xunit;

namespace Orvantis.Client.Tests.Flight;

/// <summary>The module menu's items by group, charges and lenses, and what its items and presses post to the stand-in.</summary>
public class ModuleMenuTests(StandInFixture f) : IClassFixture<StandInFixture>
{
    // The client's own view of the ship. The stand-in's ship numbers its seats otherwise: miners at
    // 1 and 2, guns at 3 and 4, so a body for seat 2 or 3 reaches a module of another family there.
    private JsonObject Sky() => JsonNode.Parse("""
    {"pilot": {"lenses": {"1": {"name": "Линза лазера: кварц", "left_h": 36.5}, "2": null, "3": {"name": "Линза Б", "left_h": 2}}},
     "ship": {
      "slots": [
        {"key": "в1", "slot": "внешние", "name": "Добытчик", "family": "добыча", "place": 1},
        {"key": "в2", "slot": "внешние", "name": "Добытчик", "family": "добыча", "place": 2},
        {"key": "в9", "slot": "внешние", "name": "Добытчик", "family": "добыча", "place": 3},
        {"key": "о1", "slot": "внешние", "name": "Пушка", "family": "орудие", "place": 2},
        {"key": "о2", "slot": "внешние", "name": "Пушка", "family": "орудие", "place": 3},
        {"key": "о3", "slot": "внешние", "name": "Пушка", "family": "орудие", "place": 8},
        {"key": "о4", "slot": "внешние", "name": "Пушка", "family": "орудие", "place": 9},
        {"key": "о5", "slot": "внешние", "name": "Пушка", "family": "орудие", "place": 10},
        {"key": "л1", "slot": "внешние", "name": "Лазер", "family": "орудие", "place": 11},
        {"key": "в3", "slot": "активные", "name": "Малая рельсовая пушка I", "family": "орудие", "place": 3},
        {"key": "в4", "slot": "активные", "name": "Малая рельсовая пушка I", "family": "орудие", "place": 4}],
      "groups": [["о1", "о2", "о3"], ["в1", "в2", "в9"], ["в3", "в4"]],
      "passports": {
        "Пушка": {"kind": "оружие", "charge_class": "снаряды", "charges_in_hold": ["Рельсовый снаряд: железо"]},
        "Лазер": {"kind": "оружие", "charge_class": "кристаллы", "charges_in_hold": ["Кристалл"]},
        "Добытчик": {"charges_in_hold": ["Линза лазера: кварц"]}},
      "charges": {"2": "Рельсовый снаряд: железо", "11": ""}},
     "scene": {"fighters": [{"key": "PID", "x": 0, "y": 0, "overheatable": ["о2"]}]}}
    """.Replace("PID", f.Pid))!.AsObject();

    private static HudModule Module(MenuRig rig, string key) => rig.Client.hudModuleList.Single(m => m.keys[0] == key);

    private static List<(string Text, Action? Act)> Items(MenuRig rig, string key)
    {
        var m = Module(rig, key);
        return rig.Client.HudSlotMenuItems(m, rig.Client.ModuleSlots(m));
    }

    private List<JsonObject> Bodies(string path, int mark) =>
        f.Server.Requests.Skip(mark).Where(r => r.Path == "/api/" + path).Select(r => JsonNode.Parse(r.Body)!.AsObject()).ToList();

    [Fact]
    public void ItemsFollowTheGroupTheChargesAndTheLenses()
    {
        using var rig = new MenuRig(f, Sky());
        // Three of five alike, one key overheatable, a charge loaded at one place.
        Assert.Equal(["свойства", "сгруппировать одинаковые", "разгруппировать", "разгон (перегрев) вкл/выкл",
            "зарядить: Рельсовый снаряд: железо", "перезарядить", "выгрузить заряд"], Items(rig, "о1").Select(i => i.Text));
        // The only one of its kind, its charge an empty text: only loading is offered.
        Assert.Equal(["свойства", "зарядить: Кристалл"], Items(rig, "л1").Select(i => i.Text));
        // Not a weapon: no grouping; lenses fitted at places 1 and 3.
        Assert.Equal(["свойства", "вставить линзу: Линза лазера: кварц", "снять линзу: Линза лазера: кварц · 36.5 ч"],
            Items(rig, "в1").Select(i => i.Text));
    }

    [Fact]
    public void AnItemPostsOneBodyPerPlaceAndStopsAtTheFirstRefusal()
    {
        using var rig = new MenuRig(f, Sky());
        var c = rig.Client;
        // Lenses come off places 1 and 3 only; the stand-in's seat 3 is a gun, which refuses.
        int mark = rig.Mark;
        Items(rig, "в1").Single(i => i.Text.StartsWith("снять линзу")).Act!();
        Assert.True(rig.Host.RunUntil(() => c.ошибка != "", 10));
        Assert.Equal("линзы ставят только в добытчик", c.ошибка);
        Assert.Equal(["{\"lens\":null,\"index\":1,\"pid\":\"PID\"}", "{\"lens\":null,\"index\":3,\"pid\":\"PID\"}"],
            Bodies("lens", mark).Select(b => b.ToJsonString().Replace(f.Pid, "PID")));

        // Loading the group: the stand-in's seat 2 is a miner, so seats 3, 8 and 9 are never asked.
        c.ошибка = "";
        mark = rig.Mark;
        Items(rig, "о1").Single(i => i.Text.StartsWith("зарядить")).Act!();
        Assert.True(rig.Host.RunUntil(() => c.ошибка != "", 10));
        Assert.Equal("этот модуль не берёт заряды", c.ошибка);
        Assert.Equal([2L], Bodies("ammo", mark).Select(b => (long)b["index"]!));
    }

    [Fact]
    public void ARightClickOpensTheMenuAndShiftTapOverheatsEveryKey()
    {
        using var rig = new MenuRig(f, Sky());
        var c = rig.Client;
        Vector2 Centre(string key)
        {
            var r = Module(rig, key).disc!.Element.ScreenRect;
            return new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        }

        int mark = rig.Mark;
        rig.Click(Centre("о1"), MouseButton.Right);
        Assert.NotNull(c.uiPopup);
        rig.Host.Frames(1);
        Assert.True(rig.Host.Backend.Drawn.Any(d => d.Text == "Пушка ×3"), string.Join("/", rig.Host.Backend.Drawn.Where(d => d.Text != null).Select(d => d.Text)));
        c.UiPopupClose();

        // The stand-in's guns в3 and в4 both overheat: both keys go, and the tap itself does not.
        var at = Centre("в3");
        rig.Host.Inject(new InputEvent(InputEventKind.MouseMove, at, Modifiers: Modifiers.Shift));
        rig.Host.Inject(new InputEvent(InputEventKind.MouseDown, at, Modifiers: Modifiers.Shift));
        rig.Host.Frames(1);
        rig.Host.Inject(new InputEvent(InputEventKind.MouseUp, at, Modifiers: Modifiers.Shift));
        rig.Host.Frames(1);
        Assert.True(rig.Host.RunUntil(() => Bodies("overheat", mark).Count == 2, 10));
        Assert.Equal(["в3", "в4"], Bodies("overheat", mark).Select(b => (string)b["key"]!));
        lock (f.Server.World.Gate) Assert.Subset(f.Server.World.ShipOf(f.Pid)!.Gear.Heating, new HashSet<string> { "в3", "в4" });
        Assert.Empty(Bodies("module", mark));
    }

    [Fact]
    public void TheCardIsTheButtonsTooltip()
    {
        using var rig = new MenuRig(f, Sky());
        var m = Module(rig, "в1");
        Assert.Equal("Добытчик ×3", rig.Client.UiTipOf(m.disc!.Element.Parent)?.Head);
    }
}
