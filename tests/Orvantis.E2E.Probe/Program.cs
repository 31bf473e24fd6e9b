/*
 * Puts one text line and one disc on screen through the raylib backend and saves the frame beside
 * the numbers it was drawn from. Main blocks in Run until the scene asks the host to quit. Awake
 * builds the font and sprite before it starts Capture, OnGui draws them on each repaint, and
 * Capture waits, saves both outputs and quits. Drawing and reporting read the same fields.
 */
using System.Numerics;
using System.Text.Json;
using Orvantis.Engine.App;
using Orvantis.Engine.Backend.Raylib;
using Orvantis.Engine.Media;

namespace Orvantis.E2E.Probe;

/// <summary>
/// A tiny program on the real window backend: draws a line of text and a sprite, captures the
/// frame to a PNG and writes where the layout put them, so a test can compare the two.
/// </summary>
public static class Program
{
    public const string Line = "Пристыковаться к станции — 12,5 км";

    public static int Main(string[] args)
    {
        string outDir = args.FirstOrDefault(a => a.StartsWith("--out=", StringComparison.Ordinal))?[6..] ?? ".";
        // Only the exact value "0" turns multisampling off; an unset variable or another value
        // asks for 4 samples.
        int msaa = Environment.GetEnvironmentVariable("ORVANTIS_MSAA") == "0" ? 0 : 4;
        var backend = new RaylibBackend(new WindowOptions(800, 600, "probe", msaa));
        var host = new EngineHost(backend) { ClearColor = new Color(0.008f, 0.014f, 0.03f) };
        host.Add(new Scene(outDir));
        host.Run();
        return 0;
    }

    private sealed class Scene(string outDir) : Behaviour
    {
        private FontFace _font = null!;
        private Texture _sprite = null!;
        private readonly Vector2 _textAt = new(40, 60);
        private readonly Rect _spriteAt = new(500, 300, 128, 128);
        private const float Size = 28;

        public override void Awake()
        {
            _font = new FontFace(File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Resources/Fonts/DejaVuSans.ttf")), name: "DejaVuSans");
            // The sprite goes through the PNG codec both ways, as downloaded art does.
            var disc = new ImageRgba(64, 64);
            for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
            {
                // Measured from pixel centres, so the disc is symmetric. On row 31, x = 3 lies
                // about 28.5 from the centre and is transparent, while x = 4 lies about 27.5 away
                // and is opaque.
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(32, 32));
                int i = (y * 64 + x) * 4;
                disc.Pixels[i] = 230; disc.Pixels[i + 1] = 40; disc.Pixels[i + 2] = 30;
                disc.Pixels[i + 3] = (byte)(d < 28 ? 255 : 0);
            }
            _sprite = ImageCodec.Decode(ImageCodec.EncodePng(disc)).ToTexture("disc");
            Host.StartStep(Capture, "capture");
        }

        public override void OnGui()
        {
            // Other GUI events reach this method too; only a repaint may draw.
            if (Orvantis.Engine.Gui.GuiEvent.Current!.Type != Orvantis.Engine.Gui.GuiEventType.Repaint) return;
            Host.Backend.Draw.Text(_font, Line, _textAt, Size, Color.White);
            Host.Backend.Draw.Texture(_sprite, _spriteAt, Color.White);
        }

        private async Task Capture()
        {
            // Lets OnGui paint a few frames first, then waits for the end of one so the capture
            // holds a finished picture.
            for (int i = 0; i < 3; i++) await Step.NextFrame();
            await Step.EndOfFrame();
            Directory.CreateDirectory(outDir);
            ScreenCapture.Save(Host.Backend, Path.Combine(outDir, "probe.png"));
            // Must use the same font, text and size as OnGui, or the reported width and height
            // stop matching the picture.
            var m = _font.Measure(Line, Size);
            var layout = new
            {
                text = new[] { _textAt.X, _textAt.Y, m.X, m.Y },
                sprite = new[] { _spriteAt.X, _spriteAt.Y, _spriteAt.Width, _spriteAt.Height },
                screen = new[] { Host.Backend.ScreenWidth, Host.Backend.ScreenHeight },
            };
            File.WriteAllText(Path.Combine(outDir, "layout.json"), JsonSerializer.Serialize(layout));
            Host.Quit();
        }
    }
}
