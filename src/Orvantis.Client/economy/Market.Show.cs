namespace Orvantis.Client;

// The way into the market window on one item, from the windows that show items.
public partial class Клиент
{
    /// <summary>The item the market window shows; "" for none.</summary>
    public string marketItem = "";

    /// <summary>The market window's right pane: "info" (the item) or "mine" (the player's orders).</summary>
    public string marketTab = "info";

    /// <summary>The key of the order row whose actions are open; "" for none.</summary>
    public string marketRowOpen = "";

    /// <summary>Opens the market window on an item.</summary>
    public void MarketShow(string item)
    {
        marketItem = item;
        marketTab = "info";
        marketRowOpen = "";
        ShowUiWindow("market", true);
    }
}
