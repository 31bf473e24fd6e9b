using Orvantis.Engine.Gui;
using Orvantis.Engine.Media;

namespace Orvantis.Client;

// The support features' retained windows, and the tutorial's glow around what it points at.
public partial class Клиент
{
    /// <summary>Narrows and shifts a retained window so that it stays clear of the open training strip.</summary>
    public void KeepOffTrainingStrip(UiWindow window)
    {
        if (window.key == "training" || !WinOpen("training")) return;
        if (window.key == "overview" && Phone) return;
        if (window.root == null || !Engine.Ui.UiElement.Exists(window.root)) return;
        var root = window.root;
        float screenW = Host.Backend.ScreenWidth / UiDp();
        float strip = TrainingStripDp;
        var size = root.SizeDelta;
        float w = MathF.Min(size.X, MathF.Max(320, screenW - 54 - strip - 16));
        float x = MathF.Max(58, MathF.Min(root.AnchoredPosition.X, screenW - strip - w - 8));
        root.SizeDelta = size with { X = w };
        root.AnchoredPosition = root.AnchoredPosition with { X = x };
    }

    /// <summary>Keeps an immediate-mode window clear of the training strip while that strip is open.</summary>
    public void KeepOffTrainingStrip(ЕвОкно о)
    {
        if (!WinOpen("training")) return;
        float strip = TrainingStripDp * UiDp() / ГУИ;
        var r = о.р;
        float w = MathF.Min(r.Width, MathF.Max(320, ЭкранШ - 54 - strip - 16));
        float x = MathF.Max(58, MathF.Min(r.X, ЭкранШ - strip - w - 8));
        о.р = new Rect(x, r.Y, w, r.Height);
    }

    /// <summary>A pulsing gold frame two units wide around a rectangle, in the GUI's own units; the GUI colour is white after.</summary>
    public void TrainingGlow(Rect r)
    {
        if (!Перерисовка) return;
        float a = 0.45f + 0.35f * MathF.Sin(5 * (float)Host.Time.Time);
        Imgui.Color = new Color(1f, 0.84f, 0.31f, a);
        var white = Texture.White;
        Imgui.DrawTexture(new Rect(r.X - 2, r.Y - 2, r.Width + 4, 2), white);
        Imgui.DrawTexture(new Rect(r.X - 2, r.YMax, r.Width + 4, 2), white);
        Imgui.DrawTexture(new Rect(r.X - 2, r.Y, 2, r.Height), white);
        Imgui.DrawTexture(new Rect(r.XMax, r.Y, 2, r.Height), white);
        Imgui.Color = Color.White;
    }
}
