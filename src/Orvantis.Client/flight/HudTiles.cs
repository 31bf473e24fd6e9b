/*
 * Fills a full-screen grid with tiles and turns a click on one into an opened or closed window.
 * HudMenuShow drives it: on opening it has the HUD built if the panel is missing, empties the
 * grid, walks the docked or the space list and sizes the grid to the tiles made. HudTileOf adjusts
 * an entry from the current snapshot and hands it to HudTile, which makes the button; the click
 * ends in HudTileClick, which also hides the launcher. Tiles need hudMenuGrid, so
 * HudMenuPanelBuild has to run before any is made.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Orvantis.Engine.Media;
using Orvantis.Engine.Ui;

namespace Orvantis.Client;

// The launcher: a full-screen panel of tiles, one per window, docked or in space. Its tiles are
// made when it opens and show the moment they were made.
public partial class Клиент
{
    public const float HUD_TILE_W = 112;
    public const float HUD_TILE_H = 96;
    public const float HUD_TILE_GAP = 10;
    /// <summary>
    /// Six columns need 6 × 122 + 40 = 772 canvas units; wider screens get no more.
    /// </summary>
    public const int HUD_TILE_COLUMNS = 6;

    /// <summary>
    /// One shared entry between groups; HudMenuShow passes over dividers, so the groups leave no
    /// hole in the grid.
    /// </summary>
    private static readonly НеокомКнопка РАЗДЕЛ = new("", "", "", true);

    /// <summary>
    /// The order here is the tile order, row by row from the upper left. The last string is the
    /// window key; a key starting with @ is handled by name in HudTileClick.
    /// </summary>
    public static readonly НеокомКнопка[] НЕОКОМ_ДОК =
    [
        new("character", "персонаж", "character"),
        new("body", "тело", "body"),
        new("training", "обучение", "training"),
        new("relations", "отношения со школами", "relations"),
        new("war", "противостояние школ", "school_war"),
        РАЗДЕЛ,
        new("фитинг", "фитинг корабля", "fitting"),
        new("инвентарь", "инвентарь: трюм и ангар", "inventory"),
        РАЗДЕЛ,
        new("цеха", "цеха и производство", "workshop"),
        new("переработка", "переработка руды", "refinery"),
        new("ремонт", "ремонт сгоревшего", "ремонт"),
        new("щит", "страховка корпуса", "insurance"),
        РАЗДЕЛ,
        new("закладки", "точки и закладки", "закладки"),
        new("market", "рынок", "market"),
        new("договоры", "договоры и заказы", "договоры"),
        РАЗДЕЛ,
        new("карта", "карта системы", "@карта"),
        new("fleet", "флот", "fleet"),
        new("связь", "связь: локал · чат", "связь"),
        new("mail", "почта", "mail"),
        new("мир", "мировое исследование", "world_research"),
        new("news", "новости мира", "world_news"),
        new("rating", "рейтинг и призы", "rating"),
        new("книга", "книга мира", "book"),
        new("bug", "тестирование: находки и баги", "testing"),
        new("settings", "настройки", "settings"),
    ];

    /// <summary>
    /// Has no workshop, refinery, repair, insurance, market or contract tiles; HudTileOf may turn
    /// the drones entry into the fighters one.
    /// </summary>
    public static readonly НеокомКнопка[] НЕОКОМ_КОСМОС =
    [
        new("character", "персонаж", "character"),
        new("body", "тело", "body"),
        new("training", "обучение", "training"),
        new("relations", "отношения со школами", "relations"),
        new("war", "противостояние школ", "school_war"),
        РАЗДЕЛ,
        new("инвентарь", "инвентарь: трюм, ангар, контейнеры", "inventory"),
        new("закладки", "точки и закладки", "закладки"),
        new("обзор", "обзор", "overview"),
        РАЗДЕЛ,
        new("автопилот", "автопилот и маршрут", "автопилот"),
        new("фитинг", "фитинг корабля (ставить — в доке)", "fitting"),
        new("сканер", "сканер окрестностей", "dscan"),
        new("спасение", "служба спасения: вызвать заправщик школы", "rescue"),
        new("пробы", "сканер сигнатур", "пробы"),
        new("дроны", "дроны", "дроны"),
        new("связь", "связь: локал · чат", "связь"),
        РАЗДЕЛ,
        new("карта", "карта системы", "@карта"),
        new("fleet", "флот", "fleet"),
        new("mail", "почта", "mail"),
        new("мир", "мировое исследование", "world_research"),
        new("news", "новости мира", "world_news"),
        new("rating", "рейтинг и призы", "rating"),
        new("книга", "книга мира", "book"),
        new("bug", "тестирование: находки и баги", "testing"),
        new("settings", "настройки", "settings"),
    ];

    /// <summary>
    /// Null until HudMenuPanelBuild; closing only hides the panel, while the grid's children are
    /// replaced at each opening.
    /// </summary>
    public UiElement? hudMenuPanel;
    public UiElement? hudMenuGrid;

    public bool HudMenuOpen => hudMenuPanel != null && hudMenuPanel.ActiveSelf;

    /// <summary>
    /// The background is itself a button, so a click beside the tiles closes the launcher.
    /// </summary>
    private void HudMenuPanelBuild(Canvas canvas)
    {
        var panel = UiButtonRaw(canvas, "", () => HudMenuShow(false));
        panel.Transition = Transition.None;
        hudMenuPanel = panel.Element;
        hudMenuPanel.Name = "menu";
        hudMenuPanel.Stretch();
        hudMenuPanel.GetComponent<Image>()!.Color = new Color(0.01f, 0.03f, 0.06f, 0.88f);
        hudMenuGrid = new UiElement("grid", hudMenuPanel);
        var grid = hudMenuGrid.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(HUD_TILE_W, HUD_TILE_H);
        grid.Spacing = new Vector2(HUD_TILE_GAP, HUD_TILE_GAP);
        grid.StartCorner = GridCorner.UpperLeft;
        grid.StartAxis = GridAxis.Horizontal;
        grid.ChildAlignment = TextAnchor.MiddleCenter;
        hudMenuPanel.SetActive(false);
    }

    public void HudMenuToggle() => HudMenuShow(!HudMenuOpen);

    public void HudMenuShow(bool open)
    {
        if (hudMenuPanel == null)
        {
            // Closing a launcher that was never built needs nothing. Opening relies on HudBuild to
            // set both the panel and the grid, which are used below without a check.
            if (!open) return;
            HudBuild();
        }
        var panel = hudMenuPanel!;
        panel.SetActive(open);
        if (!open) return;
        panel.SetAsLastSibling();
        // Docking, unread mail and open windows may have changed since the last opening, so no old
        // tile is kept.
        hudMenuGrid!.DestroyChildren();
        int tiles = 0;
        foreach (var e in HudDocked ? НЕОКОМ_ДОК : НЕОКОМ_КОСМОС)
        {
            // Only tiles really made are counted, because the count sets the grid's height.
            if (e.разделитель || !NeocomShown(e)) continue;
            HudTileOf(e);
            tiles++;
        }
        if (IsMaster)
        {
            HudTile(null, "панель мастера", "@мастер");
            tiles++;
        }
        // Screen pixels over the scale give canvas units: 1920 at scale 1.5 is 1280. The columns
        // are worked out only on opening.
        int c = HudTileColumns(Host.Backend.ScreenWidth / (uiCanvas?.ScaleFactor ?? 1));
        hudMenuGrid.SizeDelta = HudTileGridSize(c, tiles);
    }

    /// <summary>Tile columns for a canvas width in units: as many 122-unit cells as fit beside 40 units of margin, 1 to 6.</summary>
    public static int HudTileColumns(float canvasUnits)
    {
        // The cast drops the fraction: 500 units give 460 / 122 = 3.77, so 3 columns. Anything
        // under 284 gives 1, never 0, which HudTileGridSize could not divide by.
        int c = (int)((canvasUnits - 40) / (HUD_TILE_W + HUD_TILE_GAP));
        return c < 2 ? 1 : Math.Min(c, HUD_TILE_COLUMNS);
    }

    /// <summary>
    /// Rows are rounded up: 24 tiles in 6 columns make 4 rows, 732 × 424, and a 25th makes it 5
    /// rows, 530 high. A gap is counted after the last column and row too. Columns must be at least
    /// 1.
    /// </summary>
    public static Vector2 HudTileGridSize(int columns, int tiles) =>
        new(columns * (HUD_TILE_W + HUD_TILE_GAP), (tiles + columns - 1) / columns * (HUD_TILE_H + HUD_TILE_GAP));

    /// <summary>A launcher entry's tile; the drones tile stands for the fighters when the pilot has some.</summary>
    public Button HudTileOf(НеокомКнопка entry)
    {
        var pilot = срез?["pilot"] as JsonObject;
        string icon = entry.значок, label = entry.подпись, window = entry.окно;
        // Having the fighters object is enough to switch icon and window; the label changes only
        // if the rules supply a string.
        if (window == "дроны" && pilot?["fighters"] is JsonObject)
        {
            icon = "истребители";
            window = "fighters";
            if (срез?["rules"]?["fighters"]?["ui"]?["button"] is JsonValue b && b.GetValueKind() == JsonValueKind.String)
                label = b.GetValue<string>();
        }
        var tile = HudTile(icon, label, window);
        // A count that is missing, fractional, zero or negative leaves the tile bare.
        if (window == "mail" && pilot?["mail_unread"] is JsonValue u && u.GetValueKind() == JsonValueKind.Number
            && u.TryGetValue(out long n) && n > 0)
            MailTileCount(tile.Element, n);
        return tile;
    }

    /// <summary>
    /// A null icon gives a tile of words alone; a null or empty window gives one that can't be
    /// pressed.
    /// </summary>
    public Button HudTile(string? icon, string label, string? window)
    {
        var b = UiButtonRaw(hudMenuGrid!, "", () => HudTileClick(window));
        b.Element.Name = "tile";
        b.Interactable = !string.IsNullOrEmpty(window);
        // The map has its own flag instead of a window, and other @ keys never light their tile.
        bool open = window == "@карта" ? картаОткрыта : window != null && !window.StartsWith('@') && WinOpen(window);
        if (open) b.Element.GetComponent<Image>()!.Color = UI_BUTTON_ON;

        var pic = new UiElement("icon", b.Element) { SizeDelta = new Vector2(40, 40), AnchoredPosition = new Vector2(0, 14) };
        var raw = pic.AddComponent<RawImage>();
        raw.RaycastTarget = false;
        if (icon != null)
        {
            raw.Texture = Иконки.Взять(icon);
            raw.Color = new Color(0.78f, 0.88f, 0.97f, 1);
        }
        else raw.Color = new Color(0, 0, 0, 0);

        var words = UiText(b.Element, icon != null ? label : "М\n" + label, 13, FontStyle.Normal, UI_TEXT);
        words.Alignment = icon != null ? TextAnchor.UpperCenter : TextAnchor.MiddleCenter;
        words.Element.AnchorMin = Vector2.Zero;
        // 42% of 96 is about 40 units, just under the icon, whose lower edge is at 48 + 14 - 20 =
        // 42.
        words.Element.AnchorMax = new Vector2(1, icon != null ? 0.42f : 1);
        words.Element.OffsetMin = new Vector2(4, 2);
        words.Element.OffsetMax = new Vector2(-4, 0);

        // NeocomLit is asked by the label, so changing a label's text changes what is asked.
        // HudFrame returns its frame hidden, hence the SetActive.
        if (NeocomLit(label) || (window == "training" && TrainingWaiting))
            HudFrame(b.Element).Element.SetActive(true);
        return b;
    }

    private void HudTileClick(string? window)
    {
        if (window == "@карта") картаОткрыта = !картаОткрыта;
        else if (window == "@мастер")
        {
            UiWin("master", "панель мастера", new Vector2(120, 110), new Vector2(620, 440));
            UiToggle("master");
            // The toggle may just have closed the window, so it is filled only if it is open now.
            if (WinOpen("master")) MasterRender();
        }
        else if (!string.IsNullOrEmpty(window) && !ToggleUiWindow(window)) ПереключитьОкно(window);
        HudMenuShow(false);
    }

    /// <summary>The unread count beside the mail tile's icon.</summary>
    public Text MailTileCount(UiElement tile, long unread)
    {
        // Starts 22 units right of the centre, 2 past the icon's edge, and its 34 units end at the
        // tile's edge, 56.
        var t = UiText(tile, unread.ToString(), 16, FontStyle.Bold, new Color(0.78f, 0.88f, 0.97f, 1));
        t.Alignment = TextAnchor.MiddleLeft;
        t.Element.Pivot = new Vector2(0, 0.5f);
        t.Element.SizeDelta = new Vector2(34, 24);
        t.Element.AnchoredPosition = new Vector2(22, 14);
        return t;
    }
}
