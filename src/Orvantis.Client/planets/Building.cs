namespace Orvantis.Client;

// Building on planet surfaces, as the frame and the registry see it.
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

    public void BuildFieldOpen() { }

    public void BuildStoreShow() { }

    /// <summary>Switches the nebula and the background stars on in space and off on a surface.</summary>
    public void SurfaceSpace(bool space) => spaceHidden = !space;
}
