using System.Numerics;
using System.Text.Json.Nodes;
using Orvantis.Engine.Input;
using Orvantis.Engine.Ui;

namespace Orvantis.Client;

// The inventory window: the tree of places on the left, the chosen place on the right, rebuilt
// whole from the model at every render; both panes keep their scroll across renders.
public partial class Клиент
{
    public const int INV_PAGE = 40;
    public const float INV_TREE_DP = 230, INV_TREE_PHONE_SHARE = 0.36f, INV_PANES_GAP_DP = 40;

    /// <summary>The four tree groups in their fixed order.</summary>
    private static readonly string[] INV_GROUPS = ["ship", "place", "space", "far"];

    public string invNode = "hold";
    public string invSearch = "";
    public string invRowOpen = "";
    public string invSub = "";
    public string invAsk = "";
    public string invSay = "";
    public string invPrint = "";
    public string invFuel = "";
    public int invShowMax = INV_PAGE;
    public bool invListTop;
    public bool invStock = true;
    public bool invPicking;
    public readonly HashSet<string> invPick = new(StringComparer.Ordinal);
    public readonly List<string> invPath = [];
    public float invListWide;
    public float invTreeY, invListY;
    public InvNode? invShown;
    public List<InvRow> invShownRows = [];
    public UiElement? invRowsBox;
    public readonly List<InputField> invFields = [];

    /// <summary>The contents of the two panes of the last render, whose positions are the scroll offsets.</summary>
    private UiElement? _invTreeColumn, _invListColumn;

    public void InventoryWinMake()
    {
        float dp = UiDp(), sw = Host.Backend.ScreenWidth / dp, sh = Host.Backend.ScreenHeight / dp;
        if (Phone) UiWin("inventory", "инвентарь", new Vector2(8, 46), new Vector2(sw - 16, sh - 62));
        else UiWin("inventory", "инвентарь", new Vector2(120, 90), new Vector2(MathF.Min(sw - 100, 860), MathF.Min(sh - 90, 560)));
    }

    /// <summary>Forgets what belongs to the place on show: the open row, prompts, picks, the page, the scroll.</summary>
    public void InvForget()
    {
        invRowOpen = invAsk = invSub = "";
        invPicking = false;
        invPick.Clear();
        InvListTop();
    }

    public void InvGo(string key)
    {
        invNode = key;
        InvForget();
        InventoryRender();
    }

    /// <summary>The next render shows the first page from the top.</summary>
    public void InvListTop()
    {
        invShowMax = INV_PAGE;
        invListTop = true;
    }

    /// <summary>Rebuilds the open window from the snapshot: the tree and the chosen place.</summary>
    public void InventoryRender()
    {
        if (!uiWindows.TryGetValue("inventory", out var win) || !win.Open || срез?["pilot"] is not JsonObject) return;
        invPrint = InventoryPrint();
        invFields.Clear();

        var nodes = InvNodes();
        var node = nodes.Find(n => n.key == invNode) ?? nodes[0];
        if (node.key != invNode) InvForget();
        invNode = node.key;
        var rows = InvRows(node);
        win.title!.Value = "Инвентарь · " + node.name;

        if (_invTreeColumn != null && UiElement.Exists(_invTreeColumn) && _invListColumn != null && UiElement.Exists(_invListColumn))
        {
            invTreeY = _invTreeColumn.AnchoredPosition.Y;
            invListY = _invListColumn.AnchoredPosition.Y;
        }
        if (invListTop)
        {
            invListY = 0;
            invListTop = false;
        }

        var body = win.body!;
        var size = win.root!.SizeDelta;
        UiClear(body);
        var panes = UiRow(body);
        var g = panes.GetComponent<HorizontalLayoutGroup>()!;
        g.ChildForceExpandHeight = true;
        g.ChildAlignment = TextAnchor.UpperLeft;
        var le = panes.AddComponent<LayoutElement>();
        le.PreferredHeight = le.MinHeight = size.Y - 56;

        float treeW = Phone ? MathF.Min(INV_TREE_DP, size.X * INV_TREE_PHONE_SHARE) : INV_TREE_DP;
        invListWide = size.X - treeW - INV_PANES_GAP_DP;
        var tree = ScrollPane(panes, treeW);
        var list = ScrollPane(panes, 0);
        list.Parent!.GetComponent<ScrollRect>()!.OnValueChanged.AddListener(InvListScrolled);
        InvWindowPress(list.Parent!);
        _invTreeColumn = tree;
        _invListColumn = list;

        InvTree(tree, nodes, node, rows);
        InvRight(list, node, rows);
        tree.AnchoredPosition = new Vector2(0, invTreeY);
        list.AnchoredPosition = new Vector2(0, invListY);
    }

    /// <summary>The open tree groups as stored; an unreadable value closes them all.</summary>
    public HashSet<string> InvGroupsOpen()
    {
        string stored = Host.Prefs.GetString("inv_groups_open", "[\"ship\",\"place\",\"space\"]");
        var open = new HashSet<string>(StringComparer.Ordinal);
        if (SafeParse("{\"g\":" + stored + "}")["g"] is JsonArray groups)
            foreach (var v in groups) open.Add(InvText(v));
        return open;
    }

    /// <summary>The tree of places under their group headings, the "в наличии" switch and the catalogue rail.</summary>
    public void InvTree(UiElement pane, List<InvNode> nodes, InvNode chosen, List<InvRow> rows)
    {
        var open = InvGroupsOpen();
        foreach (string group in INV_GROUPS)
        {
            var members = nodes.FindAll(n => n.group == group);
            if (members.Count == 0) continue;
            bool isOpen = open.Contains(group);
            var head = UiButton(pane, (isOpen ? "▾ " : "▸ ") + InvHeading(group, members.Count).ToUpper(RU), () =>
            {
                if (!open.Remove(group)) open.Add(group);
                Host.Prefs.SetString("inv_groups_open", new JsonArray([.. open.Select(x => (JsonNode)x)]).ToJsonString());
                InventoryRender();
            });
            InvCaption(head, UiPhonePx(11), UI_TEXT_DIM);
            if (!isOpen) continue;
            foreach (var n in members)
            {
                string key = n.key;
                var b = UiButton(pane, "   " + n.name + " (" + I(InvCount(n)) + ")", () => InvGo(key), 0, n == chosen);
                InvCaption(b, UiPhonePx(13), null);
                if (n.guide != null) GuideGlow(b.Element.GetComponent<Image>()!, "узел:" + n.guide);
            }
        }
        UiLabel(pane, "КАТЕГОРИИ", true, UiPhonePx(11));
        var stock = UiButton(pane, (invStock ? "☑" : "☐") + " в наличии", () =>
        {
            invStock = !invStock;
            InvListTop();
            InventoryRender();
        });
        InvCaption(stock, 0, null);
        CatalogRail(pane, rows, InvRowPath, r => r.name, invPath, () =>
        {
            InvListTop();
            InventoryRender();
        });
    }

    private static void InvCaption(Button b, int size, Engine.Media.Color? colour)
    {
        if (ButtonText(b) is not { } t) return;
        t.Alignment = TextAnchor.MiddleLeft;
        if (size > 0) t.FontSize = size;
        if (colour is { } c) t.Color = c;
    }

    /// <summary>A group's heading before capitals: the hull, the place, the space around, or the other places with their number.</summary>
    private string InvHeading(string group, int count)
    {
        var pilot = InvPilot;
        switch (group)
        {
            case "ship":
                string hull = InvText(InvShip()?["hull"]);
                return hull.Length > 0 ? hull : "корабль";
            case "place":
                string place = InvText(pilot["place"]);
                bool ground = InvText(pilot["place_kind"]) is "планета" or "луна";
                return ground || place.Length > 0 ? place : "станция";
            case "space":
                return "рядом в космосе";
            default:
                return "в других местах" + (count > 0 ? " (" + I(count) + ")" : "");
        }
    }

    /// <summary>A right click on the list pane, or on a phone a long press, opens the window menu.</summary>
    public void InvWindowPress(UiElement pane)
    {
        var press = pane.GetComponent<UiRowPress>() ?? pane.AddComponent<UiRowPress>();
        press.tap = (e, _) =>
        {
            if (e.Button == MouseButton.Right) InvWindowMenu(e.Position.X, e.Position.Y);
        };
        press.hold = Phone ? p => InvWindowMenu(p.X, p.Y) : null;
    }

    /// <summary>The window menu at a screen point: the two sort orders, marked by the current one; docked, the free hull.</summary>
    public void InvWindowMenu(float x, float y)
    {
        string Mark(string key) => InvSortKey != key ? "" : InvSortBack ? " ▼" : " ▲";
        var items = new List<(string, Action?)>
        {
            ("упорядочить", null),
            ("по имени" + Mark("name"), () => InvSortBy("name")),
            ("по типу" + Mark("group"), () => InvSortBy("group")),
        };
        if (InvTrue(InvPilot["docked"]) && invNode is "hangar" or "ships") items.Add(("взять учебный корпус (даром)", InvFreeHull));
        UiPopup(new Vector2(x, y), null, items);
    }
}
