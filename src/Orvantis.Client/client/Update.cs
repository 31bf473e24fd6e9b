using System.Globalization;
using Orvantis.Engine.App;
using Orvantis.Engine.Gui;
using Orvantis.Engine.Json;
using Orvantis.Engine.Media;
using Orvantis.Engine.Net;

namespace Orvantis.Client;

// The self-update: a version check once at start, and the button that offers a newer version. A
// phone downloads the package and hands it to the installer; a desktop opens its address.
public partial class Клиент
{
    /// <summary>The folder of the version file and the packages, under the server's base address.</summary>
    public const string APP_DIR = "static/app/";

    /// <summary>The button's window number, apart from the popup menu's 997.</summary>
    public const int UPDATE_WINDOW = 996;

    public const string UPDATE_FOLDER = "update";
    public const string UPDATE_FILE = "orvantis_pilot.apk";

    public string updateVersion = "";
    public string updateUrl = "";
    public bool updateLoading;
    public float updateShare;
    public string updateFailed = "";

    /// <summary>The platform's package installer; the desktop's is never reached.</summary>
    public IUpdateInstaller updateInstaller = new DesktopUpdateInstaller();

    /// <summary>How an address is opened (tests replace it): the system's opener, one argument, no shell.</summary>
    public Func<string, bool>? ОткрытьАдрес;

    public const string АДРЕС_НЕ_ОТКРЫЛСЯ = "не открылся адрес обновления — откройте его сами: ";

    /// <summary>Only a phone fetches the package itself.</summary>
    public bool UpdateDownloads => Host.App.Platform == AppPlatform.Android;

    public async Task CheckUpdate()
    {
        string url = СЕРВЕР + "/" + APP_DIR + "version.json?t=" + DateTime.UtcNow.Ticks.ToString(INV);
        var result = await HttpTransport.GetAsync(url);
        if (!result.Ok) return;
        var answer = SafeParse(result.Text);
        string there = JsonRead.Text(answer, "version", "");
        if (!UpdateNewer(there, Host.App.Version)) return;
        string? file = UpdateFileAddress(JsonRead.Text(answer, "file", ""));
        if (file == null)
        {
            Log.Warn("[Update] имя файла обновления отвергнуто");
            return;
        }
        updateVersion = there;
        updateUrl = СЕРВЕР + "/" + APP_DIR + file;
        if (UpdateDownloads && ЕстьДовод(ОПЦ_ОБНОВИТЬ)) Host.StartStep(UpdateDownload, "скачивание обновления");
    }

    /// <summary>
    /// The file name escaped for the address, or null when it is not one plain name (letters, digits,
    /// ".", "_", "-"): a name that could climb out of the folder or carry a query means no update.
    /// A missing name leaves the address at the folder.
    /// </summary>
    public static string? UpdateFileAddress(string file)
    {
        if (file.Length == 0) return "";
        if (file.Contains("..", StringComparison.Ordinal)) return null;
        foreach (char c in file)
            if (!char.IsLetterOrDigit(c) && c is not ('.' or '_' or '-')) return null;
        return Uri.EscapeDataString(file);
    }

    /// <summary>Dotted versions part by part as whole numbers; a missing or unreadable part counts 0.</summary>
    public static bool UpdateNewer(string there, string here)
    {
        string[] a = there.Split('.'), b = here.Split('.');
        for (int i = 0; i < Math.Max(a.Length, b.Length); i++)
        {
            long x = Часть(a, i), y = Часть(b, i);
            if (x != y) return x > y;
        }
        return false;

        static long Часть(string[] parts, int i) =>
            i < parts.Length && long.TryParse(parts[i], NumberStyles.None, CultureInfo.InvariantCulture, out long v) ? v : 0;
    }

    /// <summary>The button's words, or null when no update is known.</summary>
    public string? UpdateButtonText()
    {
        if (updateVersion.Length == 0) return null;
        if (updateLoading)
            return string.Format(INV, "скачиваю {0}: {1} %", updateVersion, Math.Round(updateShare * 100, MidpointRounding.ToEven));
        if (updateFailed.Length > 0) return updateFailed + " — ещё раз";
        return "обновить до " + updateVersion;
    }

    public void UpdateButton(float x, float y, float w, float h)
    {
        string? text = UpdateButtonText();
        if (text == null || GuiContext.Current == null) return;
        UpdateWindow(x, y, w, h, text);
        Imgui.BringWindowToFront(UPDATE_WINDOW);
    }

    // Apart from the caller: its lambda would otherwise be allocated on every pass, shown or not.
    private void UpdateWindow(float x, float y, float w, float h, string text) =>
        Imgui.Window(UPDATE_WINDOW, new Rect(x, y, w, h), _ =>
        {
            if (Imgui.Button(new Rect(0, 0, w, h), text, стКнопка)) UpdatePressed();
        }, GuiContent.None, GuiStyle.None);

    private void UpdatePressed()
    {
        if (updateLoading) return;
        if (UpdateDownloads) Host.StartStep(UpdateDownload, "скачивание обновления");
        // With nothing to open it (no browser, no opener) the player is told where the update is.
        else if (!(ОткрытьАдрес ?? Host.App.OpenUrl)(updateUrl)) Ошибка(АДРЕС_НЕ_ОТКРЫЛСЯ + updateUrl);
    }

    public async Task UpdateDownload()
    {
        updateLoading = true;
        updateShare = 0;
        updateFailed = "";
        string target;
        try
        {
            string folder = Path.Combine(Host.App.DataFolder, UPDATE_FOLDER);
            Directory.CreateDirectory(folder);
            target = Path.Combine(folder, UPDATE_FILE);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn("[Update] " + e);
            updateLoading = false;
            updateFailed = "не скачалось";
            return;
        }
        var download = HttpTransport.Download(updateUrl, target);
        while (!download.IsDone)
        {
            updateShare = (float)download.Progress;
            await Step.NextFrame();
        }
        var result = await download.Task;
        updateLoading = false;
        if (!result.Ok)
        {
            updateFailed = "не скачалось";
            return;
        }
        updateShare = 1;
        bool genuine;
        try
        {
            genuine = updateInstaller.Verify(target, Host.App.Identifier);
        }
        catch (Exception e)
        {
            Log.Warn("[Update] проверка пакета: " + e);
            genuine = false;
        }
        if (!genuine)
        {
            // Never hand over, nor keep, a package that is not ours.
            try { File.Delete(target); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warn("[Update] " + e.Message); }
            updateFailed = "не скачалось";
            return;
        }
        try
        {
            updateInstaller.Install(target, Host.App.Identifier);
        }
        catch (Exception e)
        {
            updateFailed = "установщик не открылся";
            Log.Warn("[Update] " + e);
        }
    }
}
