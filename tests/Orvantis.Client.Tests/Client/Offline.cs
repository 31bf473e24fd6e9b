using Orvantis.Engine.App;

namespace Orvantis.Client.Tests.Client;

/// <summary>A client with no server behind it, for what needs no traffic.</summary>
public sealed class Offline : IDisposable
{
    public Offline(string[]? args = null, string? dataFolder = null)
    {
        Host = new HeadlessHost(args: args, dataFolder: dataFolder);
        // A port nothing listens on: the start sequence's requests fail at once.
        Client = new Клиент { СЕРВЕР = "http://127.0.0.1:9/game" };
        Host.Add(Client);
    }

    public HeadlessHost Host { get; }
    public Клиент Client { get; }

    public void Dispose() => Host.Dispose();
}
