namespace Orvantis.Client;

// The economy windows other features open on an item: the lists the multi-buy and multi-sell
// windows work on.
public partial class Клиент
{
    /// <summary>Items to buy in one go, in the order they were added, each once.</summary>
    public readonly List<string> multiBuy = [];

    /// <summary>Items to sell in one go, each once.</summary>
    public readonly List<string> multiSell = [];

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
}
