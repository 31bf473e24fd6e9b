using Orvantis.Engine.Json;

namespace Orvantis.Client;

// Where the game server is: a setting, never a constant baked into the client.
public partial class Клиент
{
    /// <summary>The environment variable that names the server's base address.</summary>
    public const string SERVER_VARIABLE = "ORVANTIS_SERVER";

    /// <summary>Where ./run.sh starts the stand-in server.</summary>
    public const string СЕРВЕР_ПО_УМОЛЧАНИЮ = "http://127.0.0.1:8896/game";

    private string? _сервер;

    /// <summary>
    /// The server base address (scheme, host, port and "/game", no trailing slash). Unless set before
    /// the client is added, it comes from ORVANTIS_SERVER, else "server" in settings.json of the data
    /// folder, else the stand-in's address.
    /// </summary>
    public string СЕРВЕР
    {
        get => _сервер ??= СерверИзНастроек();
        set => _сервер = value.TrimEnd('/');
    }

    private string СерверИзНастроек()
    {
        string? fromEnv = Environment.GetEnvironmentVariable(SERVER_VARIABLE);
        if (!string.IsNullOrWhiteSpace(fromEnv)) return fromEnv.Trim().TrimEnd('/');
        string file = Path.Combine(Host.App.DataFolder, "settings.json");
        if (File.Exists(file))
        {
            string fromFile = JsonRead.Text(JsonText.Parse(File.ReadAllText(file)), "server", "");
            if (!string.IsNullOrWhiteSpace(fromFile)) return fromFile.Trim().TrimEnd('/');
        }
        return СЕРВЕР_ПО_УМОЛЧАНИЮ;
    }
}
