using System.Diagnostics;
using System.Reflection;

namespace Orvantis.Engine.App;

public enum AppPlatform
{
    LinuxDesktop,
    WindowsDesktop,
    Android,
}

/// <summary>
/// Facts about the running application (version, identifier, platform, data folder, command line)
/// and the actions it asks of the system: open an address, quit.
/// </summary>
public sealed class AppInfo
{
    public const string AppIdentifier = "org.orvantis.pilot";

    /// <summary>Environment variable that moves the data folder (tests, E2E runs).</summary>
    public const string DataFolderVariable = "ORVANTIS_DATA";

    private static readonly HashSet<string> OpenableSchemes = new(StringComparer.OrdinalIgnoreCase)
    {
        "http", "https", "mailto", "file",
    };

    private readonly string _dataFolder;
    private bool _dataFolderMade;

    /// <param name="args">The command-line arguments, without the program.</param>
    /// <param name="dataFolder">Overrides the data folder (and the ORVANTIS_DATA variable).</param>
    public AppInfo(string[] args, string? dataFolder = null)
    {
        string program = Environment.GetCommandLineArgs().FirstOrDefault() ?? "orvantis";
        Args = [program, .. args];
        Platform = OperatingSystem.IsWindows() ? AppPlatform.WindowsDesktop
            : OperatingSystem.IsAndroid() ? AppPlatform.Android
            : AppPlatform.LinuxDesktop;
        _dataFolder = Path.GetFullPath(dataFolder
                                       ?? NonEmpty(Environment.GetEnvironmentVariable(DataFolderVariable))
                                       ?? DefaultDataFolder());
        Version = ReadVersion();
    }

    /// <summary>The informational version of the application, without any "+build" suffix.</summary>
    public string Version { get; }

    public string Identifier => AppIdentifier;

    public AppPlatform Platform { get; }

    public bool IsMobilePlatform => Platform == AppPlatform.Android;

    /// <summary>The command line: the program itself first, then its arguments.</summary>
    public IReadOnlyList<string> Args { get; }

    /// <summary>The persistent data folder, created on first use.</summary>
    public string DataFolder
    {
        get
        {
            if (!_dataFolderMade)
            {
                Directory.CreateDirectory(_dataFolder);
                _dataFolderMade = true;
            }
            return _dataFolder;
        }
    }

    public string LogFilePath => Path.Combine(DataFolder, "orvantis.log");

    /// <summary>Set by <see cref="Quit"/>; the host ends the loop after the frame.</summary>
    public bool QuitRequested { get; private set; }

    public void Quit() => QuitRequested = true;

    /// <summary>
    /// Opens an http, https, mailto or file address with the system's opener, passed as one argument
    /// (never through a shell). Other addresses are refused with a warning. False when not opened.
    /// </summary>
    public bool OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? uri) || !OpenableSchemes.Contains(uri.Scheme))
        {
            // The address itself may carry a key: only its kind is logged.
            string scheme = uri?.Scheme ?? "none";
            Log.Warn($"address not opened: scheme \"{scheme}\" is not allowed");
            return false;
        }
        string opener = Platform switch
        {
            AppPlatform.WindowsDesktop => "explorer.exe",
            AppPlatform.LinuxDesktop => "xdg-open",
            _ => "",
        };
        if (opener.Length == 0)
        {
            Log.Warn("address not opened: no opener on this platform");
            return false;
        }
        try
        {
            var start = new ProcessStartInfo(opener) { UseShellExecute = false };
            start.ArgumentList.Add(uri.AbsoluteUri);
            using Process? process = Process.Start(start);
            return process is not null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warn($"address not opened: {opener} did not start ({e.Message})");
            return false;
        }
    }

    private string DefaultDataFolder()
    {
        if (Platform == AppPlatform.WindowsDesktop)
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Orvantis");
        // XDG: a relative XDG_DATA_HOME is invalid and ignored.
        string? xdg = NonEmpty(Environment.GetEnvironmentVariable("XDG_DATA_HOME"));
        string dataHome = xdg is not null && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(dataHome, "orvantis");
    }

    private static string ReadVersion()
    {
        string? v = Assembly.GetEntryAssembly()?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()
            ?.InformationalVersion;
        if (string.IsNullOrWhiteSpace(v)) return "0.1.0";
        int plus = v.IndexOf('+');
        return plus > 0 ? v[..plus] : v;
    }

    private static string? NonEmpty(string? s) => string.IsNullOrWhiteSpace(s) ? null : s;
}
