namespace Orvantis.StandIn;

/// <summary>How a stand-in server is started; every value has a default that run.sh relies on.</summary>
public sealed class StandInOptions
{
    /// <summary>Port on 127.0.0.1; 0 picks a free one.</summary>
    public int Port { get; set; }

    /// <summary>Where accounts, the demo password and the generated art are kept; null means the user's data folder.</summary>
    public string? DataFolder { get; set; }

    /// <summary>Where the server's own lines go (the demo account, the "letters"); null means the console.</summary>
    public TextWriter? Log { get; set; }

    /// <summary>The client version that the version file offers.</summary>
    public string AppVersion { get; set; } = "1.0.0";

    /// <summary>Seconds between world steps.</summary>
    public double StepSeconds { get; set; } = 0.25;

    /// <summary>The default data folder: $XDG_DATA_HOME/orvantis-standin, else ~/.local/share/orvantis-standin.</summary>
    public static string DefaultDataFolder()
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string root = !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, "orvantis-standin");
    }
}
