using System.Numerics;
using Orvantis.Engine.App;
using Orvantis.Engine.Json;
using Orvantis.Engine.Media;
using Orvantis.Engine.Ui;

namespace Orvantis.Client;

// Screenshots for a report: taken without the window in them, scaled, sent as JPEG data
// addresses, and shown as thumbnails that "×" removes.
public partial class Клиент
{
    public const int BUG_FRAME_WIDTH = 1600;
    public const int BUG_FRAME_QUALITY = 72;
    public const string BUG_FRAME_HEAD = "data:image/jpeg;base64,";

    /// <summary>The screenshots as data addresses, in step with <see cref="bugFrameThumbs"/>.</summary>
    public readonly List<string> bugFrames = [];

    /// <summary>The same screenshots as textures; owned here, destroyed when removed.</summary>
    public readonly List<Texture> bugFrameThumbs = [];

    public UiElement? bugFramesBox;

    /// <summary>The size a screenshot is sent at: no wider than the limit, halves rounded to even.</summary>
    public static (int Width, int Height) BugFrameSize(int width, int height)
    {
        float s = MathF.Min(1f, (float)BUG_FRAME_WIDTH / width);
        return ((int)MathF.Round(s * width, MidpointRounding.ToEven), (int)MathF.Round(s * height, MidpointRounding.ToEven));
    }

    public void BugFramesDraw()
    {
        if (!UiElement.Exists(bugFramesBox)) return;
        var box = bugFramesBox!;
        UiClear(box);
        if (bugFrames.Count == 0)
        {
            UiLabel(box, "кадров нет — снимите кадр игры", true, Phone ? 13 : 11);
            return;
        }
        for (int i = 0; i < bugFrameThumbs.Count; i++)
        {
            var t = bugFrameThumbs[i];
            var frame = UiPicture(box, t, Color.White, 64);
            var le = frame.Element.GetComponent<LayoutElement>()!;
            le.PreferredWidth = le.MinWidth = 64f * t.Width / t.Height;
            float side = Phone ? 36 : 22;
            var x = UiButtonRaw(frame.Element, "×", () => BugFrameDrop(t)).Element;
            x.AnchorMin = x.AnchorMax = x.Pivot = new Vector2(1, 1);
            x.SizeDelta = new Vector2(side, side);
            x.AnchoredPosition = new Vector2(-2, -2);
        }
    }

    private void BugFrameDrop(Texture t)
    {
        int i = bugFrameThumbs.IndexOf(t);
        if (i < 0) return;
        bugFrames.RemoveAt(i);
        bugFrameThumbs.RemoveAt(i);
        t.Destroy();
        BugFramesDraw();
    }

    /// <summary>
    /// Takes the game's picture with "testing" out of it. Whatever happens after the window was
    /// hidden, it comes back; a capture that fails adds nothing and says so.
    /// </summary>
    public async Task BugFrameTake()
    {
        int limit = JsonRead.Int(срез?["rules"]?["bug_frames"], 0);
        if (bugFrames.Count >= limit)
        {
            UiRefused("больше " + limit + " кадров на находку не берём");
            return;
        }
        bool shown = WinOpen("testing");
        UiShow("testing", false);
        ImageRgba? scaled = null;
        string? jpeg = null;
        try
        {
            // A frame the battery saver does not draw has no picture to read.
            do await Step.EndOfFrame();
            while (!Host.WillRenderThisFrame);
            var screen = Host.Backend.ReadScreen();
            var (w, h) = BugFrameSize(screen.Width, screen.Height);
            scaled = w == screen.Width && h == screen.Height ? screen : screen.Downscaled(w, h);
            jpeg = BUG_FRAME_HEAD + Convert.ToBase64String(ImageCodec.EncodeJpeg(scaled, BUG_FRAME_QUALITY));
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            Log.Warn("кадр игры не снят: " + e.Message);
        }
        finally
        {
            if (shown) UiShow("testing", true);
        }
        if (jpeg == null || scaled == null)
        {
            UiRefused("кадр не снят");
            return;
        }
        bugFrames.Add(jpeg);
        bugFrameThumbs.Add(scaled.ToTexture("кадр находки"));
        BugFramesDraw();
    }
}
