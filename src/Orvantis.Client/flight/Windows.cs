namespace Orvantis.Client;

// The flight features' retained windows, made once by the window registry.
public partial class Клиент
{
    public void DscanWinMake() => UiFeatureWin("dscan", "сканер окрестностей", 90, 96, 440, 460);

    public void HackWinMake() => UiFeatureWin("hack", "вскрытие", 300, 120, 520, 460);

    public void FightersWinMake() => UiFeatureWin("fighters", "истребители", 120, 110, 440, 420);

    public void OverviewWinMake()
    {
        // The overview starts open the first time the client runs.
        if (!Host.Prefs.HasKey("ui_overview_open")) Host.Prefs.SetInt("ui_overview_open", 1);
        UiFeatureWin("overview", "обзор", 770, 90, 360, 520);
        UiFeatureWin("overview_settings", "настройки обзора", 300, 110, 480, 500);
    }

    public void DscanOpen() { }

    public void HackOpen() { }

    public void FightersOpen() { }

    public void OverviewOpen() { }

    public void OverviewSettingsRender() { }
}
