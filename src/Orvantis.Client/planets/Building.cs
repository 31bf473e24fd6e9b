namespace Orvantis.Client;

// Building on planet surfaces, as the frame and the registry see it.
public partial class Клиент
{
    public void BuildWinMake()
    {
        UiFeatureWin("build_field", "Постройка в поле", 120, 100, 520, 480);
        UiFeatureWin("build_store", "склад постройки", 300, 130, 440, 440);
    }

    public void BuildFieldOpen() { }

    public void BuildStoreShow() { }
}
