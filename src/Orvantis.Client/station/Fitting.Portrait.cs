using System.Text.Json.Nodes;
using Orvantis.Engine.App;
using Orvantis.Engine.Media;
using Orvantis.Engine.Ui;
using Orvantis.Looks;

namespace Orvantis.Client;

// The ship portrait in the middle of the fitting field: photographed again only when what it shows changes,
// and held across rebuilds and reopenings of the window.
public partial class Клиент
{
    public Texture? fitShipTex;
    public string? fitShipKey;

    public void FitShipTick()
    {
        // A field torn down for "читаю фит…" leaves the element gone until the next build.
        if (fitShipPic is not { IsDestroyed: false } || !UiElement.Exists(fitShipPic.Element) || fitData is not { } answer) return;
        var look = answer["look"] as JsonObject;
        string? hull = answer["hull"] is JsonValue h && h.TryGetValue(out string? s) ? s : null;
        int px = (int)MathF.Round(fitShipDp * UiDp(), MidpointRounding.ToEven);
        string key = hull + "|" + ShipLookKey(look) + "|" + px;
        if (key != fitShipKey)
        {
            // Without a look, or while the hull's pack is still on its way, the next pass tries again.
            if (look is null || hull is null || ShipLookMake(hull, look) is not { } model)
            {
                fitShipPic.Element.SetActive(false);
                return;
            }
            fitShipTex?.Destroy();
            fitShipTex = null;
            fitShipKey = key;
            try { fitShipTex = LooksPortrait.Shoot(model, px); }
            catch (Exception e) { Log.Warn("портрет корабля не снялся: " + e.Message); }
        }
        if (fitShipPic.Texture != fitShipTex) fitShipPic.Texture = fitShipTex;
        fitShipPic.Element.SetActive(fitShipTex is not null);
    }
}
