using System.Numerics;
using Orvantis.Engine.Ui;

namespace Orvantis.Client;

// The text input and the slider, both 48 units high for a finger.
public partial class Клиент
{
    public const float UI_FIELD_INSET_X = 8;
    public const float UI_FIELD_INSET_Y = 6;

    /// <summary>
    /// A text input with a dim italic hint while empty; with lines, Enter adds a line and the text
    /// wraps from the top left. Every change calls changed with the new text. The content type
    /// filters what may be typed; only a standard text takes lines.
    /// </summary>
    public InputField UiInput(UiElement parent, string? value, Action<string>? changed, float width = 0, string? hint = null, bool lines = false, ContentType type = ContentType.Standard)
    {
        var e = new UiElement("input", parent);
        e.AddComponent<Image>().Color = UI_INPUT_BACK;
        var field = e.AddComponent<InputField>();
        field.ContentType = type;
        if (type != ContentType.Standard) lines = false;

        var text = UiText(e, "", 14, FontStyle.Normal, UI_TEXT);
        text.SupportRichText = false;
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        text.Alignment = TextAnchor.MiddleLeft;
        var placeholder = UiText(e, hint ?? "", 14, FontStyle.Italic, UI_TEXT_DIM);
        placeholder.Alignment = TextAnchor.MiddleLeft;
        float insetY = 0;
        if (lines)
        {
            field.LineType = LineType.MultiLineNewline;
            text.HorizontalOverflow = HorizontalWrapMode.Wrap;
            placeholder.HorizontalOverflow = HorizontalWrapMode.Wrap;
            text.Alignment = placeholder.Alignment = TextAnchor.UpperLeft;
            insetY = UI_FIELD_INSET_Y;
        }
        text.Element.Stretch(UI_FIELD_INSET_X, UI_FIELD_INSET_X, insetY, insetY);
        placeholder.Element.Stretch(UI_FIELD_INSET_X, UI_FIELD_INSET_X, insetY, insetY);
        field.TextComponent = text;
        field.Placeholder = placeholder;
        field.SetTextWithoutNotify(value ?? "");
        if (changed != null) field.OnValueChanged.AddListener(changed);

        var le = e.AddComponent<LayoutElement>();
        le.PreferredHeight = le.MinHeight = UI_TOUCH;
        if (width > 0) le.PreferredWidth = le.MinWidth = width;
        else le.FlexibleWidth = 1;
        return field;
    }

    /// <summary>
    /// A left-to-right slider from min to max (max raised to min when smaller). With step above 0
    /// every value snaps to the nearest multiple (halves to even) before changed hears of it; done
    /// gets the value when the pointer is let go.
    /// </summary>
    public Slider UiSlider(UiElement parent, float min, float max, float value, Action<float>? changed, float step = 0, Action<float>? done = null)
    {
        var e = new UiElement("slider", parent);
        var le = e.AddComponent<LayoutElement>();
        le.PreferredHeight = le.MinHeight = UI_TOUCH;
        le.FlexibleWidth = 1;
        le.MinWidth = 120;
        // The whole 48-unit band takes the finger, not only the thin track and the handle.
        e.AddComponent<Image>().Color = Engine.Media.Color.Clear;

        Band(new UiElement("track", e)).AddComponent<Image>().Color = UI_BUTTON;
        var fillArea = Band(new UiElement("fill area", e));
        var fill = new UiElement("fill", fillArea);
        fill.Stretch();
        fill.AddComponent<Image>().Color = UI_BUTTON_ON;
        var handleArea = new UiElement("handle area", e);
        handleArea.Stretch();
        var handle = new UiElement("handle", handleArea)
        {
            AnchorMin = new Vector2(0, 0),
            AnchorMax = new Vector2(0, 1),
            SizeDelta = new Vector2(Phone ? 22 : 14, 0),
        };
        var handleImage = handle.AddComponent<Image>();
        handleImage.Color = UI_TEXT;

        var s = e.AddComponent<Slider>();
        s.TargetGraphic = handleImage;
        s.FillRect = fill;
        s.HandleRect = handle;
        s.MinValue = min;
        s.MaxValue = MathF.Max(min, max);
        s.SetValueWithoutNotify(value);
        s.OnValueChanged.AddListener(v =>
        {
            if (step > 0)
            {
                float snapped = MathF.Round(v / step, MidpointRounding.ToEven) * step;
                if (MathF.Abs(v - snapped) >= MathF.Max(1e-6f * MathF.Max(MathF.Abs(v), MathF.Abs(snapped)), float.Epsilon * 8))
                {
                    s.SetValueWithoutNotify(snapped);
                    // What the slider shows: a snap past an end stays at that end.
                    v = s.Value;
                }
            }
            changed?.Invoke(v);
        });
        if (done != null) s.OnPointerReleased.AddListener(done);
        return s;
    }

    /// <summary>A band 6 units high across the vertical middle of its parent.</summary>
    private static UiElement Band(UiElement e)
    {
        e.AnchorMin = new Vector2(0, 0.5f);
        e.AnchorMax = new Vector2(1, 0.5f);
        e.SizeDelta = new Vector2(0, 6);
        e.AnchoredPosition = Vector2.Zero;
        return e;
    }
}
