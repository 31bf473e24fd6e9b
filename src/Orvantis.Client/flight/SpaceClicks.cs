using System.Numerics;
using System.Text.Json.Nodes;
using Orvantis.Engine.Input;

namespace Orvantis.Client;

// Clicks on the space view: a left click selects (and with Ctrl locks), a quick second click on
// empty space sets a course there, a right click opens the object's menu. Runs last in the frame,
// after the scene has been placed, so the pick sees what the player sees.
public partial class Клиент
{
    public const float DOUBLE_CLICK_S = 0.4f;
    public const float PICK_ZOOM_SHARE = 0.07f, PICK_MIN = 1.6f;
    public const float COURSE_RIPPLE = 2.5f;

    /// <summary>Key of the selected object; "" when nothing is selected.</summary>
    public string выбор = "";

    /// <summary>Scaled game time of the last left click in space.</summary>
    public float последнийКлик = -9;

    /// <summary>Key under that click; "" for empty space.</summary>
    public string последнийКликКлюч = "";

    public void Клики()
    {
        if (BuildPlaceClicks()) return;
        ВыборСверить();
        var input = Host.Input;
        if (input.GetKeyDown(Key.Escape))
        {
            if (картаОткрыта) картаОткрыта = false;
            else эскОткрыт = !эскОткрыт;
            менюКлюч = "";
        }
        bool right = input.GetMouseButtonDown(MouseButton.Right), left = input.GetMouseButtonDown(MouseButton.Left);
        // Asked only on a press: the pointer test walks the interface, which a still frame need not pay.
        if ((!right && !left) || НадГУИ()) return;
        var p = ScenePoint(input.MousePosition);
        string? key = БлижнийОбъект(p, MathF.Max(PICK_ZOOM_SHARE * зум, PICK_MIN));
        if (right && опораЕсть)
        {
            if (key != null) ОткрытьМеню(key);
            else
            {
                менюКлюч = "";
                GroundMenuOpen(p);
            }
        }
        if (left) ЛевыйКлик(key, p, input.Control);
    }

    private void ЛевыйКлик(string? key, Vector2 p, bool ctrl)
    {
        выбор = key ?? "";
        менюКлюч = "";
        float now = (float)Host.Time.Time;
        if (key != null)
        {
            if (ctrl && !key.StartsWith(POINT_KEY, StringComparison.Ordinal)) Host.StartStep(() => HotkeyLock(key), "прицел");
            TrainingTick("обзор_выбор");
            if (окна.TryGetValue("цель", out var о) && !о.открыто)
            {
                о.открыто = true;
                ЗапомнитьОкно(о);
            }
        }
        else if (последнийКликКлюч == "" && now - последнийКлик < DOUBLE_CLICK_S && опораЕсть)
        {
            // The scene is drawn about the own ship with y turned over; the server wants the system's own.
            Слать("order", Приказы.Курс(опора.x + p.X, -(опора.y + p.Y)));
            Host.StartStep(() => Волна(p.X, p.Y, 0, COURSE_RIPPLE), "волна");
        }
        последнийКлик = now;
        последнийКликКлюч = key ?? "";
    }

    // What stood at the selected index when it was selected; another object there clears the selection.
    private string _выборБыл = "";
    private ЧтоНаМесте _выборЧей;

    private void ВыборСверить()
    {
        if (!ReferenceEquals(выбор, _выборБыл))
        {
            _выборБыл = выбор;
            _выборЧей = НаМесте(выбор);
        }
        else if (ПоИндексу(выбор) && НаМесте(выбор) != _выборЧей)
        {
            выбор = _выборБыл = "";
            _выборЧей = default;
        }
    }

    /// <summary>Locks the object and says so on the message line; a refusal is shown with the error sound.</summary>
    public async Task HotkeyLock(string key)
    {
        var answer = new JsonObject();
        await UiCall("lock", Приказы.Ключ(key), answer);
        if (Принято(answer)) Весть("берём в прицел");
        else UiRefused(ПричинаОтказа(answer));
    }
}
