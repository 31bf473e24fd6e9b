using System.Numerics;
using Orvantis.Engine.Media;
using Orvantis.Engine.Ui;

namespace Orvantis.Client;

// The one-line prompt: a box above the middle of a dimmed screen with one field, "отмена" and "ок".
public partial class Клиент
{
    /// <summary>
    /// Closes what is open and asks for one line of text, prefilled with value; "ок" hands done
    /// the text as it stands. With digits the field takes whole numbers only. The title shows as
    /// written (it often names something of the server's).
    /// </summary>
    public void UiPromptText(string? title, string? value, Action<string>? done, bool digits = false)
    {
        UiPopupClose();
        UiInit();
        var canvas = uiCanvas!;

        var backdrop = new UiElement("prompt", canvas) { Layer = UI_LAYER_POPUPS };
        backdrop.Stretch();
        backdrop.AddComponent<Image>().Color = new Color(0, 0, 0, 0.35f);
        var cancel = backdrop.AddComponent<Button>();
        cancel.Transition = Transition.None;
        cancel.OnClick.AddListener(UiPopupClose);

        var box = new UiElement("box", backdrop);
        box.AddComponent<Image>().Color = UI_PANEL;
        box.AddComponent<UiSwallowClick>();
        UiPopupColumn(box);
        box.AnchorMin = box.AnchorMax = box.Pivot = new Vector2(0.5f, 0.5f);
        var size = canvas.Size;
        box.SizeDelta = new Vector2(MathF.Min(size.X - 32, 420), 0);
        box.AnchoredPosition = new Vector2(0, size.Y / 6);

        UiLabel(box, UiEscape(title), true, 13, false);
        string typed = value ?? "";
        var field = UiInput(box, typed, t => typed = t, -1, "", false);
        if (digits) field.ContentType = ContentType.IntegerNumber;
        var row = UiRow(box);
        UiButton(row, "отмена", UiPopupClose, -1, false);
        UiButton(row, "ок", () => { UiPopupClose(); done?.Invoke(typed); }, -1, true);

        field.ActivateInputField();
        backdrop.SetAsLastSibling();
        uiPopup = backdrop;
    }
}
