using System.Numerics;
using System.Text.Json.Nodes;
using Orvantis.Engine.Ui;

namespace Orvantis.Client;

// The column of large buttons at the top left: what can be done where the pilot is (undock, go down to the
// surface, come up to the station, descend at an entrance, buy back the body's belongings). Rebuilt only when
// what it shows changes.
public partial class Клиент
{
    public const float PLACE_W = 240;
    public static readonly Vector2 PLACE_AT = new(72, -44);

    public UiElement? placeColumn;
    /// <summary>The signature of what the column shows.</summary>
    public string placeShown = "";

    // The snapshot the signature was last made from: a still frame makes no new text.
    private JsonObject? _placeSnap, _placePilot;
    private int _placeN = -1;

    public void PlaceColumn()
    {
        var pilot = срез?["pilot"] as JsonObject;
        if (placeColumn != null && ReferenceEquals(срез, _placeSnap) && ReferenceEquals(pilot, _placePilot) && срезN == _placeN) return;
        (_placeSnap, _placePilot, _placeN) = (срез, pilot, срезN);
        bool docked = pilot?["docked"] is JsonValue d && d.TryGetValue(out bool yes) && yes;
        bool atEntrance = Truthy(pilot?["entrance"]);
        string? body = SurfaceBody;
        string signature = pilot == null ? "" : string.Join('|',
            docked ? "1" : "0", atEntrance ? "1" : "0", body != null ? "1" : "0", Т(pilot["place_kind"]),
            pilot["entrance_words"]?.ToJsonString() ?? "", pilot["body_buyback"]?.ToJsonString() ?? "",
            pilot["newbie"]?.ToJsonString() ?? "");
        if (signature == placeShown && placeColumn != null) return;
        placeShown = signature;
        var column = PlaceColumnMake();
        UiClear(column);
        if (pilot == null) return;
        if (atEntrance)
        {
            if (pilot["entrance_words"] is JsonObject words)
                PlaceButton(Т(words["descend"]), () => Слать("entrance/descend", new JsonObject()));
            if (pilot["body_buyback"] is JsonObject buyback)
            {
                string unit = pilot["newbie"] is JsonValue n && n.TryGetValue(out bool newbie) && newbie ? "кр." : "KVD";
                PlaceButton("забрать вещи с тела — " + Cr(buyback["price"]) + " " + unit, () => Слать("entrance/buyback", new JsonObject()));
            }
            PlaceButton("отстыковаться", () => Слать("entrance/undock", new JsonObject()));
        }
        else if (!docked)
        {
            if (body == null) return;
            PlaceButton("построить здесь", () => ShowUiWindow("build_field", true));
            PlaceButton("подняться на станцию", () => Слать("surface/ascend", new JsonObject()));
        }
        else
        {
            PlaceButton("отстыковаться", () => Слать("undock", new JsonObject { ["point"] = "" }));
            if (Т(pilot["place_kind"]) is "планета" or "луна")
            {
                PlaceButton("спуститься на поверхность", () => Слать("surface/descend", new JsonObject()));
                PlaceButton("походы машин", () => ShowUiWindow("marches", true));
            }
        }
    }

    private UiElement PlaceColumnMake()
    {
        if (placeColumn != null && UiElement.Exists(placeColumn)) return placeColumn;
        UiInit();
        var r = new UiElement("place", uiCanvas!)
        {
            AnchorMin = new Vector2(0, 1),
            AnchorMax = new Vector2(0, 1),
            Pivot = new Vector2(0, 1),
            AnchoredPosition = PLACE_AT,
            SizeDelta = new Vector2(PLACE_W, 0),
        };
        var g = r.AddComponent<VerticalLayoutGroup>();
        g.Spacing = 6;
        g.ChildControlWidth = true;
        g.ChildControlHeight = true;
        g.ChildForceExpandWidth = true;
        g.ChildForceExpandHeight = false;
        r.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        placeColumn = r;
        return r;
    }

    /// <summary>One column button, its text at the middle left, lit when the tutorial points at its label.</summary>
    public Button PlaceButton(string text, Action action)
    {
        var b = UiButton(PlaceColumnMake(), UiEscape(text), action);
        if (ButtonText(b) is { } label) label.Alignment = TextAnchor.MiddleLeft;
        GuideGlow(b.Element.GetComponent<Image>()!, "текст:" + text);
        return b;
    }
}
