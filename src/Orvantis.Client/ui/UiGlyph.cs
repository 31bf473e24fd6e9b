using System.Numerics;
using Orvantis.Engine.Media;
using Orvantis.Engine.Ui;

namespace Orvantis.Client;

/// <summary>
/// A drawn icon that keeps 4 units left of a button's centred text, in the text's colour and 1.1
/// times its size, however the text changes.
/// </summary>
public sealed class UiGlyph : UiComponent
{
    public const float GAP = 4;

    public Text? words;
    public RawImage? pic;

    public void Set(Text text, Texture drawn)
    {
        words = text;
        var e = new UiElement("glyph", Element)
        {
            AnchorMin = new Vector2(0.5f, 0.5f),
            AnchorMax = new Vector2(0.5f, 0.5f),
            Pivot = new Vector2(1, 0.5f),
        };
        pic = e.AddComponent<RawImage>();
        pic.Texture = drawn;
        pic.RaycastTarget = false;
        Place();
    }

    public override void LateLayout() => Place();

    private void Place()
    {
        if (words is not { IsDestroyed: false } w || pic is not { IsDestroyed: false } p) return;
        p.Color = w.Color;
        float side = 1.1f * w.FontSize;
        var e = p.Element;
        e.SizeDelta = new Vector2(side, side);
        float shown = MathF.Min(w.PreferredWidth, w.Element.Rect.Width);
        e.AnchoredPosition = new Vector2(-0.5f * shown - GAP, 0);
    }
}

/// <summary>The tutorial's pulsing gold outline around what the guide points at.</summary>
public sealed class UiGuideGlow : UiComponent
{
    public Func<bool>? lit;
    public Outline? frame;

    public override void Update()
    {
        bool on = lit?.Invoke() ?? false;
        if (frame == null || frame.IsDestroyed)
        {
            if (!on) return;
            frame = Element.AddComponent<Outline>();
            frame.EffectDistance = new Vector2(3, -3);
        }
        frame.Enabled = on;
        if (!on) return;
        float t = (float)(Ui?.Host.Time.Time ?? 0);
        frame.EffectColor = new Color(1, 0.84f, 0.31f, 0.45f + 0.35f * MathF.Sin(5 * t));
    }
}
