/*
 * Sets up the trade window and its picker at given places and sizes; both openers do nothing.
 */
namespace Orvantis.Client;

// The economy features' retained windows.
public partial class Клиент
{
    public void TradeWinMake()
    {
        UiFeatureWin("trade", "обмен", 140, 90, 620, 520);
        UiFeatureWin("trade_put", "положить в обмен", 300, 130, 440, 460);
    }

    public void TradeOpen() { }

    public void TradePickerOpen() { }
}
