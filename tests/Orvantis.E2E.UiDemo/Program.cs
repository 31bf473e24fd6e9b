/*
 * Runs one of two demo screens in a real window and leaves a picture plus a JSON file of
 * measurements. Main wraps the window in an injecting backend, so scripted pointer and wheel
 * events can enter through the same object the host reads, then queues one asynchronous step and
 * hands control to the host loop. That step waits for frames to pass, captures, writes its files
 * and calls Quit last, so the loop has no reason to end before the output exists.
 */
using Orvantis.E2E.Shared;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Orvantis.Engine.App;
using Orvantis.Engine.Backend.Raylib;
using Orvantis.Engine.Input;
using Orvantis.Engine.Media;
using Orvantis.Engine.Ui;

namespace Orvantis.E2E.UiDemo;

/// <summary>
/// Opens a window, builds the demo canvas at desktop scale (or, with "-phone -phone_dpi=N", at
/// the phone scale N / 160), hovers one button, scrolls the list, focuses the e-mail field,
/// captures the frame to ui.png with the places of the parts in layout.json, and quits. With
/// "-extras" it shows the second screen instead and writes extras.png and extras.json.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        // The range drops the six characters of the prefix, so "--out=shots" gives "shots";
        // without the option, output lands in the current directory.
        string outDir = args.FirstOrDefault(a => a.StartsWith("--out=", StringComparison.Ordinal))?[6..] ?? ".";
        // Only the exact value "0" turns multisampling off; an unset variable or any other text
        // leaves 4 samples.
        int msaa = Environment.GetEnvironmentVariable("ORVANTIS_MSAA") == "0" ? 0 : 4;
        var window = new RaylibBackend(new WindowOptions(1280, 800, "ui demo", msaa, Resizable: false));
        var backend = new InjectingBackend(window);
        var host = new EngineHost(backend) { ClearColor = new Color(0.008f, 0.014f, 0.03f) };
        var ui = new UiSystem(host) { DefaultFont = UiFont.Load(Path.Combine(AppContext.BaseDirectory, "Resources/Fonts/DejaVuSans.ttf")) };
        float scale = Scale(args, backend.Dpi, backend.ScreenHeight);
        var canvas = ui.CreateCanvas("ui", 10, scale);
        // The extras canvas is built inside the lambda, when the step starts, while the demo
        // canvas below is built before its step is queued.
        if (args.Contains("-extras")) host.StartStep(() => Extras(host, new ExtrasCanvas(canvas), outDir), "extras");
        else
        {
            var demo = new DemoCanvas(canvas);
            host.StartStep(() => Run(host, ui, backend, demo, outDir), "demo");
        }
        host.Run();
        return 0;
    }

    /// <summary>A phone with a known density: density / 160; otherwise the screen height over 720, at least 1.</summary>
    private static float Scale(string[] args, float screenDpi, int height)
    {
        bool phone = args.Contains("-phone");
        string? opt = args.FirstOrDefault(a => a.StartsWith("-phone_dpi=", StringComparison.Ordinal))?[11..];
        // A missing or unparsable option falls back to the screen's own density. Invariant culture
        // keeps "." as the decimal separator on every machine.
        float dpi = opt != null && float.TryParse(opt, NumberStyles.Float, CultureInfo.InvariantCulture, out float d) ? d : screenDpi;
        // With "-phone", 320 gives 2; a density of zero or less drops to the height rule, where
        // 800 gives about 1.11. Without "-phone" the density is ignored.
        return phone && dpi > 0 ? dpi / 160 : MathF.Max(1, height / 720f);
    }

    private static async Task Extras(EngineHost host, ExtrasCanvas extras, string outDir)
    {
        for (int i = 0; i < 3; i++) await Step.NextFrame();
        await Step.EndOfFrame();
        Directory.CreateDirectory(outDir);
        ScreenCapture.Save(host.Backend, Path.Combine(outDir, "extras.png"));
        // Values are typed as object so that the font size, a single number, can join the
        // four-number rectangles.
        var parts = extras.Parts.ToDictionary(p => p.Key, p => (object)new[] { p.Value.ScreenRect.X, p.Value.ScreenRect.Y, p.Value.ScreenRect.Width, p.Value.ScreenRect.Height });
        parts["best fit size"] = extras.Parts["best fit"].GetComponent<Text>()!.DrawnFontSize;
        File.WriteAllText(Path.Combine(outDir, "extras.json"), JsonSerializer.Serialize(parts));
        host.Quit();
    }

    private static async Task Run(EngineHost host, UiSystem ui, InjectingBackend backend, DemoCanvas demo, string outDir)
    {
        await Step.NextFrame();
        await Step.NextFrame();
        var hover = demo.Hovered.ScreenRect;
        var scroll = demo.Scroll.ScreenRect;
        // The pointer goes to the list before the wheel turns, and a frame passes before it moves
        // on to the button, so the scroll is handled while the pointer is still over the list.
        backend.Inject(new InputEvent(InputEventKind.MouseMove, scroll.Center));
        backend.Inject(new InputEvent(InputEventKind.Wheel, scroll.Center, Delta: new Vector2(0, -3)));
        await Step.NextFrame();
        backend.Inject(new InputEvent(InputEventKind.MouseMove, new Vector2(hover.X + 4, hover.Center.Y)));
        demo.EmailField.ActivateInputField();
        demo.EmailField.CaretPosition = demo.EmailField.Text.Length;
        // Past the tint's fade.
        for (int i = 0; i < 20; i++) await Step.NextFrame();
        await Step.RealSeconds(0.15);
        await Step.NextFrame();
        await Step.EndOfFrame();
        Directory.CreateDirectory(outDir);
        ScreenCapture.Save(host.Backend, Path.Combine(outDir, "ui.png"));
        static float[] R(Rect r) => [r.X, r.Y, r.Width, r.Height];
        // Read after the capture with no frame awaited between, so the numbers describe the
        // picture just saved.
        var layout = new Dictionary<string, object>
        {
            ["scale"] = demo.Hovered.Canvas!.ScaleFactor,
            ["screen"] = new[] { host.Backend.ScreenWidth, host.Backend.ScreenHeight },
            ["hovered"] = R(demo.Hovered.ScreenRect),
            ["plain"] = R(demo.Plain.ScreenRect),
            ["email"] = R(demo.Email.ScreenRect),
            ["password"] = R(demo.Password.ScreenRect),
            ["fill"] = R(demo.SliderFill.ScreenRect),
            ["handle"] = R(demo.SliderHandle.ScreenRect),
            ["slider"] = R(demo.Slider.ScreenRect),
            ["scroll"] = R(demo.Scroll.ScreenRect),
            ["scrolled"] = demo.ScrollContent.AnchoredPosition.Y,
            ["hoverState"] = demo.Hovered.GetComponent<Button>()!.CurrentState.ToString(),
            ["focused"] = demo.EmailField.IsFocused,
        };
        File.WriteAllText(Path.Combine(outDir, "layout.json"), JsonSerializer.Serialize(layout));
        host.Quit();
    }
}
