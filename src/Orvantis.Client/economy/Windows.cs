namespace Orvantis.Client;

// The economy features' retained windows.
public partial class Клиент
{
    public void WalletWinMake() => UiFeatureWin("wallet", "кошелёк", 260, 100, 440, 440);

    public void RefineryWinMake() => UiFeatureWin("refinery", "переработка", 180, 100, 520, 500);

    public void TradeWinMake()
    {
        UiFeatureWin("trade", "обмен", 140, 90, 620, 520);
        UiFeatureWin("trade_put", "положить в обмен", 300, 130, 440, 460);
    }

    public void WalletRender() { }

    public void RefineryOpen() { }

    public void TradeOpen() { }

    public void TradePickerOpen() { }
}
