using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Orvantis.Engine.App;
using Orvantis.Engine.Json;
using Orvantis.Engine.Media;
using Orvantis.Engine.Ui;
using Orvantis.Looks;

namespace Orvantis.Client;

// A system's card in the book: a breadcrumb back to the map and one card per point the server
// lists, stars, planets and moons with a sphere painted from their surface map.
public partial class Клиент
{
    public string? bookSystem;
    public JsonObject? bookSystemCard;

    /// <summary>Counts system card loads: an answer that arrives after a newer click's is dropped.</summary>
    public int bookSystemAsk;

    public const float BOOK_CARD_STEP = 292, BOOK_BALL = 96;

    /// <summary>The facts of a point card, in their order, with the key each is read from.</summary>
    public static readonly (string label, string key)[] BOOK_POINT_FACTS =
    [
        ("от звезды, км", "km_from_star"), ("ведёт в", "leads_to"), ("камней", "rock_count"),
        ("всего руды, кг", "total_kg"), ("ячеек", "cells"), ("порода", "ore"),
    ];

    public async Task BookSystemOpen(string name)
    {
        int ask = ++bookSystemAsk;
        JsonObject? answer = null;
        await UiGet("book/system?name=" + Uri.EscapeDataString(name), a => answer = a);
        if (ask != bookSystemAsk || answer == null) return;
        bookSystem = name;
        bookSystemCard = answer;
        BookRender();
    }

    public void BookSystem(UiElement body, float width)
    {
        var card = bookSystemCard!;
        UiPlain(body, string.Format(CultureInfo.InvariantCulture, "{0} · {1} · всё, к чему можно лететь",
            JsonRead.Text(card["name"], ""), JsonRead.Text(card["zone"], "")), UiPhonePx(12), "#5f7a99");

        void Back()
        {
            bookSystem = null;
            bookSystemCard = null;
            BookRender();
        }
        var crumbs = UiRow(body);
        var cg = crumbs.GetComponent<HorizontalLayoutGroup>()!;
        cg.Spacing = 6;
        cg.ChildForceExpandHeight = false;
        var home = UiPlain(crumbs, "Галактика", UiPhonePx(13), "#8fd0ff", 0, false, true);
        home.Element.GetComponent<LayoutElement>()!.FlexibleWidth = 0;
        UiPress(home, _ => Back());
        string? region = GalaxyText((галКарта?["systems"] as JsonObject)?[bookSystem!]?["region"]);
        var path = UiLabel(crumbs, " › " + (string.IsNullOrEmpty(region) ? "" : UiEscape(region) + " › ") + "<b>" + UiEscape(bookSystem) + "</b>",
            false, UiPhonePx(13));
        path.Color = UiHex("#8fa6c4");
        path.Element.GetComponent<LayoutElement>()!.FlexibleWidth = 1;
        UiButton(crumbs, "← назад", Back, Phone ? 160 : 110);

        var points = (card["points"] as JsonArray)?.OfType<JsonObject>().ToList() ?? [];
        int n = BookCardsPerRow(width);
        for (int i = 0; i < points.Count; i += n)
        {
            var row = UiRow(body);
            var g = row.GetComponent<HorizontalLayoutGroup>()!;
            g.Spacing = 12;
            g.ChildAlignment = TextAnchor.UpperLeft;
            g.ChildForceExpandHeight = false;
            g.ChildForceExpandWidth = true;
            for (int k = i; k < i + n; k++)
            {
                // The last row keeps its cards as wide as the others'.
                if (k < points.Count) BookPointCard(row, points[k]);
                else TableColumn(row, 1, true);
            }
        }
    }

    public static int BookCardsPerRow(float width) => Math.Max(1, (int)MathF.Floor((width + 12) / BOOK_CARD_STEP));

    public void BookPointCard(UiElement row, JsonObject point)
    {
        var card = TableColumn(row, 1, true);
        card.AddComponent<Image>().Color = UiHex("#090f1c");
        var edge = card.AddComponent<Outline>();
        edge.EffectColor = UiHex("#17293f");
        edge.EffectDistance = new System.Numerics.Vector2(1, -1);
        var g = card.GetComponent<VerticalLayoutGroup>()!;
        g.Padding = new RectOffset(14, 14, 12, 12);
        g.Spacing = 2;

        var head = UiRow(card);
        var hg = head.GetComponent<HorizontalLayoutGroup>()!;
        hg.ChildAlignment = TextAnchor.UpperLeft;
        hg.ChildForceExpandHeight = false;
        var texts = TableColumn(head, 1, true);
        string name = JsonRead.Text(point["name"], "");
        UiPlain(texts, name, UiPhonePx(14), "#ffffff", 0, true);
        string category = JsonRead.Text(point["category"], "");
        UiPlain(texts, category.ToUpperInvariant(), UiPhonePx(11), "#5f7a99");
        string label = JsonRead.Text(point["label"], "");
        if (label.Length > 0) UiPlain(texts, label, UiPhonePx(12), "#a9bdd6");

        string system = bookSystem ?? "";
        if (category == "звезда" && point["look"] is JsonObject look)
        {
            var picture = UiPicture(head, null, new Color(1, 1, 1, 0), BOOK_BALL);
            var tone = look["tone"] as JsonArray;
            Host.StartStep(() => BookBall(picture, system, "звезда", true, tone), "книга: шар звезды");
        }
        else if (category is "планета" or "луна")
        {
            var picture = UiPicture(head, null, new Color(1, 1, 1, 0), BOOK_BALL);
            Host.StartStep(() => BookBall(picture, system, name, false, null), "книга: шар тела");
        }

        foreach (var (title, key) in BOOK_POINT_FACTS)
        {
            if (BookFact(point[key]) is not { } value) continue;
            var line = TableLine(card);
            line.GetComponent<HorizontalLayoutGroup>()!.Padding = new RectOffset(0, 0, 1, 1);
            TableCell(line, title, UiPhonePx(12), "#7b93b3", 1);
            TableRight(line, value, UiPhonePx(12), "#dbe7f5", 0);
        }
        if (point["ores"] is JsonArray { Count: > 0 } ores)
            UiPlain(card, string.Join(", ", ores.Select(InfoValue)), UiPhonePx(12), "#a9bdd6");
    }

    /// <summary>A fact's shown value; none when it is missing, null, a zero or the empty text.</summary>
    public static string? BookFact(JsonNode? v)
    {
        if (v == null) return null;
        if (v is JsonValue jv)
            switch (jv.GetValueKind())
            {
                case JsonValueKind.Null: return null;
                case JsonValueKind.Number:
                    double x = Dbl(jv, 0);
                    return x == 0 ? null : BookNumber(x);
            }
        string text = InfoValue(v);
        return text.Length == 0 ? null : text;
    }

    /// <summary>Paints a body's sphere once its map has come, into a picture that is still on show.</summary>
    public async Task BookBall(RawImage picture, string system, string body, bool star, JsonArray? tone)
    {
        Texture? map;
        while (true)
        {
            if (!BookAlive(picture)) return;
            map = LooksMap(system, body, star ? "plasma" : "surface", out bool none);
            if (map != null) break;
            if (none) return;
            await Step.NextFrame();
        }
        await Step.NextFrame();
        if (!BookAlive(picture)) return;
        var tones = tone?.Select(t => Dbl(t, 1)).ToList();
        var ball = LooksBall.Draw(map, star, tones, Phone ? 256 : 128);
        bookBalls.Add(ball);
        picture.Texture = ball;
        picture.Color = Color.White;
    }

    /// <summary>The component is on its element, and neither it nor any element above it is destroyed or on its way out.</summary>
    public static bool BookAlive(UiComponent? c)
    {
        if (c == null || c.IsDestroyed) return false;
        var e = c.Element;
        for (var x = e; x != null; x = x.Parent)
            if (!UiElement.Exists(x)) return false;
        return true;
    }

    /// <summary>Up to six decimals below one, two from one on, grouped, with a decimal comma.</summary>
    public static string BookNumber(double x) => x.ToString(Math.Abs(x) < 1 ? "#,0.######" : "#,0.##", RU);
}
