namespace Orvantis.Client;

// The economy windows other features open on an item: the lists the multi-buy and multi-sell
// windows work on, and the refinery on one raw material.
public partial class Клиент
{
    /// <summary>Items to buy in one go, in the order they were added, each once.</summary>
    public readonly List<string> multiBuy = [];

    /// <summary>Items to sell in one go, each once.</summary>
    public readonly List<string> multiSell = [];

    public string refineTab = "refine";

    /// <summary>The material whose confirmation pane is open; "" for none.</summary>
    public string refineConfirm = "";

    /// <summary>The mass typed for each material.</summary>
    public readonly Dictionary<string, string> refineKg = new(StringComparer.Ordinal);

    public void MultiBuyAdd(string item)
    {
        if (!multiBuy.Contains(item)) multiBuy.Add(item);
    }

    public void MultiSellOpen(IEnumerable<string> items)
    {
        multiSell.Clear();
        foreach (string item in items)
            if (!multiSell.Contains(item)) multiSell.Add(item);
    }

    public void RefineryShow(string item)
    {
        refineTab = "refine";
        refineConfirm = item;
        refineKg.Remove(item);
        ShowUiWindow("refinery", true);
    }
}
