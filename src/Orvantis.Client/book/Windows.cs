namespace Orvantis.Client;

// The encyclopedia's retained windows, made once by the window registry.
public partial class Клиент
{
    public void WorldResearchWinMake() => UiFeatureWin("world_research", "мировое исследование", 180, 90, 560, 540);

    public void WorldResearchOpen() { }
}
