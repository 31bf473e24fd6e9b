using System.Text.Json.Nodes;

namespace Orvantis.Client;

// The deal windows the market hands over to: buying, selling and changing an order's price. They
// are still to come; the market already calls them with what they will need.
public partial class Клиент
{
    public void MarketBuyOpen(string item, JsonObject? order, bool asOrder) { }

    /// <summary>For now the market on the item; the sell dialog opens here once it exists.</summary>
    public void MarketSellOpen(string item, double qty0, JsonObject? buyOrder) => MarketShow(item);

    public void MarketModifyOpen(JsonObject order) { }
}
