namespace Orvantis.Client;

// The station features' retained windows.
public partial class Клиент
{
    public void BodyWinMake() => UiFeatureWin("body", "тело", 160, 90, 520, 560);

    public void FittingWinMake() => UiFeatureWin("fitting", "фитинг", 120, 80, 680, 580);

    public void BodyOpen() { }

    public void FittingOpen() { }
}
