using System.Numerics;
using System.Text.Json.Nodes;
using Orvantis.Engine.Input;

namespace Orvantis.Client;

// The pieces that belong to the frame itself: the frame-rate label, zoom by wheel and pinch,
// the restart banner's text and the "pointer over the interface" test.
public partial class Клиент
{
    public const float FPS_WINDOW_S = 0.5f;

    public int fpsFrames;
    public float fpsFrom;
    public string fpsText = "";
    public string? restartWords;

    public void CountFps()
    {
        if (Host.WillRenderThisFrame) fpsFrames++;
        float now = (float)Host.Time.UnscaledTime;
        if (now - fpsFrom < FPS_WINDOW_S) return;
        fpsText = string.Format(INV, "{0:0} к/с", fpsFrames / (now - fpsFrom));
        fpsFrames = 0;
        fpsFrom = now;
    }

    private void ЗумКолесом()
    {
        float dy = Host.Input.WheelDelta;
        if (Math.Abs(dy) <= 0.01f || НадГУИ()) return;
        зум = Math.Clamp(зум * ЗумЗаКолесо(dy), ЗУМ_МИН, ЗУМ_МАКС);
        TrainingTick("осмотр");
    }

    /// <summary>
    /// The zoom factor for a wheel turn of dy notches: each whole notch scales by 1 − 0.1 (or 1 + 0.1
    /// back), the part of a notch left by 1 − 0.1 × that part. A slow frame gathers several notches;
    /// taken as one they would zoom less out, and past ten in, to the closest zoom at once.
    /// </summary>
    public static float ЗумЗаКолесо(float dy)
    {
        float whole = MathF.Truncate(dy);
        return MathF.Pow(1 - 0.1f * MathF.Sign(dy), MathF.Abs(whole)) * (1 - 0.1f * (dy - whole));
    }

    private void ЗумЩипком()
    {
        var touches = Host.Input.Touches;
        if (touches.Count != 2) return;
        Vector2 a = touches[0].Position, b = touches[1].Position;
        float cur = Vector2.Distance(a, b);
        if (cur <= 1) return;
        float prev = Vector2.Distance(a - touches[0].Delta, b - touches[1].Delta);
        if (prev <= 1) return;
        зум = Math.Clamp(зум * prev / cur, ЗУМ_МИН, ЗУМ_МАКС);
        TrainingTick("осмотр");
    }

    /// <summary>The pointer is over the interface: menus, the map or any window.</summary>
    public bool НадГУИ() => эскОткрыт || картаОткрыта || UiUnderPointer() || ImguiUnderPointer();

    /// <summary>The restart banner's text, or null when none shows; "{left}" becomes m:ss.</summary>
    public string? RestartBannerText()
    {
        if (срез == null) return null;
        if (срез["rules"] is JsonObject rules && rules["restart_banner"] is JsonValue words
            && words.GetValueKind() == System.Text.Json.JsonValueKind.String)
            restartWords = words.GetValue<string>();
        if (срез["pilot"] is not JsonObject pilot) return null;
        var left = pilot["restart_s"];
        if (left == null || string.IsNullOrEmpty(restartWords)) return null;
        double secs = Math.Max(0, Math.Round(Dbl(left, 0), MidpointRounding.ToEven));
        long s = (long)secs;
        return restartWords.Replace("{left}", string.Format(INV, "{0}:{1:00}", s / 60, s % 60));
    }

}
