namespace Orvantis.Client;

// The station features' retained windows.
public partial class Клиент
{
    public void FittingWinMake() => UiFeatureWin("fitting", "фитинг", 120, 80, 680, 580);

    public void FittingOpen() { }
}
