using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Orvantis.Engine.Input;
using Orvantis.Engine.Ui;

namespace Orvantis.Client;

// Moving about on a surface: the rows of the context menu for a point (dock at an entrance, drive there, turbo,
// go up) and the small menu of a right click on empty ground (drive here, build here).
public partial class Клиент
{
    public const float GROUND_MENU_W = 200;
    public const float GROUND_RIPPLE = 2.5f;
    public const string TURBO_TOO_CLOSE = "турбо: ближе {0} км не включают — езжайте своим ходом";

    /// <summary>The open ground menu, or none.</summary>
    public UiElement? groundMenu;

    /// <summary>The body the pilot stands on; null in space.</summary>
    public string? SurfaceBody =>
        (срез?["pilot"] as JsonObject)?["surface"] is JsonValue v && Т(v) is { Length: > 0 } body ? body : null;

    /// <summary>A surface point's rows of the context menu.</summary>
    public void SurfacePointItems(JsonObject point, string name, Action<string, Action> add)
    {
        string category = Т(point["category"]);
        bool atEntrance = Truthy((срез?["pilot"] as JsonObject)?["entrance"]);
        if (category == "вход" && !atEntrance)
            add("к причалу", () => Слать("entrance/dock", new JsonObject { ["point"] = name }));
        if (category is "станция" or "пояс" or "строение" or "вход")
        {
            JsonNode? x = point["x"]?.DeepClone(), y = point["y"]?.DeepClone();
            add("подъехать", () => Слать("order", new JsonObject { ["type"] = "курс", ["x"] = x?.DeepClone(), ["y"] = y?.DeepClone() }));
            double threshold = Dbl((срез?["rules"] as JsonObject)?["turbo_min_km"], 0);
            double km = Dbl(point["km"], 0);
            add("турбо", () => SurfaceTurbo(name, km, threshold));
        }
        add("подняться на станцию", () => Слать("surface/ascend", new JsonObject()));
    }

    /// <summary>The turbo to a point, refused here (nothing sent) while it is closer than the threshold.</summary>
    public void SurfaceTurbo(string name, double km, double threshold)
    {
        if (km < threshold)
        {
            Ошибка(string.Format(CultureInfo.GetCultureInfo("ru-RU"), TURBO_TOO_CLOSE, threshold));
            return;
        }
        Слать("warp", new JsonObject { ["point"] = name, ["km"] = 0 });
    }

    /// <summary>Opens the ground menu for a scene point on a surface; false (and nothing done) elsewhere.</summary>
    public bool GroundMenuOpen(Vector2 scenePoint)
    {
        if (SurfaceBody == null || !опораЕсть) return false;
        GroundMenuClose();
        UiInit();
        float dp = UiDp();
        var at = Host.Input.MousePositionBottomLeft;
        var menu = new UiElement("ground menu", uiCanvas!)
        {
            AnchorMin = new Vector2(0, 1),
            AnchorMax = new Vector2(0, 1),
            Pivot = new Vector2(0, 1),
            AnchoredPosition = new Vector2(at.X / dp, (at.Y - Host.Backend.ScreenHeight) / dp),
            SizeDelta = new Vector2(GROUND_MENU_W, 0),
        };
        menu.AddComponent<Image>().Color = UI_PANEL;
        var g = menu.AddComponent<VerticalLayoutGroup>();
        g.Padding = new RectOffset(6, 6, 6, 6);
        g.Spacing = 4;
        g.ChildControlWidth = true;
        g.ChildControlHeight = true;
        g.ChildForceExpandWidth = true;
        g.ChildForceExpandHeight = false;
        menu.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        UiLabel(menu, "земля", true, 12);
        var (x, y) = GroundMenuWorld(scenePoint);
        UiButton(menu, "ехать сюда", () =>
        {
            Слать("order", new JsonObject { ["type"] = "курс", ["x"] = x, ["y"] = y });
            Host.StartStep(() => Волна(scenePoint.X, scenePoint.Y, 0, GROUND_RIPPLE), "волна");
            GroundMenuClose();
        });
        UiButton(menu, "построить здесь", () =>
        {
            ShowUiWindow("build_field", true);
            GroundMenuClose();
        });
        groundMenu = menu;
        return true;
    }

    /// <summary>The world point of a scene point, both coordinates to two decimals (halves to even).</summary>
    public (double X, double Y) GroundMenuWorld(Vector2 scenePoint) =>
        (Math.Round(опора.x + scenePoint.X, 2, MidpointRounding.ToEven),
         Math.Round(-(опора.y + scenePoint.Y), 2, MidpointRounding.ToEven));

    /// <summary>Closes the ground menu off the surface, or on a press that is not on the interface.</summary>
    public void GroundMenuWatch()
    {
        if (groundMenu == null) return;
        var input = Host.Input;
        bool press = input.GetMouseButtonDown(MouseButton.Left) || input.GetMouseButtonDown(MouseButton.Right);
        if (SurfaceBody == null || (press && !UiUnderPointer())) GroundMenuClose();
    }

    private void GroundMenuClose()
    {
        if (groundMenu != null && UiElement.Exists(groundMenu)) groundMenu.Destroy();
        groundMenu = null;
    }
}
