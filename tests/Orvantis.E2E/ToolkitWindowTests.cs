using System.Text.Json.Nodes;
using Orvantis.Engine.Media;
using Orvantis.Engine.Storage;
using Xunit;
using static Orvantis.E2E.RealInput;
using static Orvantis.E2E.WindowTestKit;

namespace Orvantis.E2E;

/// <summary>
/// The retained toolkit in the real client's window under real input: a notice and its button, a
/// tooltip on hover, a pop-up from a right click, a number prompt from one of its items, and the
/// answer on the message line.
/// </summary>
public class ToolkitWindowTests
{
    private const int W = 1280, H = 800;
    private const float Dp = H / 720f;

    private static readonly Color ButtonOn = Color.FromBytes(41, 77, 117, 255);
    private static readonly Color Panel = Color.FromBytes(10, 18, 32, 255);

    [Fact]
    public async Task ANoticeATooltipAPopupAndANumberPromptShowAndAnswerRealInput()
    {
        await using var s = await ClientSession.StartAsync();
        string shots = Path.Combine(s.DataFolder, "shots");
        string placesFile = Path.Combine(s.DataFolder, "controls.json");
        // The demo's window stands where the overview opens by default.
        var prefs = new PreferenceStore(Path.Combine(s.DataFolder, "prefs.json"));
        prefs.SetInt("ui_overview_open", 0);
        prefs.Flush();
        using var client = ChildProcess.Start(ChildProcess.Program("tests/Orvantis.E2E.Toolkit", "Orvantis.E2E.Toolkit"),
            s.Args("-out=" + placesFile), s.Env);
        await Until(() => File.Exists(placesFile), 60, client);
        var places = JsonNode.Parse(File.ReadAllText(placesFile))!;
        Rect R(string name)
        {
            var a = places[name]!.AsArray().Select(v => v!.GetValue<float>()).ToArray();
            return new Rect(a[0], a[1], a[2], a[3]);
        }
        var button = R("button");
        var row = R("row");

        // The notice: centred under the top, 620 units wide, its gold outline and its texts.
        var notice = new Rect(W / 2f - 310 * Dp, 58 * Dp, 620 * Dp, 180 * Dp);
        var first = await ShotWhen(shots, "набор-1-весть", img =>
        {
            Assert.True(Gold(img, notice.X - 2, notice.Y - 2, notice.Width + 4, 4) > 300, "the notice's gold top edge");
            Assert.True(Bright(img, notice.X + 10, notice.Y + 30 * Dp, 300, 50) > 150, "the notice's bold first line");
            Centre(img, notice, ButtonOn);
        }, client);
        var ok = Centre(first, notice, ButtonOn);
        Assert.True(ok.X < W / 2f + 310 * Dp - 150 * Dp, "\"понятно\" is the first of the two buttons at the right");
        await Click(ok.X, ok.Y);
        var dropped = await ShotWhen(shots, "набор-2-весть-убрана", img =>
            Assert.True(Gold(img, notice.X - 2, notice.Y - 2, notice.Width + 4, 4) < 20, "the notice went with its button"), client);

        // The tooltip: above the button, left-aligned with it.
        var above = new Rect(button.X, button.Y - 8 * Dp - 72, 200, 70);
        int quiet = Bright(dropped, above.X, above.Y, above.Width, above.Height);
        await Move(button.XMax - 40, button.Center.Y);
        await ShotWhen(shots, "набор-3-подсказка", tip =>
        {
            Assert.True(Bright(tip, above.X, above.Y, above.Width, above.Height) > quiet + 100, $"the tooltip's head and text above the button ({quiet} → {Bright(tip, above.X, above.Y, above.Width, above.Height)})");
            Assert.True(Bright(tip, button.X - 40, above.Y, 36, above.Height) <= Bright(dropped, button.X - 40, above.Y, 36, above.Height) + 5,
                "nothing left of the button's edge");
        }, client);

        // A right click on the row: a pop-up hanging down and to the left of the pointer (upper right quarter).
        var at = new System.Numerics.Vector2(row.X + 60, row.Center.Y);
        await Click(at.X, at.Y, 3);
        var panel = new Rect(at.X - 260 * Dp, at.Y, 260 * Dp, 160 * Dp);
        var menu = await ShotWhen(shots, "набор-4-меню", img =>
        {
            Assert.True(Share(img, panel.X + 2, panel.Y + 4, 6, panel.Height - 10, Panel) > 0.9, "the pop-up's panel below-left of the pointer");
            Assert.True(Share(img, panel.X - 30, panel.Y + 4, 20, panel.Height - 10, Panel) < 0.2, "the panel is no wider than 260 units");
            Assert.True(Share(img, panel.X + 20, panel.Y - 24, 200, 20, Panel) < 0.2, "and hangs from the pointer's height");
            var found = Bands(img, (int)(panel.X + 12 * Dp), (int)panel.Y, (int)panel.YMax);
            Assert.True(found.Count == 2, $"two buttons in the pop-up, found {found.Count}");
        }, client);
        var bands = Bands(menu, (int)(panel.X + 12 * Dp), (int)panel.Y, (int)panel.YMax);

        // "продать…" asks for a number: letters are refused, the digits typed replace the ten offered.
        await Click(panel.Center.X, bands[1]);
        var box = new Rect(W / 2f - 210 * Dp, H / 2f - H / 6f - 70 * Dp, 420 * Dp, 140 * Dp);
        void Dimmed(ImageRgba img) =>
            Assert.True(Share(img, 10, 300, 200, 200, Color.FromBytes(0, 0, 0, 255), 6) > 0.5, "the screen is dimmed behind the prompt");
        // Typed only once the prompt is up and has the keyboard.
        await ShotWhen(shots, "набор-5-вопрос", img =>
        {
            Dimmed(img);
            Centre(img, box, ButtonOn);
        }, client);
        await Type("2x5");
        var prompt = await ShotWhen(shots, "набор-5-вопрос-число", img =>
        {
            Dimmed(img);
            Assert.True(Bright(img, box.X + 10, box.Y, 300, box.Height) > 150, "the prompt's title and the typed number");
        }, client);
        var okPrompt = Centre(prompt, box, ButtonOn);
        await Click(okPrompt.X, okPrompt.Y);
        await ShotWhen(shots, "набор-6-ответ", img =>
        {
            Assert.True(Bright(img, W / 2f - 260, 62, 520, 32) > 60, "\"продано: 25\" on the message line");
            Assert.True(Share(img, box.X + 20, box.Y + 20, 100, 60, Panel) < 0.3, "the prompt closed");
        }, client);
    }

    private static int Gold(ImageRgba img, float x, float y, float w, float h) =>
        Count(img, x, y, w, h, c => c.R8 > 180 && c.G8 > 140 && c.B8 < 120);

    /// <summary>The centre of the pixels of a colour within a rectangle.</summary>
    private static System.Numerics.Vector2 Centre(ImageRgba img, Rect r, Color colour)
    {
        double sx = 0, sy = 0;
        int n = 0;
        for (int y = (int)r.Y; y < (int)r.YMax; y++)
        for (int x = (int)r.X; x < (int)r.XMax; x++)
        {
            var c = img.GetPixel(x, y);
            if (Math.Abs(c.R8 - colour.R8) > 6 || Math.Abs(c.G8 - colour.G8) > 6 || Math.Abs(c.B8 - colour.B8) > 6) continue;
            sx += x;
            sy += y;
            n++;
        }
        Assert.True(n > 200, $"no {colour} in {r}");
        return new((float)(sx / n), (float)(sy / n));
    }

    /// <summary>The y centres of button faces (plain or under the pointer) down a column.</summary>
    private static List<int> Bands(ImageRgba img, int x, int top, int bottom)
    {
        var rows = new List<int>();
        int start = -1;
        for (int y = top; y < Math.Min(bottom, img.Height); y++)
        {
            var c = img.GetPixel(x, y);
            bool face = c.B8 >= 55 && c.R8 < 50;
            if (face && start < 0) start = y;
            if (!face && start >= 0)
            {
                if (y - start > 30) rows.Add((start + y) / 2);
                start = -1;
            }
        }
        return rows;
    }
}
