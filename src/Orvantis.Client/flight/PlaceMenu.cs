using System.Numerics;

namespace Orvantis.Client;

// The travel menu of a star system, until the route menu comes: titled, with the way to the
// system's card.
public partial class Клиент
{
    /// <summary>Opens the menu of a system at a screen point (pixels, y up), titled with title or the system's name.</summary>
    public void PlaceMenu(float x, float y, string system, string? title, Engine.Ui.UiElement? tipOf = null) =>
        UiPopup(new Vector2(x, y), title ?? system, [("о системе", () => InfoOpen(system))], tipOf);
}
