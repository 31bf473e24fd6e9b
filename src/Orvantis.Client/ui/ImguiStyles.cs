using Orvantis.Engine.Gui;
using Orvantis.Engine.Media;

namespace Orvantis.Client;

// The immediate-mode styles: copies of the engine skin's styles with the client's sizes, colours
// and flat translucent backgrounds. Made on the first GUI pass and kept.
public partial class Клиент
{
    public bool стилиЕсть;
    public Texture? тексТёмный, тексВыбор, тексБелый;

    public GuiStyle стОкно = GuiStyle.None, стСтрока = GuiStyle.None, стСтрокаВыбор = GuiStyle.None, стЗаголовок = GuiStyle.None,
        стМелкий = GuiStyle.None, стКнопка = GuiStyle.None;

    public GuiStyle? стГалка, стШапка, стПлашка, стСлот, стСлотВкл;

    /// <summary>The shared styles, made once; called at the start of every GUI pass.</summary>
    public void Стили()
    {
        if (стилиЕсть || GuiContext.Current == null) return;
        var skin = Imgui.Skin;
        тексТёмный = Однотон(new Color(0.03f, 0.06f, 0.1f, 0.86f));
        тексВыбор = Однотон(new Color(0.12f, 0.22f, 0.34f, 0.95f));
        тексБелый = Texture.White;

        // A flat 2 × 2 background has no frame to keep: no nine-slice border.
        стОкно = new GuiStyle(skin.Box) { Border = new GuiOffsets() };
        стОкно.Normal.Background = тексТёмный;
        стЗаголовок = new GuiStyle(skin.Label) { FontSize = 14, FontStyle = GuiFontStyle.Bold };
        ТекстВсех(стЗаголовок, new Color(0.75f, 0.85f, 0.97f, 1));
        стСтрока = new GuiStyle(skin.Label) { FontSize = 13 };
        ТекстВсех(стСтрока, new Color(0.78f, 0.84f, 0.92f, 1));
        стСтрокаВыбор = new GuiStyle(стСтрока) { Border = new GuiOffsets() };
        стСтрокаВыбор.Normal.Background = тексВыбор;
        ТекстВсех(стСтрокаВыбор, Color.White);
        стМелкий = new GuiStyle(skin.Label) { FontSize = 12 };
        ТекстВсех(стМелкий, new Color(0.55f, 0.63f, 0.74f, 1));
        стКнопка = new GuiStyle(skin.Button) { FontSize = 13 };
        стилиЕсть = true;
    }

    /// <summary>The window styles, made once; called at the start of drawing the windows.</summary>
    public void СтилиОкон()
    {
        if (стШапка != null || GuiContext.Current == null) return;
        var skin = Imgui.Skin;
        стШапка = new GuiStyle(skin.Label) { FontSize = 13, FontStyle = GuiFontStyle.Bold };
        ТекстВсех(стШапка, Color.White);
        стПлашка = new GuiStyle(skin.Button) { FontSize = 12 };
        стСлот = new GuiStyle(skin.Button) { FontSize = 15, Alignment = GuiAnchor.MiddleCenter };
        стСлотВкл = new GuiStyle(стСлот);
        стСлотВкл.Normal.TextColor = new Color(0.65f, 1, 0.75f, 1);
    }

    /// <summary>The check-box style of window bodies, made on first use.</summary>
    public GuiStyle Галка()
    {
        if (стГалка != null) return стГалка;
        var g = new GuiStyle(Imgui.Skin.Toggle) { FontSize = 12 };
        g.Normal.TextColor = new Color(0.78f, 0.84f, 0.92f, 1);
        g.OnNormal.TextColor = new Color(0.62f, 0.95f, 1, 1);
        g.Hover.TextColor = Color.White;
        g.OnHover.TextColor = Color.White;
        return стГалка = g;
    }

    /// <summary>The default label, button and text-field text size of the client's GUI.</summary>
    private static void РазмерПоУмолчанию(int size)
    {
        var skin = Imgui.Skin;
        skin.Label.FontSize = size;
        skin.Button.FontSize = size;
        skin.TextField.FontSize = size;
    }

    // Labels never change state, but a label style lent to a button (menu rows) must not change colour under the pointer.
    private static void ТекстВсех(GuiStyle s, Color c)
    {
        foreach (var state in new[] { s.Normal, s.Hover, s.Active, s.Focused, s.OnNormal, s.OnHover, s.OnActive, s.OnFocused })
            state.TextColor = c;
    }
}
