using System.Text.Json.Nodes;
using Orvantis.Engine.Gui;
using Orvantis.Engine.Media;

namespace Orvantis.Client;

// Drawing the registered windows: the open ones in their frames, the collapsed ones as buttons
// along the bottom edge; the frame's title, collapse and close buttons, resize grips and drag strip.
public partial class Клиент
{
    public const float ОКНО_МИН_Ш = 280;
    public const float ОКНО_МИН_В = 160;

    // One window function per window number, so a pass allocates none.
    private readonly Dictionary<int, GuiWindowFunction> _функцииОкон = new();

    /// <summary>All open windows and the collapsed buttons; once per GUI pass.</summary>
    public void РисоватьОкна()
    {
        if (GuiContext.Current == null) return;
        СтилиОкон();
        bool docked = (срез?["pilot"] as JsonObject)?["docked"] is JsonValue d && d.GetValueKind() == System.Text.Json.JsonValueKind.True;
        float x = 8;
        foreach (var о in окна.Values)
        {
            if (!о.открыто) continue;
            if (docked && ОКНА_КОСМОСА.Contains(о.ключ)) continue;
            if (о.свёрнуто)
            {
                float w = ШиринаПлашки(о.заголовок);
                if (Imgui.Button(new Rect(x, ЭкранВ - 34, w, 26), о.заголовок, стПлашка))
                {
                    о.свёрнуто = false;
                    ЗапомнитьОкно(о);
                }
                x += w + 6;
                continue;
            }
            KeepOffTrainingStrip(о);
            if (Phone) о.р = WindowOnScreen(о.р);
            if (!_функцииОкон.TryGetValue(о.ид, out var func))
            {
                var окно = о;
                _функцииОкон[о.ид] = func = _ => ТелоОкна(окно);
            }
            о.р = Imgui.Window(о.ид, о.р, func, GuiContent.None, стОкно);
            if (Phone) о.р = WindowOnScreen(о.р);
            else о.р = о.р with { X = Зажать(о.р.X, 60 - о.р.Width, ЭкранШ - 60), Y = Зажать(о.р.Y, 0, ЭкранВ - 40) };
            KeepOffTrainingStrip(о);
        }
    }

    /// <summary>A collapsed window's button is wide enough for its title, and never narrower than 90.</summary>
    public static float ШиринаПлашки(string title) => MathF.Max(90, 8 * title.Length + 26);

    /// <summary>The frame of one window, in the window's own coordinates.</summary>
    public void ТелоОкна(ЕвОкно о)
    {
        float w = о.р.Width, h = о.р.Height;
        Imgui.Label(new Rect(10, 4, w - 60, 22), о.заголовок, стШапка);
        if (Imgui.Button(new Rect(w - 48, 4, 20, 20), "–", стМелкий))
        {
            о.свёрнуто = true;
            ЗапомнитьОкно(о);
        }
        var close = new Rect(w - 26, 4, 20, 20);
        if (TrainingLit("текст:✕")) TrainingGlow(close);
        if (Imgui.Button(close, "×", стМелкий))
        {
            о.открыто = false;
            ЗапомнитьОкно(о);
            TrainingTick("окно_закрыто");
        }
        if (о.тело != null)
        {
            ImguiLayout.BeginArea(new Rect(10, 28, w - 20, h - 52));
            try { о.тело(о); }
            finally { ImguiLayout.EndArea(); }
        }
        var grip = new Rect(w - 16, h - 16, 16, 16);
        Imgui.Label(grip, "◢", стМелкий);
        ТянутьКрая(о, grip);
        Imgui.DragWindow(new Rect(0, 0, w - 52, 26));
    }

    /// <summary>Resizing by the corner grip and the right and bottom edges; every drag and release stores the window.</summary>
    private void ТянутьКрая(ЕвОкно о, Rect grip)
    {
        var e = GuiEvent.Current!;
        float w = о.р.Width, h = о.р.Height;
        switch (e.Type)
        {
            case GuiEventType.MouseDown:
                var p = e.MousePosition;
                if (grip.Contains(p)) о.тянемУгол = true;
                else if (new Rect(w - 6, 26, 6, h - 42).Contains(p)) о.тянемКрайП = true;
                else if (new Rect(8, h - 6, w - 24, 6).Contains(p)) о.тянемКрайН = true;
                else break;
                e.Use();
                break;
            case GuiEventType.MouseDrag:
                var drag = e.Delta;
                if (о.тянемУгол || о.тянемКрайП) о.р = о.р with { Width = MathF.Max(ОКНО_МИН_Ш, о.р.Width + drag.X) };
                if (о.тянемУгол || о.тянемКрайН) о.р = о.р with { Height = MathF.Max(ОКНО_МИН_В, о.р.Height + drag.Y) };
                // The place is stored while the window moves or grows, so a crash loses nothing.
                ЗапомнитьОкно(о);
                if (о.тянемУгол || о.тянемКрайП || о.тянемКрайН) e.Use();
                break;
            case GuiEventType.MouseUp:
                ЗапомнитьОкно(о);
                о.тянемУгол = о.тянемКрайП = о.тянемКрайН = false;
                break;
        }
    }
}
