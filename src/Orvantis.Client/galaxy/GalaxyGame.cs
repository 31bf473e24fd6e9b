namespace Orvantis.Client;

// The galaxy window's view; until the window is built there is no zoom or pan to reset.
public partial class Клиент
{
    public void GalaxyGameReset() { }
}
