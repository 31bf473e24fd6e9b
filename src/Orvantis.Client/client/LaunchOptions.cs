using System.Globalization;
using System.Runtime.InteropServices;
using Orvantis.Engine.App;
using Orvantis.Engine.Media;

namespace Orvantis.Client;

// The launch options and the actions they ask for at start: the window moved off screen, and the
// screenshot harness that photographs the running client into a folder for scripts.
public partial class Клиент
{
    public const string ОПЦ_ЗАУГОЛ = "-заугол";
    public const string ОПЦ_СНИМКИ = "-снимки";
    public const string ОПЦ_СНИМКОВ = "-снимков";
    public const string ОПЦ_КАЖДЫЕ = "-каждые";
    public const string ОПЦ_БЕЗ_ОКОН = "-no_windows";
    public const string ОПЦ_МЕНЮ = "-меню";
    public const string ОПЦ_ВЫЙТИ = "-выйти_после_снимков";
    public const string ОПЦ_ОБНОВИТЬ = "-обновить";

    public const int СНИМКОВ_ПО_УМОЛЧАНИЮ = 5;
    public const float КАЖДЫЕ_ПО_УМОЛЧАНИЮ = 3;

    /// <summary>Where the off-screen move puts the window's left edge.</summary>
    public const int ЗА_КРАЙ_X = -4000;

    /// <summary>Set by "-no_windows": the harness hid the windows for the rest of the run.</summary>
    public bool безОкон;

    /// <summary>Screenshots the harness has written so far (tests watch it).</summary>
    public int снимковСделано;

    /// <summary>Some argument equals the flag exactly.</summary>
    public bool ЕстьДовод(string n) => ЕстьДовод(Host.App.Args, n);

    /// <summary>The value of the first argument "n=value", or null when none matches.</summary>
    public string? ДоводЗапуска(string n) => ДоводЗапуска(Host.App.Args, n);

    // The first entry of the command line is the program itself: it is never an option.
    public static bool ЕстьДовод(IReadOnlyList<string> args, string n)
    {
        for (int i = 1; i < args.Count; i++)
            if (string.Equals(args[i], n, StringComparison.Ordinal)) return true;
        return false;
    }

    public static string? ДоводЗапуска(IReadOnlyList<string> args, string n)
    {
        string prefix = n + "=";
        for (int i = 1; i < args.Count; i++)
            if (args[i].StartsWith(prefix, StringComparison.Ordinal)) return args[i][prefix.Length..];
        return null;
    }

    /// <summary>A whole number in the invariant culture, or the fallback.</summary>
    public static int ЦелоеДовода(string? value, int fallback) =>
        int.TryParse(value?.Trim(), NumberStyles.AllowLeadingSign, INV, out int v) ? v : fallback;

    /// <summary>A number in the invariant culture (a comma counts as the decimal point), or the fallback.</summary>
    public static float ЧислоДовода(string? value, float fallback)
    {
        const NumberStyles style = NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite
            | NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint;
        return value != null && float.TryParse(value.Replace(',', '.'), style, INV, out float v) && float.IsFinite(v) ? v : fallback;
    }

    public void ЗавестиСамосъёмку()
    {
        if (ЕстьДовод(ОПЦ_ЗАУГОЛ)) УвестиОкноЗаКрай();
        string? folder = ДоводЗапуска(ОПЦ_СНИМКИ);
        if (string.IsNullOrEmpty(folder)) return;
        int count = ЦелоеДовода(ДоводЗапуска(ОПЦ_СНИМКОВ), СНИМКОВ_ПО_УМОЛЧАНИЮ);
        float every = ЧислоДовода(ДоводЗапуска(ОПЦ_КАЖДЫЕ), КАЖДЫЕ_ПО_УМОЛЧАНИЮ);
        Host.StartStep(() => Снимать(folder, count, every), "самосъёмка");
    }

    /// <summary>
    /// Moves the desktop window out of sight (it keeps running and drawing): on Windows the process's
    /// active window through user32, elsewhere through the window's own position.
    /// </summary>
    public void УвестиОкноЗаКрай()
    {
        if (Host.App.Platform == AppPlatform.WindowsDesktop)
        {
            if (!OperatingSystem.IsWindows()) return;
            IntPtr window = ОкнаWin.GetActiveWindow();
            if (window == IntPtr.Zero) return;
            ОкнаWin.SetWindowPos(window, IntPtr.Zero, ЗА_КРАЙ_X, 0, 0, 0, ОкнаWin.SWP_KEEP_SIZE_ORDER_NO_ACTIVATE);
            return;
        }
        if (Host.App.Platform == AppPlatform.LinuxDesktop) Host.Backend.SetWindowPosition(ЗА_КРАЙ_X, 0);
    }

    /// <summary>
    /// The screenshot harness: after a wait, count pictures of the whole screen, every seconds apart.
    /// The waits are real seconds, counted from when the picture is written: scaled time loses what a
    /// slow frame takes beyond its cap, so under load "every second" would stretch to two.
    /// </summary>
    public async Task Снимать(string folder, int count, float every)
    {
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warn("самосъёмка: папка не создана: " + e.Message);
            return;
        }
        await Step.RealSeconds(Math.Max(2, every));
        if (ЕстьДовод(ОПЦ_БЕЗ_ОКОН))
        {
            безОкон = true;
            // Closed here only: nothing is stored, so the next normal start has its windows back.
            foreach (var о in окна.Values) о.открыто = false;
            if (uiCanvas != null) uiCanvas.Enabled = false;
        }
        for (int n = 0; ; n++)
        {
            if (n >= count)
            {
                Log.Info("самосъёмка закончена");
                if (ЕстьДовод(ОПЦ_ВЫЙТИ)) Host.Quit();
                return;
            }
            if (ЕстьДовод(ОПЦ_МЕНЮ) && hudMenuPanel != null) HudMenuShow(n % 2 == 1);
            // A frame the battery saver does not draw has no picture to read: wait for one that is drawn.
            do await Step.EndOfFrame();
            while (!Host.WillRenderThisFrame);
            string path = Path.Combine(folder, string.Format(INV, "кадр{0:00}.png", n));
            try
            {
                ScreenCapture.Save(Host.Backend, path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warn("самосъёмка: снимок не записан: " + e.Message);
                return;
            }
            снимковСделано = n + 1;
            Log.Info("снимок: " + path);
            // The frame's real time was read at its start; the picture's encoding since then is not part of the wait.
            await Step.RealSeconds(every + (Host.Clock.Seconds - Host.Time.RealtimeSinceStartup));
        }
    }

    private static partial class ОкнаWin
    {
        // Keep the size, keep the stacking order, do not activate.
        public const uint SWP_KEEP_SIZE_ORDER_NO_ACTIVATE = 0x0001 | 0x0004 | 0x0010;

        [LibraryImport("user32.dll")]
        public static partial IntPtr GetActiveWindow();

        [LibraryImport("user32.dll")]
        [return: MarshalAs(UnmanagedType.Bool)]
        public static partial bool SetWindowPos(IntPtr window, IntPtr insertAfter, int x, int y, int cx, int cy, uint flags);
    }
}
