namespace Orvantis.Client;

// The flight features' retained windows, made once by the window registry.
public partial class Клиент
{
    public void FightersWinMake() => UiFeatureWin("fighters", "истребители", 120, 110, 440, 420);

    public void FightersOpen() { }
}
