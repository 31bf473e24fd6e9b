/*
 * Draws the hacking board from the game's JSON. HackField sizes the cells for the given width and
 * builds each cell object as two stacked HexImage hexagons tinted by HackColours, with a button
 * unless the cell is closed and HackMarks on top when it is open. HexImage only reads hexSprite,
 * so HackField fills it first. The aimed look depends on hackSlot, so arming or disarming a belt
 * slot shows only after a redraw. HexSprite and DiscSprite compute the two masks pixel by pixel.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Orvantis.Engine.Json;
using Orvantis.Engine.Media;
using Orvantis.Engine.Ui;

namespace Orvantis.Client;

// The hex field: pointy-top cells in axial coordinates about the panel's centre, each a rim
// hexagon with a smaller fill hexagon inside, both tinted from one white mask made at run time.
public partial class Клиент
{
    /// <summary>
    /// A pointy-top hexagon of size s, centre to corner, is √3·s wide, so this also sets the step
    /// between neighbours in a row.
    /// </summary>
    public const float HACK_SQRT3 = 1.7320508f;
    public static readonly Color HACK_FIELD_BACK = new(0.024f, 0.047f, 0.086f, 1);

    /// <summary>The cell size that fits R rings into the width and under the height cap.</summary>
    public static float HackCellSize(int radius, float width) =>
        MathF.Min(width / (2 * HACK_SQRT3 * (radius + 1)), HACK_FIELD_MAX / (2 * (1.5f * radius + 1.2f)));

    /// <summary>
    /// Uses the same 1.5·radius + 1.2 half-height as HackCellSize, so the two must change together.
    /// Radius 3 and width 500 give a cell of min(36.1, 36.8) = 36.1 and a field about 411 high.
    /// </summary>
    public static float HackFieldHeight(int radius, float size) => MathF.Min(HACK_FIELD_MAX, 2 * (1.5f * radius + 1.2f) * size);

    public UiElement HackField(UiElement parent, JsonObject h, float width, bool done)
    {
        int radius = (int)Math.Truncate(JsonRead.Double(h, "radius", 0));
        float s = HackCellSize(radius, width);
        var field = new UiElement("field", parent);
        field.AddComponent<Image>().Color = HACK_FIELD_BACK;
        var le = field.AddComponent<LayoutElement>();
        le.MinHeight = le.PreferredHeight = HackFieldHeight(radius, s);
        le.FlexibleWidth = 1;
        // Made once and kept for later redraws; it has to exist before the first HexImage call
        // below.
        hexSprite ??= HexSprite();

        foreach (var node in h["cells"] as JsonArray ?? [])
        {
            if (node is not JsonObject cell) continue;
            float q = JsonRead.Float(cell, "q", 0), r = JsonRead.Float(cell, "r", 0);
            string state = JsonRead.Text(cell, "state", "");
            // Null, for a missing or non-text kind, is a case of its own: HackColours and
            // HackMarks treat such an open cell as a number cell.
            string? kind = cell["kind"] is JsonValue kv && kv.TryGetValue(out string? k) ? k : null;
            bool alive = HackAlive(cell);
            var (fill, rim) = HackColours(state, kind, alive);
            // With a belt slot armed, the cells that can be hit turn white-rimmed, and their
            // visible rim doubles from 0.08 to 0.16 of the cell size.
            bool aimed = hackSlot >= 0 && alive;
            if (aimed) rim = "#ffffff";
            float outer = aimed ? 0.98f : 0.94f, inner = aimed ? 0.82f : 0.86f;
            // Axial to panel coordinates, y pointing up: a step in q moves √3·s right, a step in r
            // moves half of that right and 1.5·s down.
            float x = s * HACK_SQRT3 * (q + r / 2), y = -1.5f * s * r;

            var hex = HexImage(field, x, y, 2 * s * outer, UiHex(rim));
            // The fill ignores the pointer so that a press lands on the rim hexagon, which carries
            // the button.
            HexImage(hex.Element, 0, 0, 2 * s * inner, UiHex(fill)).RaycastTarget = false;
            if (state != "closed")
            {
                var tap = hex.Element.AddComponent<Button>();
                tap.Colors = ColorBlock.Default with { Highlighted = new Color(1.25f, 1.25f, 1.25f, 1), Pressed = new Color(0.8f, 0.8f, 0.8f, 1) };
                // The handler keeps this draw's cell and done flag, but HackCell reads hackSlot at
                // the moment of the tap.
                tap.OnClick.AddListener(() => HackCell(cell, done));
            }
            else hex.RaycastTarget = false;
            if (state == "open") HackMarks(hex.Element, cell, kind, s, rim);
        }
        return field;
    }

    /// <summary>Fill and rim of a cell, as "#rrggbb".</summary>
    public static (string Fill, string Rim) HackColours(string state, string? kind, bool alive)
    {
        if (state == "can") return ("#12301f", "#69f0ae");
        // Anything neither "can" nor "open" gets the closed look whatever its kind, so a kind
        // present in the data is not revealed by colour.
        if (state != "open") return ("#0d1a2b", "#1f344f");
        if (kind == null) return ("#3a2410", "#ffab40");
        // A core stays bright even at zero integrity, while a beaten firewall goes dark.
        string fill = alive || kind is "core" or "utility" or "cache" ? "#101c2c" : "#0d1520";
        // For an unknown kind FirstOrDefault returns an empty tuple with a null Colour, which
        // leads to the fallback.
        string rim = HACK_KINDS.FirstOrDefault(k => k.Id == kind).Colour ?? "#cfe0f5";
        return (fill, rim);
    }

    private void HackMarks(UiElement hex, JsonObject cell, string? kind, float s, string rim)
    {
        var colour = UiHex(rim);
        if (kind != null && cell.ContainsKey("integrity"))
        {
            // Zero or less means the node is beaten: it keeps its colours but shows no numbers.
            if (JsonRead.Double(cell, "integrity", 0) <= 0) return;
            HexText(hex, InfoValue(cell["integrity"]), 0, 0.12f * s, HackFont(0.58f * s), FontStyle.Bold, colour);
            HexText(hex, InfoValue(cell["strength"]), 0, -0.46f * s, HackFont(0.44f * s), FontStyle.Normal, colour);
        }
        else if (kind != null)
        {
            var disc = HexImage(hex, 0, 0, 0.6f * s, colour);
            // HexImage has just set the hexagon mask; the disc replaces it. The disc texture is
            // static, so it is built once for all instances.
            disc.Texture = discSprite ??= DiscSprite();
            disc.RaycastTarget = false;
        }
        else if (cell.ContainsKey("number"))
            HexText(hex, InfoValue(cell["number"]), 0, 0, HackFont(0.58f * s), FontStyle.Bold, UiHex("#ffd9a0"));
    }

    /// <summary>The nearest integer, halves to even.</summary>
    public static int HackFont(float v) => (int)MathF.Round(v, MidpointRounding.ToEven);

    /// <summary>A hexagon of the given height centred on the parent's centre, hit over its whole rectangle.</summary>
    public Image HexImage(UiElement parent, float x, float y, float side, Color colour)
    {
        // The width is √3/2 of the height, the proportion of the 111 × 128 mask, so the hexagon is
        // not stretched.
        var e = new UiElement("hex", parent)
        {
            AnchorMin = new Vector2(0.5f, 0.5f),
            AnchorMax = new Vector2(0.5f, 0.5f),
            Pivot = new Vector2(0.5f, 0.5f),
            AnchoredPosition = new Vector2(x, y),
            SizeDelta = new Vector2(side * HACK_SQRT3 / 2, side),
        };
        var img = e.AddComponent<Image>();
        img.Texture = hexSprite;
        img.Color = colour;
        return img;
    }

    public Text HexText(UiElement parent, string text, float x, float y, int size, FontStyle style, Color colour)
    {
        // Small cells would give unreadable text: at s = 10 the strength line asks for size 4 and
        // gets 8.
        size = Math.Max(8, size);
        var t = UiText(parent, text, size, style, colour);
        t.Alignment = TextAnchor.MiddleCenter;
        var e = t.Element;
        e.AnchorMin = e.AnchorMax = e.Pivot = new Vector2(0.5f, 0.5f);
        e.AnchoredPosition = new Vector2(x, y);
        e.SizeDelta = new Vector2(80, size + 6);
        return t;
    }

    /// <summary>The white pointy-top hexagon mask, 111 × 128: a pixel is in when it lies on the inner side of all six edges.</summary>
    public static Texture HexSprite()
    {
        const int W = 111, H = 128;
        var t = new Texture(W, H, "hex") { Filter = FilterMode.Bilinear };
        var corners = new Vector2[6];
        for (int i = 0; i < 6; i++)
        {
            // Corners start at −90° and step by 60°, so the first is (55.5, 0) and the next about
            // (110.9, 32).
            double a = (60 * i - 90) * Math.PI / 180;
            corners[i] = new Vector2((float)(55.5 + 64 * Math.Cos(a)), (float)(64 + 64 * Math.Sin(a)));
        }
        var px = t.Pixels;
        for (int y = 0; y < H; y++)
        for (int c = 0; c < W; c++)
        {
            var p = new Vector2(c + 0.5f, y + 0.5f);
            bool inside = true;
            for (int i = 0; i < 6 && inside; i++)
            {
                Vector2 a = corners[i], b = corners[(i + 1) % 6];
                // The cross product of the edge and the vector to the pixel centre. With the
                // corners in this order it is positive on the inner side; the mask's centre gives
                // about 3547 against the first edge.
                inside = (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X) >= 0;
            }
            int o = (y * W + c) * 4;
            // Outside pixels are white too, with zero alpha, so bilinear filtering does not blend
            // a dark fringe into the edge.
            px[o] = px[o + 1] = px[o + 2] = 255;
            px[o + 3] = inside ? (byte)255 : (byte)0;
        }
        t.Apply();
        return t;
    }

    /// <summary>The white disc marker, 64 × 64, with a one-pixel soft edge.</summary>
    public static Texture DiscSprite()
    {
        var t = new Texture(64, 64, "disc") { Filter = FilterMode.Bilinear };
        var px = t.Pixels;
        for (int y = 0; y < 64; y++)
        for (int c = 0; c < 64; c++)
        {
            float d = MathF.Sqrt((c - 31.5f) * (c - 31.5f) + (y - 31.5f) * (y - 31.5f));
            int o = (y * 64 + c) * 4;
            px[o] = px[o + 1] = px[o + 2] = 255;
            // Alpha is full up to 31 pixels from the centre, 127 at 31.5 and zero from 32 on.
            px[o + 3] = (byte)(int)(255 * Math.Clamp(32 - d, 0, 1));
        }
        t.Apply();
        return t;
    }
}
