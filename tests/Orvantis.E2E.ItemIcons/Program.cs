using System.Net.Http.Json;
using System.Text.Json;
using System.Text.Json.Nodes;
using Orvantis.Client;
using Orvantis.Engine.App;
using Orvantis.Engine.Backend.Raylib;
using Orvantis.Engine.Media;
using Orvantis.Engine.Ui;

namespace Orvantis.E2E.ItemIcons;

/// <summary>
/// Opens a window with a client signed in to the server given by "--server=" (with -pid= and -key=),
/// reads the item names of the server's catalogue, builds a window with one icon picture and name
/// for each before the client has the catalogue, and captures the frame three times: at once
/// (icons-empty.png), a few frames after the catalogue arrived (icons-filling.png) and when every
/// icon is painted (icons.png). Writes icons.json with how many pictures showed at each capture,
/// the frames it took and where each picture is, and quits.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string outDir = Arg(args, "--out=") ?? ".";
        string server = Arg(args, "--server=") ?? throw new ArgumentException("--server= is needed");
        // The names come from the server's own catalogue, asked for apart from the client and before it starts.
        var names = Names(server, Arg(args, "-pid=") ?? "", Arg(args, "-key=") ?? "").GetAwaiter().GetResult();
        var window = new RaylibBackend(new WindowOptions(1280, 800, "item icons", 4, Resizable: false));
        var host = new EngineHost(window, app: new AppInfo(args));
        var client = host.Add(new Клиент { СЕРВЕР = server });
        host.StartStep(() => Run(host, client, names, outDir), "item icons");
        host.Run();
        return 0;
    }

    private static string? Arg(string[] args, string name) =>
        args.FirstOrDefault(a => a.StartsWith(name, StringComparison.Ordinal))?[name.Length..];

    private static async Task Run(EngineHost host, Клиент c, List<string> names, string outDir)
    {
        Directory.CreateDirectory(outDir);
        var report = new Dictionary<string, object>();
        try
        {
            var pictures = Build(c, names);
            await Step.NextFrame();
            await Step.EndOfFrame();
            ScreenCapture.Save(host.Backend, Path.Combine(outDir, "icons-empty.png"));
            report["emptyShown"] = pictures.Count(p => p.Enabled);

            int frames = 0;
            while (c.kinds == null && frames++ < 3000) await Step.NextFrame();
            long start = host.Time.FrameCount;
            for (int i = 0; i < 3; i++) await Step.NextFrame();
            await Step.EndOfFrame();
            ScreenCapture.Save(host.Backend, Path.Combine(outDir, "icons-filling.png"));
            report["fillingShown"] = pictures.Count(p => p.Enabled);

            frames = 0;
            while (pictures.Any(p => !p.Enabled) && frames++ < 3000) await Step.NextFrame();
            report["framesToFill"] = host.Time.FrameCount - start;
            for (int i = 0; i < 3; i++) await Step.NextFrame();
            await Step.EndOfFrame();
            ScreenCapture.Save(host.Backend, Path.Combine(outDir, "icons.png"));
            report["shown"] = pictures.Count(p => p.Enabled);
            report["names"] = names;
            report["rects"] = pictures.Select(p => { var r = p.Element.ScreenRect; return new[] { r.X, r.Y, r.Width, r.Height }; }).ToArray();
            report["sides"] = pictures.Select(p => p.Texture?.Width ?? 0).ToArray();
        }
        catch (Exception e)
        {
            report["error"] = e.ToString();
        }
        File.WriteAllText(Path.Combine(outDir, "icons.json"), JsonSerializer.Serialize(report));
        host.Quit();
    }

    private static async Task<List<string>> Names(string server, string pid, string key)
    {
        using var http = new HttpClient();
        http.DefaultRequestHeaders.Add("x-session-key", key);
        var answer = await http.GetFromJsonAsync<JsonObject>(server + "/api/kinds?pid=" + Uri.EscapeDataString(pid));
        return answer!.Where(kv => kv.Value is JsonObject).Select(kv => kv.Key).ToList();
    }

    /// <summary>A window of ten columns: each cell an icon of 48 units over its item's name.</summary>
    private static List<RawImage> Build(Клиент c, List<string> names)
    {
        c.UiInit();
        // A canvas of its own above the client's windows, below the update button at the top.
        var canvas = c.uiSystem!.CreateCanvas("icons", 20, c.UiDp());
        var win = c.UiRect("icons", canvas);
        win.Stretch(8, 8, 8, 76);
        var back = c.UiPicture(win, Клиент.Однотон(Клиент.UI_PANEL), Color.White, 0).Element;
        back.Stretch();
        back.GetComponent<LayoutElement>()!.IgnoreLayout = true;
        var column = win.AddComponent<VerticalLayoutGroup>();
        column.Padding = new RectOffset(8);
        column.Spacing = 2;
        column.ChildForceExpandHeight = false;
        c.UiLabel(win, "Значки предметов", false, 16, true);
        var pictures = new List<RawImage>();
        UiElement? row = null;
        for (int i = 0; i < names.Count; i++)
        {
            if (i % 10 == 0) row = c.UiRow(win);
            var cell = c.ColumnBox(row!);
            var le = cell.AddComponent<LayoutElement>();
            le.PreferredWidth = le.MinWidth = 100;
            cell.GetComponent<VerticalLayoutGroup>()!.ChildAlignment = TextAnchor.UpperCenter;
            cell.GetComponent<VerticalLayoutGroup>()!.Spacing = 1;
            cell.GetComponent<VerticalLayoutGroup>()!.ChildForceExpandWidth = false;
            pictures.Add(c.ItemIconPicture(cell, names[i], 48, "предмет"));
            var label = c.UiPlain(cell, names[i], 10, "#b8c6d8", 96, false, true);
            label.Alignment = TextAnchor.UpperCenter;
        }
        return pictures;
    }
}
