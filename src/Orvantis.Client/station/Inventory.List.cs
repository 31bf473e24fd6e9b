using System.Globalization;
using System.Numerics;
using Orvantis.Engine.Ui;

namespace Orvantis.Client;

// The list of the place on show: the rail's branch and the search, in the stored order, one page
// at a time. Scrolling near the bottom appends the next page to what is drawn, so a long store
// costs one page of elements; only the tile grid, whose lines would shift, is redrawn whole.
public partial class Клиент
{
    public const float INV_MORE_AT = 0.1f;
    public const float INV_ICON_DP = 20, INV_TILE_DP = 92, INV_TILE_GAP = 6, INV_TILE_ICON = 52;
    public const string INV_WORN_TIP = "изношенное покидает трюм только починенным — окно «Ремонт» в доке станции";

    /// <summary>The rows after filtering and sorting, as last drawn.</summary>
    public List<InvRow> invListRows = [];

    /// <summary>The "показано" line at the end of the list, while one is shown.</summary>
    public Text? invMore;

    /// <summary>Collation keys of names and shelves: a sort compares each many times, so each is made once.</summary>
    public readonly Dictionary<string, SortKey> invSortKeys = new(StringComparer.Ordinal);

    private static readonly CompareInfo INV_COLLATION = CultureInfo.GetCultureInfo("ru-RU").CompareInfo;

    /// <summary>The stored sort key of the list.</summary>
    public string InvSortKey => Host.Prefs.GetString("inv_sort", "name");

    /// <summary>Whether the list's order is reversed.</summary>
    public bool InvSortBack => Host.Prefs.GetInt("inv_sort_back", 0) == 1;

    /// <summary>Sorts by a key: the same key again reverses the order once, any other starts ascending.</summary>
    public void InvSortBy(string key)
    {
        bool back = key == InvSortKey && !InvSortBack;
        Host.Prefs.SetInt("inv_sort_back", back ? 1 : 0);
        Host.Prefs.SetString("inv_sort", key);
        InventoryRender();
    }

    public SortKey InvSortKeyOf(string? text)
    {
        text ??= "";
        if (!invSortKeys.TryGetValue(text, out var key)) invSortKeys[text] = key = INV_COLLATION.GetSortKey(text, CompareOptions.None);
        return key;
    }

    /// <summary>Sorts in place by the stored key; names break ties, and a reversed order reverses them too.</summary>
    public void InvSort(List<InvRow> rows)
    {
        string key = InvSortKey;
        int sign = InvSortBack ? -1 : 1;
        rows.Sort((a, b) =>
        {
            int c = key switch
            {
                "qty" => InvSortQty(a).CompareTo(InvSortQty(b)),
                "group" => SortKey.Compare(InvSortKeyOf(Kind(a.name).shelf), InvSortKeyOf(Kind(b.name).shelf)),
                "price" => Kind(a.name).price.CompareTo(Kind(b.name).price),
                _ => 0,
            };
            if (c == 0) c = SortKey.Compare(InvSortKeyOf(a.name), InvSortKeyOf(b.name));
            return sign * c;
        });
    }

    /// <summary>A special row or a worn unit is one thing; a stock row its amount; an absent row nothing.</summary>
    private static double InvSortQty(InvRow r) => r.kind.Length > 0 || r.wear != null ? 1 : Math.Max(0, r.qty);

    /// <summary>Redraws the list alone: the rows of the rail's branch matching the search, the first pages of them.</summary>
    public void InvRowsRender()
    {
        if (invRowsBox == null || !UiElement.Exists(invRowsBox) || invShown == null) return;
        UiClear(invRowsBox);
        string query = invSearch.Trim().ToLower(RU);
        var rows = new List<InvRow>();
        foreach (var r in invShownRows)
            if (InBranch(InvRowPath(r), invPath) && (query.Length == 0 || r.name.ToLower(RU).Contains(query, StringComparison.Ordinal)))
                rows.Add(r);
        InvSort(rows);
        invListRows = rows;
        invMore = null;
        if (rows.Count == 0) UiLabel(invRowsBox, "пусто", true, 12);
        var page = rows.Count > invShowMax ? rows.GetRange(0, invShowMax) : rows;
        if (InvTiles) InvTilesRender(page);
        else
            foreach (var r in page)
                InvRowRender(invRowsBox, r, invShown);
        InvMoreLabel();
    }

    public void InvMoreLabel()
    {
        if (invRowsBox == null || invListRows.Count <= invShowMax) return;
        invMore = UiLabel(invRowsBox, string.Format(INV, "показано {0} из {1}", invShowMax, invListRows.Count), true, 12);
    }

    /// <summary>The list pane's scroll handler: near the bottom, the next page.</summary>
    public void InvListScrolled(Vector2 at)
    {
        if (at.Y > INV_MORE_AT || invListRows.Count == 0 || invShowMax >= invListRows.Count
            || invRowsBox == null || !UiElement.Exists(invRowsBox) || invShown == null) return;
        if (InvTiles)
        {
            invShowMax += INV_PAGE;
            InvRowsRender();
            return;
        }
        if (invMore != null && UiElement.Exists(invMore.Element)) invMore.Element.Destroy();
        invMore = null;
        int end = Math.Min(invListRows.Count, invShowMax + INV_PAGE);
        for (int i = invShowMax; i < end; i++) InvRowRender(invRowsBox, invListRows[i], invShown);
        invShowMax += INV_PAGE;
        InvMoreLabel();
    }

    /// <summary>A press on a row or a tile: an absent item's card, a pick, or its action box opened or closed.</summary>
    public void InvTap(InvRow row)
    {
        if (row.absent)
        {
            InfoOpen(row.name);
            return;
        }
        if (invPicking)
        {
            if (row.kind.Length == 0 && row.wear == null && !invPick.Remove(row.id)) invPick.Add(row.id);
            InventoryRender();
            return;
        }
        invRowOpen = invRowOpen == row.id ? "" : row.id;
        invAsk = invSub = "";
        InvRowsRender();
    }
}
