using Orvantis.Engine.Gui;
using Orvantis.Engine.Media;

namespace Orvantis.Client;

// Small pieces the immediate-mode GUI reads or offers that belong elsewhere.
public partial class Клиент
{
    /// <summary>A label in a style (thin helper over the GUI's label).</summary>
    public void ГуиМетка(Rect r, string text, GuiStyle style)
    {
        if (GuiContext.Current == null || string.IsNullOrEmpty(text)) return;
        Imgui.Label(r, text, style);
    }

    /// <summary>A flat box of one colour with centred text.</summary>
    public void ГуиКоробка(Rect r, string text, Color back, Color fore, float size, bool bold)
    {
        if (GuiContext.Current == null) return;
        var colour = Imgui.Color;
        Imgui.Color = colour * back;
        Imgui.DrawTexture(r, Texture.White);
        Imgui.Color = colour;
        var style = new GuiStyle(Imgui.Skin.Label)
        {
            FontSize = (int)MathF.Round(size), FontStyle = bold ? GuiFontStyle.Bold : GuiFontStyle.Normal,
            Alignment = GuiAnchor.MiddleCenter, WordWrap = false,
        };
        style.Normal.TextColor = fore;
        Imgui.Label(r, text, style);
    }
}
