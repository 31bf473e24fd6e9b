using System.Text.Json.Nodes;

namespace Orvantis.Client;

// The towing rows of the space context menu; until towing is built they add nothing.
public partial class Клиент
{
    /// <summary>The own ship's towing rows.</summary>
    public void TowOwnItems(Action<string, Action> add) { }

    /// <summary>Another ship's towing rows.</summary>
    public void TowItems(JsonObject ship, Action<string, Action> add) { }
}
