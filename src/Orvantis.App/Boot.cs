using Orvantis.Client;
using Orvantis.Engine.App;

namespace Orvantis.App;

public static class Boot
{
    /// <summary>Creates the one client object for the application's whole life and attaches the client to it.</summary>
    public static Клиент Старт(EngineHost host) => host.Add(new Клиент());
}
