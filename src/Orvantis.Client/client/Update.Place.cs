using System.Numerics;
using Orvantis.Engine.Gui;
using Orvantis.Engine.Media;
using Orvantis.Engine.Ui;

namespace Orvantis.Client;

// Where the update button goes. Its own line of the top strip is shared with the centred restart
// banner and, just below, the centred message line, and while signed out the sign-in window stands
// in the middle of the screen: the button keeps clear of all of them at every screen size and scale.
public partial class Клиент
{
    public const float UPDATE_W = 200, UPDATE_H = 30, UPDATE_TOP = 46;

    /// <summary>What the button keeps between itself, the screen's edges and what it must not cover.</summary>
    public const float UPDATE_GAP = 8;

    /// <summary>Half the width of the widest centred element on that line, the message line.</summary>
    private const float UPDATE_CENTRED_HALF = 260;

    private static readonly Vector3[] updateSignInCorners = new Vector3[4];

    /// <summary>
    /// The button's rectangle in GUI units: at the right edge of the strip's lower line, or below the
    /// message line where the screen is too narrow for both; while signed out, the first place of
    /// that spot, above, right of, below or left of the sign-in window that lies clear of it.
    /// </summary>
    public Rect UpdateButtonPlace()
    {
        float W = ЭкранШ, H = ЭкранВ;
        var spot = new Rect(W - UPDATE_W - UPDATE_GAP, UPDATE_TOP, UPDATE_W, UPDATE_H);
        if (!подключён && UpdateSignInRect() is { } s) return UpdateBesideSignIn(spot, s, W, H);
        if (spot.X < W * 0.5f + UPDATE_CENTRED_HALF + UPDATE_GAP)
            spot = spot with { Y = MESSAGE_LINE_TOP + MESSAGE_LINE_HIGH + UPDATE_GAP };
        return spot;
    }

    private Rect UpdateBesideSignIn(Rect spot, Rect s, float W, float H)
    {
        float g = UPDATE_GAP, w = UPDATE_W, h = UPDATE_H;
        // Beside the window the button may narrow down to its words.
        string? text = UpdateButtonText();
        float least = text != null && GuiContext.Current != null && стКнопка != null
            ? MathF.Min(w, стКнопка.CalcSize(text).X + 2 * g)
            : w;
        float rightRoom = MathF.Min(w, W - g - (s.XMax + g)), leftRoom = MathF.Min(w, s.X - 2 * g);
        float alignedX = Math.Clamp(s.XMax - w, g, MathF.Max(g, W - g - w));
        Span<Rect> places =
        [
            spot,
            new Rect(alignedX, s.Y - g - h, w, h),
            new Rect(s.XMax + g, MathF.Max(s.Y, g), rightRoom, h),
            new Rect(alignedX, s.YMax + g, w, h),
            new Rect(s.X - g - leftRoom, MathF.Max(s.Y, g), leftRoom, h),
        ];
        var keepOff = new Rect(s.X - g, s.Y - g, s.Width + 2 * g, s.Height + 2 * g);
        foreach (var p in places)
        {
            bool fits = p.Width >= least && p.X >= 0 && p.Y >= 0 && p.XMax <= W && p.YMax <= H;
            if (fits && !p.Overlaps(keepOff)) return p;
        }
        // A screen with no free room anywhere: the bottom corner, over the window's foot rather than its title.
        return new Rect(W - g - w, H - g - h, w, h);
    }

    /// <summary>The sign-in window in GUI units while it is (or is about to be) shown; null when there is none.</summary>
    private Rect? UpdateSignInRect()
    {
        if (signIn?.root is not { } root || !UiElement.Exists(root)) return null;
        root.GetWorldCorners(updateSignInCorners);
        float gui = ГУИ, screenH = Host.Backend.ScreenHeight;
        float left = updateSignInCorners[0].X / gui, right = updateSignInCorners[2].X / gui;
        float top = (screenH - updateSignInCorners[1].Y) / gui, bottom = (screenH - updateSignInCorners[0].Y) / gui;
        return Rect.FromMinMax(left, top, right, bottom);
    }
}
