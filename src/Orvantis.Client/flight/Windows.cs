namespace Orvantis.Client;

// The flight features' retained windows, made once by the window registry.
public partial class Клиент
{
    public void DscanWinMake() { }

    public void HackWinMake() { }

    public void FightersWinMake() { }

    public void OverviewWinMake()
    {
        // The overview starts open the first time the client runs.
        if (!Host.Prefs.HasKey("ui_overview_open")) Host.Prefs.SetInt("ui_overview_open", 1);
    }

    public void DscanOpen() { }

    public void HackOpen() { }

    public void FightersOpen() { }

    public void OverviewOpen() { }

    public void OverviewSettingsRender() { }
}
