using System.Numerics;
using System.Text.Json.Nodes;
using Orvantis.Client.Tests.Windows;
using Orvantis.Engine.Ui;

namespace Orvantis.Client.Tests.Galaxy;

/// <summary>A 400 × 300 galaxy map on the headless host over a small model whose span makes one galaxy unit one map unit.</summary>
public sealed class GalaxyKit : IDisposable
{
    // Centre (200, 150). A lists B (same constellation), C (same region), E (other region), an unknown
    // system and itself; B lists A back; D lists A (only from the larger name) and E.
    public const string Model = """
    {"span": 300,
     "systems": {
       "A": {"x": 0, "y": 0, "region": "Восход", "constellation": "Первое", "zone": "сейф", "station": true, "owner": "Кордонская",
             "school": "Кордонская", "star": "K", "gates": ["B", "C", "E", "Zz", "A"]},
       "B": {"x": 50, "y": 0, "region": "Восход", "constellation": "Первое", "zone": "погран", "station": true, "gates": ["A"]},
       "C": {"x": -50, "y": 50, "region": "Восход", "constellation": "Второе", "zone": "глубина", "star": "двойная"},
       "D": {"x": 100, "y": -50, "region": "Закат", "constellation": "Третье", "gates": ["A", "E"]},
       "E": {"x": 150, "y": 0, "region": "Закат", "constellation": "Третье"},
       "Off1": {"x": -210, "y": 0, "gates": ["Off2"]},
       "Off2": {"x": -220, "y": 0}},
     "star_looks": [{"class": "K", "tone": [1, 0.8, 0.6]}, {"class": "двойная", "tone": [0.6, 0.7, 1], "pair": {"tone": [1, 0.4, 0.3], "at": [1, -1], "size": 0.5}}],
     "junctions": [{"systems": ["A", "B"], "имя": "Перевал"}, {"systems": ["A", "Нет"], "имя": "Мимо"}, {"systems": ["A", "B", "C"], "имя": "Три"}]}
    """;

    public readonly WinKit Win = new();
    public readonly UiStarMap Map;

    public GalaxyKit(string? model = Model, float w = 400, float h = 300)
    {
        if (model != null) Client.галКарта = JsonNode.Parse(model)!.AsObject();
        var e = new UiElement("galaxy", Win.Canvas)
        {
            AnchorMin = new Vector2(0, 1), AnchorMax = new Vector2(0, 1), Pivot = new Vector2(0, 1),
            AnchoredPosition = Vector2.Zero, SizeDelta = new Vector2(w, h),
        };
        Map = e.AddComponent<UiStarMap>();
        Map.zoom = 1;
        Map.font = Client.uiFont;
        Win.Host.Frames(1);
    }

    public Клиент Client => Win.Client;

    /// <summary>A look of its own, so no stored preference leaks between tests.</summary>
    public static GalaxyLook Look(Action<GalaxyLook>? change = null)
    {
        var l = new GalaxyLook();
        change?.Invoke(l);
        return l;
    }

    public List<(Vector2 at, string name)> Draw(GalaxyView view, out bool pulse)
    {
        Map.Begin();
        var points = Client.GalaxyDraw(Map, view, out pulse);
        Map.End();
        return points;
    }

    public IEnumerable<UiStarMap.Prim> Of(UiStarMap.Kind kind) => Map.prims.Where(p => p.kind == kind);

    public IEnumerable<string> Labels(UiStarMap map) => map.labels.Take(map.labelsUsed).Select(t => t.Value);

    public void Dispose() => Win.Dispose();
}
