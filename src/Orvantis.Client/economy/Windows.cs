namespace Orvantis.Client;

// The economy features' retained windows.
public partial class Клиент
{
    public void WalletWinMake() { }

    public void MarketWinMake() { }

    public void RefineryWinMake() { }

    public void WorkshopWinMake() { }

    public void TradeWinMake() { }

    public void WalletRender() { }

    public void MarketOpen() { }

    public void RefineryOpen() { }

    public void WorkshopOpen() { }

    public void CraftPickRender() { }

    public void TradeOpen() { }

    public void TradePickerOpen() { }
}
