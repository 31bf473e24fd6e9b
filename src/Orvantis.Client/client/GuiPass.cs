using System.Text.Json.Nodes;
using Orvantis.Engine.Gui;
using Orvantis.Engine.Media;

namespace Orvantis.Client;

// The immediate-mode GUI pass: scale and styles, the sign-in window while signed out, and with
// a snapshot the windows, overlays and menus, the message line last.
public partial class Клиент
{
    /// <summary>The eight immediate-mode windows: key, title, default place (W and H are the screen in GUI units).</summary>
    public static readonly (string Key, string Title, Func<float, float, Rect> Place)[] ЕВ_ОКНА =
    [
        ("связь", "связь · локал · чат", (w, h) => new Rect(10, h - 500, 560, 340)),
        ("дроны", "дроны", (w, h) => new Rect(400, h - 480, 320, 330)),
        ("цель", "выбранная цель", (w, h) => new Rect(w - 720, 44, 350, 190)),
        ("закладки", "точки и закладки", (w, h) => new Rect(150, 130, 420, 280)),
        ("пробы", "сканер сигнатур", (w, h) => new Rect(280, 170, 640, 340)),
        ("договоры", "договоры", (w, h) => new Rect(180, 110, 640, 460)),
        ("ремонт", "ремонт", (w, h) => new Rect(260, 170, 460, 300)),
        ("автопилот", "автопилот", (w, h) => new Rect(200, 160, 470, 320)),
    ];

    private Action<ЕвОкно>[]? _телаОкон;

    public override void OnGui()
    {
        bool repaint = GuiEvent.Current?.Type == GuiEventType.Repaint;
        void Step(string name)
        {
            if (repaint) Отметить(name);
        }

        Step("ГУИ"); ГуиМасштаб();
        Step("Стили"); Стили();
        РазмерПоУмолчанию(14);
        float W = ЭкранШ, H = ЭкранВ;
        Step("UpdateButton");
        var update = UpdateButtonPlace();
        UpdateButton(update.X, update.Y, update.Width, update.Height);
        Step("SignInScreen"); SignInScreen(!подключён);
        if (подключён)
        {
            Step("fps"); ГуиМетка(new Rect(W - 430, 11, 70, 22), fpsText, стСтрока);
            if (срез != null)
            {
                _телаОкон ??= [ТелоСвязи, ТелоДронов, ТелоЦели, ТелоЗакладок, ТелоПроб, ТелоДоговоров, ТелоРемонта, ТелоАвтопилота];
                Step("Окна");
                for (int i = 0; i < ЕВ_ОКНА.Length; i++)
                {
                    var (key, title, place) = ЕВ_ОКНА[i];
                    Окно(key, title, place(W, H), _телаОкон[i], поУмолчанию: false);
                }
                bool docked = (срез["pilot"] as JsonObject)?["docked"] is JsonValue d && d.GetValueKind() == System.Text.Json.JsonValueKind.True;
                Step("ВерхняяСтрока"); ВерхняяСтрока();
                if (HudMenuOpen) return;
                Step("Лента"); Лента();
                if (!docked)
                {
                    Step("СкобкиЦелей"); СкобкиЦелей();
                    Step("Прицелы"); Прицелы();
                }
                Step("РисоватьОкна"); РисоватьОкна();
                Step("TrainingFrames"); TrainingFrames();
                if (картаОткрыта)
                {
                    Step("Карта"); Карта();
                }
                Step("РисоватьМеню"); РисоватьМеню();
                Step("ImguiMenuDraw"); ImguiMenuDraw();
                Step("РисоватьЭск"); РисоватьЭск();
                Step("РисоватьТултип"); РисоватьТултип();
                Step("Строка"); СтрокаСообщений();
                return;
            }
            Step("подключаюсь"); ГуиМетка(new Rect(20, 16, 500, 30), "подключаюсь…", стЗаголовок);
            // Why no snapshot comes (an unreachable server) shows here too, under the escape menu.
            Step("Строка"); СтрокаСообщений();
        }
        Step("РисоватьЭск"); РисоватьЭск();
    }

    /// <summary>The message line's window number; in front of everything.</summary>
    public const int MESSAGE_LINE_WINDOW = 999;

    public GuiStyle? restartStyle;

    /// <summary>The server-restart banner, drawn within the top strip.</summary>
    public void RestartBanner()
    {
        string? text = RestartBannerText();
        if (text == null || GuiContext.Current == null) return;
        if (restartStyle == null)
        {
            // A plain white face, so the banner takes exactly the background colour it is drawn in.
            restartStyle = new GuiStyle(Imgui.Skin.Box) { FontSize = 15, FontStyle = GuiFontStyle.Bold, Alignment = GuiAnchor.MiddleCenter, Border = new GuiOffsets() };
            restartStyle.Normal.Background = Texture.White;
        }
        restartStyle.Normal.TextColor = new Color(1f, 0.85f, 0.78f);
        var background = Imgui.BackgroundColor;
        Imgui.BackgroundColor = new Color(0.75f, 0.25f, 0.15f, 1);
        Imgui.Box(new Rect(ЭкранШ * 0.5f - 220, 46, 440, 30), text, restartStyle);
        Imgui.BackgroundColor = background;
    }

    private GuiStyle? _стСообщение, _стОшибка;
    private GuiWindowFunction? _строкаФункция;

    /// <summary>The message line: a window near the top in front of all, centred text, errors with the warning sign as an icon.</summary>
    private void СтрокаСообщений()
    {
        if (!СтрокаВидна || GuiContext.Current == null) return;
        if (_стСообщение == null)
        {
            _стСообщение = new GuiStyle(стСтрока) { Alignment = GuiAnchor.MiddleCenter };
            ТекстВсех(_стСообщение, new Color(0.86f, 0.91f, 0.96f));
            _стОшибка = new GuiStyle(_стСообщение);
            ТекстВсех(_стОшибка, new Color(1f, 0.75f, 0.6f));
        }
        _строкаФункция ??= _ => ImguiSignLabel(new Rect(6, 3, 508, 26), СтрокаТекст, ошибкаТихо ? _стСообщение : _стОшибка!);
        Imgui.Window(MESSAGE_LINE_WINDOW, new Rect(ЭкранШ * 0.5f - 260, MESSAGE_LINE_TOP, 520, MESSAGE_LINE_HIGH), _строкаФункция, GuiContent.None, стОкно);
        Imgui.BringWindowToFront(MESSAGE_LINE_WINDOW);
    }
}
