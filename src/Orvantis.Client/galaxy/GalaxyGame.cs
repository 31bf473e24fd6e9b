namespace Orvantis.Client;

// The galaxy window's view; until the window is built there is no zoom or pan to reset, and the
// map in galaxy view shows nothing.
public partial class Клиент
{
    public void GalaxyGameReset() { }

    public void GalaxyGame() { }
}
