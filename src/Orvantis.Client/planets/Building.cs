namespace Orvantis.Client;

// Building on planet surfaces and the marches of machines, as the frame and the registry see them.
public partial class Клиент
{
    /// <summary>Whether the backdrop of space is hidden (on a planet surface).</summary>
    public bool spaceHidden;

    public void BuildPlaceUpdate() { }

    /// <summary>True when building placement took this frame's click.</summary>
    public bool BuildPlaceClicks() => false;

    public void BuildWinMake()
    {
        UiFeatureWin("build_field", "Постройка в поле", 120, 100, 520, 480);
        UiFeatureWin("build_store", "склад постройки", 300, 130, 440, 440);
    }

    public void MarchesWinMake() => UiFeatureWin("marches", "походы машин", 160, 110, 520, 480);

    public void BuildFieldOpen() { }

    public void BuildStoreShow() { }

    public void MarchesOpen() { }

    /// <summary>Switches the nebula and the background stars on in space and off on a surface.</summary>
    public void SurfaceSpace(bool space) => spaceHidden = !space;
}
