using System.Text.Json.Nodes;

namespace Orvantis.Client;

// Flight control as the frame and the GUI pass see it: the HUD, space clicks and the overlays
// drawn over space. The flight features fill these in.
public partial class Клиент
{
    public JsonArray закладки = new();

    public void ТелоЗакладок(ЕвОкно о) { }

    public void ТелоПроб(ЕвОкно о) { }

    public void ТелоАвтопилота(ЕвОкно о) { }
}
