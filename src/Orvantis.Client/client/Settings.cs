using System.Text.Json.Nodes;
using Orvantis.Engine.Json;
using Orvantis.Engine.Storage;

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
        get => _сервер ??= СерверИз(Environment.GetEnvironmentVariable(SERVER_VARIABLE), Host.App.DataFolder);
        set => _сервер = value.TrimEnd('/');
    }

    /// <summary>The server from the variable's value when it has one, else from the data folder's settings.json, else the default.</summary>
    public static string СерверИз(string? fromEnv, string dataFolder)
    {
        if (!string.IsNullOrWhiteSpace(fromEnv)) return fromEnv.Trim().TrimEnd('/');
        string file = Path.Combine(dataFolder, "settings.json");
        string fromFile = JsonRead.Text(НастройкиИзФайла(file), "server", "");
        return string.IsNullOrWhiteSpace(fromFile) ? СЕРВЕР_ПО_УМОЛЧАНИЮ : fromFile.Trim().TrimEnd('/');
    }

    // An unreadable file is set aside with a word in the log, as the preference store does with its own.
    private static JsonObject? НастройкиИзФайла(string file)
    {
        string text;
        try
        {
            if (!File.Exists(file)) return null;
            text = File.ReadAllText(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            UnreadableFile.SetAside(file, "settings", e.Message, "using the default server");
            return null;
        }
        if (JsonText.TryParseObject(text, out JsonObject? root, out string error)) return root;
        UnreadableFile.SetAside(file, "settings", error, "using the default server");
        return null;
    }
}
