using Orvantis.E2E.Shared;
using System.Numerics;
using System.Text.Json;
using Orvantis.Client;
using Orvantis.Engine.App;
using Orvantis.Engine.Backend.Raylib;
using Orvantis.Engine.Input;
using Orvantis.Engine.Media;
using Orvantis.Engine.Ui;

namespace Orvantis.E2E.Gallery;

/// <summary>
/// Opens a window with a client that has no server behind it, builds the gallery with the
/// client's builders at the client's own scale (pass "-phone -phone_dpi=N" for a phone),
/// captures the frame to gallery.png, wheels the pane to its last row and hovers a row for
/// gallery-table.png, writes the places of its parts at both moments to layout.json, and quits.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string outDir = args.FirstOrDefault(a => a.StartsWith("--out=", StringComparison.Ordinal))?[6..] ?? ".";
        int msaa = Environment.GetEnvironmentVariable("ORVANTIS_MSAA") == "0" ? 0 : 4;
        var window = new RaylibBackend(new WindowOptions(1280, 800, "gallery", msaa, Resizable: false));
        var backend = new InjectingBackend(window);
        var host = new EngineHost(backend, app: new AppInfo(args));
        // Nothing listens there: the start sequence fails quietly and the gallery is all there is.
        var client = host.Add(new Клиент { СЕРВЕР = "http://127.0.0.1:9/game" });
        // The client is signed out, so it would stand its sign-in window over the gallery: give it one that is never shown.
        client.signIn = new UiWindow { key = "sign_in" };
        var gallery = new Gallery(client);
        host.StartStep(() => Run(host, backend, gallery, outDir), "gallery");
        host.Run();
        return 0;
    }

    private static async Task Run(EngineHost host, InjectingBackend backend, Gallery g, string outDir)
    {
        await Step.NextFrame();
        await Step.NextFrame();
        await Settle();
        Directory.CreateDirectory(outDir);
        ScreenCapture.Save(host.Backend, Path.Combine(outDir, "gallery.png"));
        var top = Places(g);

        // Wheel the pane down until the last row shows, then hover a row.
        var pane = g.Pane.ScreenRect;
        backend.Inject(new InputEvent(InputEventKind.MouseMove, pane.Center));
        float below = g.Rows[^1].ScreenRect.YMax - pane.YMax;
        if (below > 0)
        {
            int notches = (int)MathF.Ceiling(below / (30 * g.Window.Canvas!.ScaleFactor));
            backend.Inject(new InputEvent(InputEventKind.Wheel, pane.Center, Delta: new Vector2(0, -notches)));
        }
        await Step.NextFrame();
        await Step.NextFrame();
        var hovered = g.Rows[2].ScreenRect;
        backend.Inject(new InputEvent(InputEventKind.MouseMove, new Vector2(hovered.X + hovered.Width * 0.5f, hovered.Center.Y)));
        await Settle();
        ScreenCapture.Save(host.Backend, Path.Combine(outDir, "gallery-table.png"));
        var table = Places(g);
        table["hoverState"] = g.Rows[2].GetComponent<Button>()!.CurrentState.ToString();
        File.WriteAllText(Path.Combine(outDir, "layout.json"), JsonSerializer.Serialize(new { top, table }));
        host.Quit();
    }

    /// <summary>Past the tints' fades, to the end of a drawn frame.</summary>
    private static async Task Settle()
    {
        for (int i = 0; i < 20; i++) await Step.NextFrame();
        await Step.RealSeconds(0.15);
        await Step.NextFrame();
        await Step.EndOfFrame();
    }

    private static Dictionary<string, object> Places(Gallery g)
    {
        static float[] R(UiElement e) { var r = e.ScreenRect; return [r.X, r.Y, r.Width, r.Height]; }
        var glyph = g.GlyphButton.Element;
        var layout = new Dictionary<string, object>
        {
            ["scale"] = g.Window.Canvas!.ScaleFactor,
            ["window"] = R(g.Window),
            ["tabOn"] = R(g.Tabs.GetChild(1)),
            ["tabOff"] = R(g.Tabs.GetChild(0)),
            ["glyphButton"] = R(glyph),
            ["glyphIcon"] = R(glyph.Find("glyph")!),
            ["glyphText"] = R(glyph.Find("text")!),
            ["glyphWords"] = glyph.Find("text")!.GetComponent<Text>()!.PreferredWidth,
            ["plainGlyph"] = R(g.PlainGlyph.Element),
            ["plainGlyphHasIcon"] = g.PlainGlyph.Element.Find("glyph") != null,
            ["name"] = R(g.Name.Element),
            ["message"] = R(g.Message.Element),
            ["slider"] = R(g.Slider.Element),
            ["handle"] = R(g.Slider.HandleRect!),
            ["sliderValue"] = g.Slider.Value,
            ["sliderText"] = g.SliderValue.Value,
            ["head"] = R(g.HeadLine),
            ["rows"] = g.Rows.Select(R).ToArray(),
            ["pane"] = R(g.Pane),
            ["escaped"] = R(g.Escaped),
        };
        return layout;
    }
}
