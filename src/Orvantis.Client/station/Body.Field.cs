/*
 * Builds the left half of the body tab in two passes over the same sockets. BodyField first
 * gathers every socket into a BodyLook and gives it to LooksBodyField to paint, then lays a
 * tappable cell over each painted spot. Both passes read the held hangar entry and the selected
 * key, so the painting and the cells must choose their highlights by the same rule. Taps go to
 * BodySocketTap, which changes that state and redraws. BodyBox and BodyWord also serve the seats
 * in the right pane.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Orvantis.Engine.Json;
using Orvantis.Engine.Media;
using Orvantis.Engine.Ui;
using Orvantis.Looks;

namespace Orvantis.Client;

// The field of the body window: the figure painted under one cell per socket, each cell a box with
// the frame's tier and a pip per nest. The field is laid out at 380 × 425 and scaled to fit.
public partial class Клиент
{
    /// <summary>
    /// Drawn in white so that the image's colour alone decides the shade of an empty nest's pip.
    /// </summary>
    private const string BODY_PIP = "<svg viewBox=\"0 0 16 16\"><circle cx=\"8\" cy=\"8\" r=\"5.5\" fill=\"#fff\"/></svg>";

    public void BodyField(UiElement row, JsonObject answer, List<JsonObject> sockets, string? sel, float scale)
    {
        var holder = new UiElement("field holder", row);
        var hl = holder.AddComponent<LayoutElement>();
        // The holder reserves the already scaled size for the row's layout, while the field inside
        // keeps its unscaled size and is shrunk by Scale. The 433 matches the divisor BodyRender
        // uses to work out the scale, so change both together.
        hl.PreferredWidth = hl.MinWidth = 380 * scale;
        hl.FlexibleWidth = 0;
        hl.PreferredHeight = hl.MinHeight = 433 * scale;
        var field = new UiElement("field", holder)
        {
            AnchorMin = new Vector2(0, 1), AnchorMax = new Vector2(0, 1), Pivot = new Vector2(0, 1),
            SizeDelta = new Vector2(LooksBodyField.FieldW, LooksBodyField.FieldH), AnchoredPosition = Vector2.Zero,
            Scale = new Vector2(scale, scale),
        };

        // Null means nothing is held. Any other value, even an empty one, switches the field to
        // showing where the held implant goes.
        string? held = bodyHeld != null ? JsonRead.Text(bodyHeld["socket"], "") : null;
        string? school = JsonRead.Text((срез?["pilot"] as JsonObject)?["school_style"], "");
        // An unknown school style falls back to the light of BODY_STYLE. One whole set is enough
        // to turn on the set look; missing sets count as none.
        var look = new BodyLook
        {
            t = BODY_BEAT,
            light = LooksBodyField.Light(school) ?? LooksBodyField.Light(BODY_STYLE),
            set = (answer["sets"] as JsonObject)?.Any(s => Truthy((s.Value as JsonObject)?["whole"])) == true,
            core = (answer["core"] as JsonArray ?? []).Select(k => JsonRead.Text(k, "")).ToList(),
        };
        // Every socket enters the layout, but only a framed or highlighted one gets a node. An
        // empty highlighted socket has a node with a null frame.
        foreach (var s in sockets)
        {
            string key = BodyKey(s);
            look.layout!.Add(new BodySocket
            {
                key = key, x = (float)Dbl(s["x"], 0), y = (float)Dbl(s["y"], 0),
                node_x = (float)Dbl(s["node_x"], 0), node_y = (float)Dbl(s["node_y"], 0), side = JsonRead.Text(s["side"], ""),
            });
            // While something is held only its target is lit and the selection is not shown;
            // otherwise the selected socket is.
            string? lit = held != null ? (key == held ? "ok" : null) : key == sel ? "sel" : null;
            bool framed = JsonRead.Text(s["frame"], "").Length > 0;
            if (framed || lit != null)
                look.nodes![key] = new BodyNode
                {
                    frame = framed ? JsonRead.Text(s["tier"], "") : null, lit = lit,
                    gems = Nests(s).Select(n => JsonRead.Text(n["item"], "").Length > 0).ToArray(),
                };
        }
        field.AddComponent<LooksBodyField>().Show(look);

        foreach (var s in sockets)
        {
            string key = BodyKey(s);
            // x and y are fractions of the field, and y is negated because the anchor is the top
            // left corner: 0.5 and 0.5 put the cell's centre at 190, -212.5.
            var cell = new UiElement("socket " + key, field)
            {
                AnchorMin = new Vector2(0, 1), AnchorMax = new Vector2(0, 1), Pivot = new Vector2(0.5f, 0.5f),
                SizeDelta = new Vector2(BODY_CELL, BODY_CELL_H),
                AnchoredPosition = new Vector2((float)Dbl(s["x"], 0) * 380, -(float)Dbl(s["y"], 0) * 425),
            };
            // The same choice as in the first pass, plus "dim" for sockets that cannot take the
            // held implant. BodyBox has no colour for "dim", so only the fade shows it.
            string? state = held != null ? (key == held ? "ok" : "dim") : key == sel ? "sel" : null;
            float fade = state == "dim" ? 0.45f : 1;
            string frame = JsonRead.Text(s["frame"], "");
            bool filled = frame.Length > 0;
            var box = BodyBox(cell, filled, Truthy(s["core"]), state, fade);
            box.AnchorMin = box.AnchorMax = box.Pivot = new Vector2(0.5f, 1);
            box.SizeDelta = new Vector2(44, 44);
            box.AnchoredPosition = Vector2.Zero;
            if (filled)
            {
                var word = BodyWord(box, JsonRead.Text(s["tier"], ""), UiPhonePx(11), "#dbe7f5");
                word.Color = word.Color with { A = word.Color.A * fade };
                var nests = Nests(s);
                // Three pips at most, at -14, 0 and 14 from the middle. A full pip is 14 high from
                // -46 and an empty one 10 high from -48, so both centre on -53.
                for (int i = 0; i < Math.Min(3, nests.Count); i++)
                {
                    bool full = JsonRead.Text(nests[i]["item"], "").Length > 0;
                    var pip = new UiElement("pip", cell)
                    {
                        AnchorMin = new Vector2(0.5f, 1), AnchorMax = new Vector2(0.5f, 1), Pivot = new Vector2(0.5f, 1),
                        SizeDelta = full ? new Vector2(14, 14) : new Vector2(10, 10),
                        AnchoredPosition = new Vector2(14 * i - 14, full ? -46 : -48),
                    };
                    var img = pip.AddComponent<RawImage>();
                    img.Texture = full ? МягкийКругТекс() : SvgIcons.Get(BODY_PIP, 64);
                    var tint = full ? LooksBodyField.Gems[i] : UiHex("#2b4a6b");
                    img.Color = tint with { A = tint.A * fade };
                    img.RaycastTarget = false;
                }
            }
            string tip = JsonRead.Text(s["name"], key) + "\nусиливает: " + JsonRead.Text(s["boosts"], "");
            if (Truthy(s["core"])) tip += "\nсюда встают оправы наборов";
            string set = JsonRead.Text(s["set"], "");
            tip += "\n\n" + (filled ? "оправа: " + frame + (set.Length > 0 ? " · набор «" + set + "»" : "") : "разъём пуст");
            UiTip(box, tip);
            box.AddComponent<UiRowPress>().tap = (_, _) => BodySocketTap(key);
        }
    }

    /// <summary>
    /// Entries that are not objects are dropped, and a missing list gives an empty one. The order
    /// is kept, and it decides each pip's place and gem colour.
    /// </summary>
    private static List<JsonObject> Nests(JsonObject socket) => (socket["nests"] as JsonArray ?? []).OfType<JsonObject>().ToList();

    /// <summary>A socket's or seat's box: darker when empty, its outline saying selected, taking, core or plain.</summary>
    public UiElement BodyBox(UiElement parent, bool filled, bool core, string? lit, float fade)
    {
        var box = new UiElement("box", parent);
        box.AddComponent<Image>().Color = UiHex(filled ? "#0b1524" : "#08111d");
        var line = box.AddComponent<Outline>();
        // Selected and taking win over the core colours; any other state, null included, falls to
        // the last arm.
        string colour = lit switch
        {
            "ok" => "#69f0ae",
            "sel" => "#dbe7f5",
            _ => filled ? core ? "#5a4a12" : "#24405f" : core ? "#4a3d14" : "#1d3450",
        };
        var c = UiHex(colour);
        // The fade thins only the outline; the fill keeps its full strength.
        line.EffectColor = c with { A = c.A * fade };
        line.EffectDistance = new Vector2(1, -1);
        return box;
    }

    /// <summary>A text centred in a box, shrunk to fit between two thirds of its size (at least 6) and its size.</summary>
    public Text BodyWord(UiElement box, string text, int size, string colour)
    {
        var t = UiText(box, text, size, FontStyle.Normal, UiHex(colour));
        t.SupportRichText = false;
        t.Alignment = TextAnchor.MiddleCenter;
        t.BestFit = true;
        // Whole-number division: size 11 may shrink to 7, while size 8 would give 5 and is held at
        // 6.
        t.MinFontSize = Math.Max(6, size * 2 / 3);
        t.Element.Stretch(3, 3, 2, 2);
        return t;
    }
}
