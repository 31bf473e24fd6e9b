using System.Numerics;
using System.Text.Json.Nodes;
using Orvantis.Engine.App;
using Orvantis.Engine.Json;
using Orvantis.Engine.Input;
using Orvantis.Engine.Media;
using Orvantis.Engine.Ui;

namespace Orvantis.Client;

// Above the module panel: the fighter row (launch-all, recall-all, a card per tube with its three
// ability buttons) and the tactical-mode row. Both are rebuilt whole, and only when what they show
// changed; a steady frame sets the mode colours and shades and nothing else.
public partial class Клиент
{
    public const float FIGHTER_CARD_W = 92, FIGHTER_CARD_H = 50, FIGHTER_ABILITY = 32;
    public const float FIGHTER_COMMON_W = 110, FIGHTER_COMMON_PHONE_W = 150, TMODE_SIZE = 52;

    public UiElement? hudOver;
    public UiElement? fighterRow;
    public string fighterRowSig = "";
    public UiElement? tmodeRow;
    public string tmodeSig = "";
    public readonly List<(string Key, Image Button, Image Shade)> tmodeButtons = new();

    // The signatures are worked out once per snapshot: serialising the bay every frame would make garbage.
    private JsonObject? fighterSigSnap, tmodeSigSnap;
    private int fighterSigOf = -1, tmodeSigOf = -1;
    private string tmodeCurrent = "";
    private double tmodeReady, tmodeSwitch;

    public void HudOverUpdate()
    {
        if (hudOver == null)
        {
            hudOver = new UiElement("over", hudModules!)
            {
                AnchorMin = new Vector2(1, 1), AnchorMax = new Vector2(1, 1), Pivot = new Vector2(1, 0),
                AnchoredPosition = new Vector2(0, 8), SizeDelta = new Vector2(hudModules!.Rect.Width, TMODE_SIZE),
            };
        }
        if (tmodeSigOf != срезN || !ReferenceEquals(tmodeSigSnap, срез))
        {
            // The list, the mode in force and the cooldown change only with a snapshot: read once per
            // snapshot, as reading a text out of the parsed snapshot makes a new string each time.
            tmodeSigOf = срезN;
            tmodeSigSnap = срез;
            var ship = срез?["ship"] as JsonObject;
            var modes = new List<string>();
            if (ship?["tactical_modes"] is JsonArray list)
                foreach (var m in list) modes.Add(m is JsonValue ? ТекстОтвета(m) : m?.ToJsonString() ?? "");
            string sig = string.Join(",", modes);
            if (sig != tmodeSig)
            {
                tmodeSig = sig;
                TmodeBuild(modes);
            }
            tmodeCurrent = FText(ship?["tactical_mode"]);
            tmodeReady = FNum(ship?["tactical_mode_ready_s"]);
            tmodeSwitch = FNum(((срез?["rules"] as JsonObject)?["tactical_modes"] as JsonObject)?["switch_s"]);
        }

        float h = FighterPanelUpdate();
        if (tmodeButtons.Count == 0 || tmodeRow == null) return;
        var at = new Vector2(0, h > 0 ? h + 8 : 0);
        if (tmodeRow.AnchoredPosition != at) tmodeRow.AnchoredPosition = at;

        foreach (var (key, button, shade) in tmodeButtons)
        {
            var colour = key == tmodeCurrent ? UI_BUTTON_ON : UI_BUTTON;
            if (button.Color != colour) button.Color = colour;
            float fill = tmodeReady > 0 && tmodeSwitch > 0 && key != tmodeCurrent ? (float)Math.Min(1, tmodeReady / tmodeSwitch) : 0;
            if (shade.FillAmount != fill) shade.FillAmount = fill;
        }
    }

    /// <summary>Rebuilds the fighter row when the bay or the selection changed; the row's height, 0 without one.</summary>
    public float FighterPanelUpdate()
    {
        bool fresh = fighterSigOf != срезN || !ReferenceEquals(fighterSigSnap, срез);
        // A cleared signature forces a rebuild of a row that is there; without a bay there is nothing to rebuild.
        if (fresh || fighterRowHeldBack || fighterRowSig == "" && fighterRow != null)
        {
            fighterSigOf = срезN;
            fighterSigSnap = срез;
            var bay = FighterView;
            var tubes = FighterTubes();
            fighterSel.RemoveWhere(n => n < 0 || n >= tubes.Count || FText(tubes[n]["name"]) == "");
            string sig = bay == null ? "" : JsonText.Compact(bay) + "|" + string.Join(",", fighterSel);
            // Cooldowns change the bay several times a second: a row rebuilt under a held press
            // would lose the press, so the rebuild waits for the release.
            fighterRowHeldBack = (sig != fighterRowSig || bay != null && fighterRow == null)
                && fighterRow != null && fighterRow.Children.Any(PressHeldOver);
            if (!fighterRowHeldBack && (sig != fighterRowSig || bay != null && fighterRow == null))
            {
                fighterRowSig = sig;
                FighterRowBuild(tubes, bay != null);
            }
        }
        return fighterRow == null ? 0 : fighterRow.SizeDelta.Y;
    }

    private bool fighterRowHeldBack;

    /// <summary>A mouse button held, or let go this frame (its release is still to be delivered), over the element.</summary>
    public bool PressHeldOver(UiElement e)
    {
        var input = Host.Input;
        return (input.GetMouseButton(MouseButton.Left) || input.GetMouseButton(MouseButton.Right)
                || input.GetMouseButtonUp(MouseButton.Left) || input.GetMouseButtonUp(MouseButton.Right))
            && e.ContainsScreenPoint(input.MousePositionBottomLeft);
    }

    private UiElement HudOverRow(string name, float height)
    {
        var row = new UiElement(name, hudOver!)
        {
            AnchorMin = new Vector2(0, 0), AnchorMax = new Vector2(1, 0), Pivot = new Vector2(1, 0),
            SizeDelta = new Vector2(0, height), AnchoredPosition = Vector2.Zero,
        };
        return row;
    }

    /// <summary>Puts e at [x, x + w] from the row's right edge and [y, y + h] from its bottom; its pivot is its lower right corner.</summary>
    private static void HudOverPlace(UiElement e, float x, float w, float y, float h)
    {
        e.AnchorMin = e.AnchorMax = new Vector2(1, 0);
        e.Pivot = new Vector2(1, 0);
        e.SizeDelta = new Vector2(w, h);
        e.AnchoredPosition = new Vector2(x + w, y);
    }

    public void FighterRowBuild(List<JsonObject> tubes, bool hasBay)
    {
        if (fighterRow != null) fighterRow.Destroy();
        fighterRow = null;
        if (!hasBay) return;
        bool phone = FighterPhone;
        var row = fighterRow = HudOverRow("fighters", phone ? 48 : 86);
        bool anyReady = tubes.Any(t => FText(t["state"]) == "ready");
        bool anySpace = tubes.Any(t => FText(t["state"]) == "space");
        var ui = FighterUi;
        float x = -(phone ? 308 : 100 * tubes.Count + FIGHTER_COMMON_W);

        Button Common(string word, Action act, bool lit)
        {
            string text = FText(ui?[word]);
            var b = UiButtonRaw(row, text, act);
            b.Element.GetComponent<Image>()!.Color = lit ? UI_BUTTON_ON : UI_BUTTON;
            UiTip(b.Element, text);
            return b;
        }
        var launch = Common("launch_all", () => FighterPost(new JsonObject { ["act"] = "launch" }), anyReady && !anySpace);
        var recall = Common("recall_all", () => FighterPost(new JsonObject { ["act"] = "order", ["order"] = "recall", ["keys"] = new JsonArray() }),
            anySpace && !anyReady);
        if (phone)
        {
            HudOverPlace(launch.Element, x, FIGHTER_COMMON_PHONE_W, 0, 48);
            x += FIGHTER_COMMON_PHONE_W + 8;
            HudOverPlace(recall.Element, x, FIGHTER_COMMON_PHONE_W, 0, 48);
            return;
        }
        HudOverPlace(recall.Element, x, FIGHTER_COMMON_W, 0, 41);
        HudOverPlace(launch.Element, x, FIGHTER_COMMON_W, 45, 41);
        x += FIGHTER_COMMON_W + 8;
        foreach (var tube in tubes)
        {
            float left = x;
            FighterCard(tube, ui, (e, w, y, h) => HudOverPlace(e, left, w, y, h));
            x += FIGHTER_CARD_W + 8;
        }
    }

    /// <summary>A tube's card: number, count, state and life dots; a tap selects, a hold or right click gives orders.</summary>
    public void FighterCard(JsonObject tube, JsonObject? ui, Action<UiElement, float, float, float> place)
    {
        int no = (int)FCount(tube["tube"]);
        bool loaded = FText(tube["name"]) != "";
        var card = new UiElement("tube", fighterRow!);
        place(card, FIGHTER_CARD_W, 36, FIGHTER_CARD_H);
        var back = card.AddComponent<Image>();
        back.Color = fighterSel.Contains(no) ? UI_BUTTON_ON : UI_PANEL;
        back.RaycastTarget = loaded;

        string text = !loaded
            ? string.Format("{0}  {1}", no + 1, FText(ui?["empty_card"]))
            : string.Format("<b>{0}</b>  {1}/{2}\n{3}\n{4}", no + 1, FighterCount(tube), FCount(tube["size"]), FighterState(tube), FighterLives(tube));
        var label = UiText(card, text, 11, FontStyle.Normal, UI_TEXT);
        label.SupportRichText = true;
        label.Alignment = TextAnchor.MiddleCenter;
        label.Element.Stretch();

        if (loaded)
        {
            var press = card.AddComponent<HudPress>();
            press.tap = () =>
            {
                if (!Host.Input.GetMouseButtonUp(MouseButton.Right)) FighterSelect(no);
            };
            if (tube["squadron"] is JsonObject)
            {
                press.hold = () => FighterOrders(tube, card);
                card.AddComponent<HudRightPress>().press = () => FighterOrders(tube, card);
            }
        }

        var abilities = tube["abilities"] as JsonArray;
        for (int j = 0; j < 3; j++)
        {
            var b = FighterAbilityButton(fighterRow!, tube, j, abilities, false);
            place(b.Element, FIGHTER_ABILITY - 4, 0, FIGHTER_ABILITY);
            b.Element.AnchoredPosition += new Vector2(FIGHTER_ABILITY * j, 0);
        }
    }

    public void TmodeBuild(List<string> modes)
    {
        if (tmodeRow != null) tmodeRow.Destroy();
        tmodeRow = null;
        tmodeButtons.Clear();
        if (modes.Count == 0) return;
        tmodeRow = HudOverRow("tactical_modes", TMODE_SIZE);
        var words = ((срез?["rules"] as JsonObject)?["tactical_modes"] as JsonObject)?["words"] as JsonObject;
        var disc = HudDisc(TMODE_SIZE / 2);
        for (int i = 0; i < modes.Count; i++)
        {
            string key = modes[i];
            var word = words?[key] as JsonObject;
            string name = FText(word?["name"]);
            if (name == "") name = key;
            var b = UiButtonRaw(tmodeRow, name, () => Host.StartStep(() => TmodeSet(key), "режим " + key));
            HudOverPlace(b.Element, (i + 1 - modes.Count) * (TMODE_SIZE + 8) - TMODE_SIZE, TMODE_SIZE, 0, TMODE_SIZE);
            var image = b.Element.GetComponent<Image>()!;
            image.Texture = disc.Texture;
            if (ButtonText(b) is { } t)
            {
                t.Element.Stretch(4, 4, 0, 0);
                FitText(t, 7, 11);
            }
            UiTip(b.Element, () =>
            {
                var w = (((срез?["rules"] as JsonObject)?["tactical_modes"] as JsonObject)?["words"] as JsonObject)?[key] as JsonObject;
                string head = FText(w?["name"]);
                if (head == "") head = key;
                string hint = FText(w?["hint"]);
                return (hint == "" ? head : head + " — " + hint, "");
            });
            var wait = new UiElement("wait", b.Element);
            wait.Stretch();
            var shade = wait.AddComponent<Image>();
            shade.Texture = disc.Texture;
            shade.Color = new Color(0, 0, 0, 0.55f);
            shade.RaycastTarget = false;
            shade.FillMethod = FillMethod.Radial360;
            shade.FillOrigin = FillOrigin.Top;
            shade.FillAmount = 0;
            tmodeButtons.Add((key, image, shade));
        }
    }

    /// <summary>Asks for another tactical mode; the server refuses during the cooldown and says why.</summary>
    public Task TmodeSet(string mode) => UiAsk("tactical_mode", new JsonObject { ["mode"] = mode });

    /// <summary>Keys 1 to 3 fire the selected tubes' abilities; modifiers are not looked at.</summary>
    public async Task FighterKeys()
    {
        while (true)
        {
            await Step.NextFrame();
            if (!подключён || FighterView == null || UiTyping()) continue;
            for (int k = 0; k < 3; k++)
                if (Host.Input.GetKeyDown(Key.Alpha1 + k)) FighterAbility(k);
        }
    }
}
