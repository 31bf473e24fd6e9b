namespace Orvantis.Client;

// The flight features' retained windows, made once by the window registry.
public partial class Клиент
{
    public void HackWinMake() => UiFeatureWin("hack", "вскрытие", 300, 120, 520, 460);

    public void FightersWinMake() => UiFeatureWin("fighters", "истребители", 120, 110, 440, 420);

    public void HackOpen() { }

    public void FightersOpen() { }
}
