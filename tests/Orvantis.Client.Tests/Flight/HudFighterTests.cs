using System.Numerics;
using System.Text.Json.Nodes;
using Orvantis.Client.Tests.Client;
using Orvantis.Engine.Input;
using Orvantis.Engine.Media;
using Orvantis.Engine.Ui;
using Xunit;

namespace Orvantis.Client.Tests.Flight;

/// <summary>The fighter and tactical-mode rows above the module panel, and the ability keys, against the stand-in.</summary>
public class HudFighterTests(StandInFixture f) : IClassFixture<StandInFixture>
{
    /// <summary>
    /// The lit or plain state of a button or card is read from the colour of the Image on the
    /// element itself, not on a child.
    /// </summary>
    private static Image Back(UiElement e) => e.GetComponent<Image>()!;

    /// <summary>
    /// Looks at direct children only and keeps their order, which the index arithmetic in these
    /// tests relies on. The list is a copy: after the row is rebuilt it still holds the old
    /// elements, so call it again.
    /// </summary>
    private static List<UiElement> Named(UiElement row, string name) => row.Children.Where(e => e.Name == name).ToList();

    /// <summary>
    /// The mode row stands 8 units above the fighter row: 86 + 8 = 94, and on the phone 48 + 8 =
    /// 56. With no fighter row it drops to 0, and -1 is this table's own mark for no mode row at
    /// all.
    /// </summary>
    [Theory]
    [InlineData(true, true, false, 86, 94)]
    [InlineData(true, true, true, 48, 56)]
    [InlineData(false, true, false, 0, 0)]
    [InlineData(false, false, false, 0, -1)]
    public void TheModeRowSitsAboveTheFighterRowOrAtTheBottom(bool bay, bool modes, bool phone, float rowH, float modesAt)
    {
        var sky = BaySky.Snapshot(f);
        if (!bay) ((JsonObject)sky["pilot"]!).Remove("fighters");
        if (!modes) sky["ship"]!["tactical_modes"] = new JsonArray();
        using var rig = phone ? new MenuRig(f, sky, 1280, "-phone") : new MenuRig(f, sky);
        var c = rig.Client;
        Assert.NotNull(c.hudOver);
        // A missing row counts as height 0, so the cases without a bay pass through the null
        // branch.
        Assert.Equal(rowH, c.fighterRow?.SizeDelta.Y ?? 0);
        if (modesAt < 0) Assert.Null(c.tmodeRow);
        else Assert.Equal(modesAt, c.tmodeRow!.AnchoredPosition.Y);
        if (modes) Assert.Equal(new[] { "defense", "speed", "sharp" }, c.tmodeButtons.Select(b => b.Key));
        if (!bay) return;
        var buttons = Named(c.fighterRow!, "button");
        if (phone)
        {
            // No cards: the two common buttons only, 150 wide, the second ending at the right edge.
            Assert.Empty(Named(c.fighterRow!, "tube"));
            // X runs leftwards from the right edge, so -158 is one button's 150 plus a gap of 8.
            Assert.Equal(new[] { -158f, 0f }, buttons.Select(b => b.AnchoredPosition.X));
            return;
        }
        // Launch-all above recall-all at the left, then four cards every 100, the last at the right edge.
        var cards = Named(c.fighterRow!, "tube");
        Assert.Equal(new[] { -300f, -200f, -100f, 0f }, cards.Select(e => e.AnchoredPosition.X));
        Assert.All(cards, e => Assert.Equal(new Vector2(92, 50), e.SizeDelta));
        // The two common buttons come first, then three ability buttons for each of the four
        // cards, so card i starts at index 2 + 3 * i. The last card starts at 11; its left edge is
        // at -92, and a 28-wide button there ends at -64.
        Assert.Equal(2 + 12, buttons.Count);
        // One card step of 100 to the left of the first card at -300.
        Assert.Equal(new Vector2(-400, 45), buttons[0].AnchoredPosition);
        Assert.Equal(new Vector2(-400, 0), buttons[1].AnchoredPosition);
        // Ability buttons of the last card: 28 wide every 32 from its left edge.
        Assert.Equal(new[] { -64f, -32f, 0f }, buttons.Skip(11).Select(b => b.AnchoredPosition.X));
    }

    /// <summary>
    /// A ready tube beside one in space lights neither button. An empty tube does not stop launch
    /// from lighting, nor a refuelling one recall.
    /// </summary>
    [Theory]
    [InlineData(new[] { "ready", "space" }, false, false)]
    [InlineData(new[] { "ready", "empty" }, true, false)]
    [InlineData(new[] { "space", "refuel" }, false, true)]
    [InlineData(new string[0], false, false)]
    public void TheCommonButtonsLightByTheTubesStates(string[] states, bool launchLit, bool recallLit)
    {
        var sky = BaySky.Snapshot(f);
        var tubes = new JsonArray();
        for (int i = 0; i < states.Length; i++)
            tubes.Add(new JsonObject { ["tube"] = i, ["name"] = "Жало", ["size"] = 6, ["state"] = states[i] });
        // The whole list is replaced, so the number of cards follows the case and may be zero.
        sky.Bay()["tubes"] = tubes;
        using var rig = new MenuRig(f, sky);
        var c = rig.Client;
        var buttons = Named(c.fighterRow!, "button");
        Assert.Equal(launchLit ? Клиент.UI_BUTTON_ON : Клиент.UI_BUTTON, Back(buttons[0]).Color);
        Assert.Equal(recallLit ? Клиент.UI_BUTTON_ON : Клиент.UI_BUTTON, Back(buttons[1]).Color);
        // The common buttons move with the number of cards: two tubes put them at -200, none at
        // the right edge.
        Assert.Equal(-100 * states.Length, buttons[1].AnchoredPosition.X);
    }

    /// <summary>
    /// The fill is the time left over the full switch time, capped at 1: 12 / 30 = 0.4, while 45 /
    /// 30 gives 1. A zero or absent switch time gives no shade instead of a division by zero.
    /// </summary>
    [Theory]
    [InlineData(12.0, 30.0, 0.4f)]
    [InlineData(45.0, 30.0, 1f)]
    [InlineData(12.0, 0.0, 0f)]
    [InlineData(12.0, null, 0f)]
    [InlineData(0.0, 30.0, 0f)]
    public void OtherModesAreShadedByTheCooldownShare(double ready, double? switchS, float fill)
    {
        var sky = BaySky.Snapshot(f);
        sky["ship"]!["tactical_mode_ready_s"] = ready;
        var rules = (JsonObject)sky["rules"]!["tactical_modes"]!;
        // Null stands for the key being absent, which is a different case from a stored 0.
        if (switchS is double s) rules["switch_s"] = s;
        else rules.Remove("switch_s");
        using var rig = new MenuRig(f, sky);
        var c = rig.Client;
        foreach (var (key, button, shade) in c.tmodeButtons)
        {
            // The current mode is lit and takes no shade even while the cooldown runs.
            bool current = key == "defense";
            Assert.Equal(current ? Клиент.UI_BUTTON_ON : Клиент.UI_BUTTON, button.Color);
            Assert.Equal(current ? 0 : fill, shade.FillAmount, 3);
        }
    }

    [Fact]
    public void TheModeRowIsRebuiltOnlyWhenTheListChanges()
    {
        var sky = BaySky.Snapshot(f);
        using var rig = new MenuRig(f, sky);
        var c = rig.Client;
        var row = c.tmodeRow;
        Assert.Equal("оборона", Клиент.ButtonText(c.tmodeButtons[0].Button.Element.GetComponent<Button>()!)!.Value);

        // The edits go into a copy, so the snapshot the client already holds does not change under
        // it.
        var next = (JsonObject)sky.DeepClone();
        next["ship"]!["tactical_mode"] = "speed";
        next["ship"]!["tactical_mode_ready_s"] = 20;
        c.срез = next;
        rig.Host.Frames(1);
        // Only the current mode and the cooldown differ, so the same row is kept and just
        // repainted.
        Assert.Same(row, c.tmodeRow);
        Assert.Equal(Клиент.UI_BUTTON_ON, c.tmodeButtons[1].Button.Color);

        next = (JsonObject)next.DeepClone();
        // Both the order and the length of the list change here. The added mode has no wording, so
        // its button shows the bare key.
        next["ship"]!["tactical_modes"] = new JsonArray("sharp", "defense", "speed", "без-слов");
        c.срез = next;
        rig.Host.Frames(1);
        Assert.NotSame(row, c.tmodeRow);
        Assert.Equal("без-слов", Клиент.ButtonText(c.tmodeButtons[3].Button.Element.GetComponent<Button>()!)!.Value);
    }

    [Fact]
    public void ASwitchDuringTheCooldownShowsTheServersReason()
    {
        var sky = BaySky.Snapshot(f);
        using var rig = new MenuRig(f, sky);
        var c = rig.Client;
        int mark = rig.Mark;
        // This first switch starts the cooldown on the server that the second one must run into,
        // so the order of the two matters.
        rig.Click(BaySky.Centre(c.tmodeButtons[1].Button.Element));
        Assert.Equal("""{"mode":"speed","pid":"PID"}""", rig.Received("tactical_mode", mark));
        mark = rig.Mark;
        // Calls the step directly instead of clicking, with a new mark so that the first order is
        // not read again.
        c.Host.StartStep(() => c.TmodeSet("sharp"));
        // Called only to wait until the order has arrived; the refusal comes back later, hence the
        // second wait below.
        rig.Received("tactical_mode", mark);
        Assert.True(rig.Host.RunUntil(() => c.ошибка != ""), "no refusal shown");
        Assert.StartsWith("переключение через ", c.ошибка);
    }

    [Fact]
    public void ATapSelectsARightClickGivesOrdersAndAnUnloadedTubeLeavesTheSelection()
    {
        var sky = BaySky.Snapshot(f);
        using var rig = new MenuRig(f, sky);
        var c = rig.Client;
        // Looks the card up afresh on each call, since a rebuild of the row replaces the elements.
        UiElement Card(int i) => Named(c.fighterRow!, "tube")[i];

        rig.Click(BaySky.Centre(Card(1)));
        rig.Host.Frames(1);
        // The selection holds tube indices from 0, while the menu counts from 1: index 1 is "труба
        // 2" below.
        Assert.Equal(new[] { 1 }, c.fighterSel);
        Assert.Equal(Клиент.UI_BUTTON_ON, Back(Card(1)).Color);

        rig.Click(BaySky.Centre(Card(1)), MouseButton.Right);
        Assert.Equal(new[] { 1 }, c.fighterSel);
        Assert.NotNull(c.uiPopup);
        Assert.Contains(rig.Host.Backend.Drawn, d => d.Text == "труба 2: лёгкий, 5 из 6");
        // Closed here so that the null check further down speaks only of the later clicks.
        c.UiPopupClose();

        // The empty tube takes no press; the ready tube has no squadron, so a right click opens nothing.
        rig.Click(BaySky.Centre(Card(3)));
        rig.Click(BaySky.Centre(Card(0)), MouseButton.Right);
        Assert.Null(c.uiPopup);
        Assert.Equal(new[] { 1 }, c.fighterSel);

        var next = (JsonObject)sky.DeepClone();
        // The new tube has no squadron, so the next frame drops index 1 from the selection.
        next.Bay()["tubes"]![1] = new JsonObject { ["tube"] = 1, ["name"] = "", ["state"] = "empty" };
        c.срез = next;
        rig.Host.Frames(1);
        Assert.Empty(c.fighterSel);
    }

    [Fact]
    public void ACooldownTickingUnderAHeldPressWaitsForTheReleaseAndTheTapCounts()
    {
        var sky = BaySky.Snapshot(f);
        using var rig = new MenuRig(f, sky);
        var c = rig.Client;
        var card = Named(c.fighterRow!, "tube")[1];
        var at = BaySky.Centre(card);
        // The press is injected by hand because rig.Click would release it after one frame, before
        // the snapshot can change.
        rig.Host.MoveMouse(at.X, at.Y);
        rig.Host.Inject(new InputEvent(InputEventKind.MouseDown, at, MouseButton.Left));
        rig.Host.Frames(1);
        var next = (JsonObject)sky.DeepClone();
        ((JsonObject)next.Tube(1)["squadron"]!["abilities"]![1]!)["cd"] = 0.35;
        c.срез = next;
        rig.Host.Frames(2);
        // A rebuild now would destroy the card under the pointer and lose the tap, so the old card
        // must still stand.
        Assert.Same(card, Named(c.fighterRow!, "tube")[1]);
        rig.Host.Inject(new InputEvent(InputEventKind.MouseUp, at, MouseButton.Left));
        rig.Host.Frames(2);
        Assert.Equal(new[] { 1 }, c.fighterSel);
        Assert.NotSame(card, Named(c.fighterRow!, "tube")[1]);
        // Index 6 is 2 + 3 * 1 + 1, the second ability of tube 1, whose cooldown was changed.
        Assert.Equal(0.35f, Named(c.fighterRow!, "button")[6].Find("cd")!.GetComponent<Image>()!.FillAmount, 3);
    }

    [Fact]
    public void KeysFireTheSelectionsAbilitiesWhateverTheModifiersButNotWhileTyping()
    {
        var sky = BaySky.Snapshot(f);
        using var rig = new MenuRig(f, sky);
        var c = rig.Client;
        // MenuRig's client has an empty Start, so the test makes the windows itself before it
        // opens a prompt.
        c.UiWindowsMake();
        rig.Host.Frames(1);

        int mark = rig.Mark;
        rig.Host.Press(Key.Alpha2, Modifiers.Alt, 2);
        // Key 2 gives index 1, and the empty keys list goes out because no tube is selected.
        Assert.Equal("""{"act":"ability","index":1,"keys":[],"pid":"PID"}""", rig.Received("fighters", mark));

        c.UiPromptText("сколько?", "", _ => { });
        rig.Host.Frames(1);
        // Must hold first, or the missing request below would prove nothing about typing.
        Assert.True(c.UiTyping());
        mark = rig.Mark;
        rig.Host.Press(Key.Alpha1, Modifiers.None, 3);
        rig.Host.AdvanceSeconds(0.3);
        Assert.DoesNotContain(f.Server.Requests.Skip(mark), r => r.Path == "/api/fighters");
    }

    [Fact]
    public void AbilityButtonsShowChargesWordsAndTheCooldownShade()
    {
        var sky = BaySky.Snapshot(f);
        var tube = sky.Tube(1);
        ((JsonObject)tube["squadron"]!["abilities"]![0]!)["cd"] = 1.7;
        ((JsonObject)tube["squadron"]!["abilities"]![2]!)["on"] = true;
        using var rig = new MenuRig(f, sky);
        var c = rig.Client;
        var parent = c.fighterRow!;

        // The flag passed last picks the text: true puts the word under the key number, false puts
        // a count beside it, as in "3 · 4".
        var b0 = c.FighterAbilityButton(parent, tube, 0, (JsonArray)tube["abilities"]!, true);
        var b1 = c.FighterAbilityButton(parent, tube, 1, (JsonArray)tube["abilities"]!, false);
        var b2 = c.FighterAbilityButton(parent, tube, 2, (JsonArray)tube["abilities"]!, false);
        Assert.Equal("1\nпушки", Клиент.ButtonText(b0)!.Value);
        // The share of 1.7 is capped at a full shade, yet the button can still be pressed.
        Assert.Equal(1f, b0.Element.Find("cd")!.GetComponent<Image>()!.FillAmount);
        Assert.Equal(0.4f, b1.Element.Find("cd")!.GetComponent<Image>()!.FillAmount, 1);
        Assert.Equal("3 · 4", Клиент.ButtonText(b2)!.Value);
        Assert.Equal(Клиент.UI_BUTTON_ON, Back(b2.Element).Color);
        // With no cooldown running the shade element is not made at all.
        Assert.Null(b2.Element.Find("cd"));
        Assert.True(b0.Interactable);

        // The heavy type has two abilities: slot 2 is blank; without a squadron a slot shows but cannot be pressed.
        var heavy = sky.Tube(2);
        var blank = c.FighterAbilityButton(parent, heavy, 2, (JsonArray)heavy["abilities"]!, false);
        Assert.Equal("", Клиент.ButtonText(blank)!.Value);
        Assert.False(blank.Interactable);
        var idle = c.FighterAbilityButton(parent, heavy, 0, (JsonArray)heavy["abilities"]!, false);
        Assert.Equal("1 · 2", Клиент.ButtonText(idle)!.Value);
        Assert.False(idle.Interactable);
    }
}
