using System.Text.Json.Nodes;

namespace Orvantis.Client;

// The item-kind catalogue, as far as the sound needs it; the encyclopedia builds the rest.
public partial class Клиент
{
    public JsonObject? kinds;
    public bool kindsLoading;

    public async Task LoadKinds()
    {
        kindsLoading = true;
        try
        {
            await UiGet("kinds", a => { if (a != null) kinds = a; });
        }
        finally { kindsLoading = false; }
    }
}
