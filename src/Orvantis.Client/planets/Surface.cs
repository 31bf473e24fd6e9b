namespace Orvantis.Client;

// The planet-surface mode as the frame sees it.
public partial class Клиент
{
    public void SurfaceUpdate() { }
}
