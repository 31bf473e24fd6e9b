using System.Numerics;
using System.Text.Json.Nodes;
using Orvantis.Engine.App;
using Orvantis.Engine.Gui;
using Orvantis.Engine.Json;
using Orvantis.Engine.Media;

namespace Orvantis.Client;

// The bookmarks window "закладки": save the ship's place under a name, list the pilot's bookmarks
// (other systems' greyed), warp to one here or forget one. The list is polled while the window is
// open; the scene draws the same list in space.
public partial class Клиент
{
    public const float MARKS_WAKE_S = 0.4f, MARKS_EVERY_S = 3;
    public const string ЗАКЛАДКИ = "закладки";

    public JsonArray закладки = new();
    public float закладкиСледующий;
    public Vector2 закладкиПрокрутка;
    public string закладкаИмя = "";

    private static readonly Color ЗАКЛАДКА_ЧУЖАЯ = new(0.55f, 0.62f, 0.72f, 1);
    private GuiStyle? _стЗакладка;

    // A bookmark is named by its place in the last list fetched: once one is forgotten the rows
    // below it stand at the wrong places until the next list, so their buttons wait for it.
    private int _закладкиПравка, _закладкиВПути;
    private bool _закладкиСтары;

    /// <summary>The rows' buttons wait for a fresh list after a bookmark was forgotten.</summary>
    public bool ЗакладкиЖдут => _закладкиСтары;

    public async Task ЗакладкиЦикл()
    {
        while (true)
        {
            if (подключён && pid.Length > 0 && ОкноОткрыто(ЗАКЛАДКИ) && Сейчас >= закладкиСледующий)
            {
                закладкиСледующий = Сейчас + MARKS_EVERY_S;
                int asked = _закладкиПравка;
                bool settled = _закладкиВПути == 0;
                await UiGet("marks", a =>
                {
                    // A failed fetch keeps the list the player already sees.
                    if (a == null) return;
                    закладки = a["marks"] is JsonArray m ? (JsonArray)m.DeepClone() : new JsonArray();
                    if (settled && asked == _закладкиПравка) _закладкиСтары = false;
                });
            }
            await Step.Seconds(MARKS_WAKE_S);
        }
    }

    public void ТелоЗакладок(ЕвОкно о)
    {
        float A = о.р.Width - 20, B = о.р.Height - 52;
        Imgui.Label(new Rect(0, 2, 40, 22), "имя", стМелкий);
        закладкаИмя = Imgui.TextField(new Rect(34, 1, A - 140, 22), закладкаИмя);
        if (Imgui.Button(new Rect(A - 100, 0, 100, 24), "запомнить тут", стКнопка))
        {
            string name = закладкаИмя.Trim();
            ЗакладкаПослать("marks/add", new JsonObject { ["name"] = name.Length > 0 ? name : "точка" }, false);
            закладкаИмя = "";
        }

        string here = Т((срез?["pilot"] as JsonObject)?["system"]);
        var row = _стЗакладка ??= new GuiStyle(стСтрока);
        закладкиПрокрутка = Imgui.BeginScrollView(new Rect(0, 30, A, B - 30), закладкиПрокрутка,
            new Rect(0, 0, A - 18, 24 * Math.Max(закладки.Count, 1)));
        bool enabled = Imgui.Enabled;
        for (int i = 0; i < закладки.Count; i++)
        {
            float y = 24 * i;
            string text = ЗакладкаТекст(i, here, out bool same);
            row.Normal.TextColor = same ? стСтрока.Normal.TextColor : ЗАКЛАДКА_ЧУЖАЯ;
            Imgui.Label(new Rect(2, y, A - 160, 22), text, row);
            int index = i;
            Imgui.Enabled = enabled && same && !_закладкиСтары;
            if (Imgui.Button(new Rect(A - 156, y, 64, 21), "варп", стМелкий))
                ЗакладкаПослать("marks/warp", new JsonObject { ["index"] = index }, false);
            Imgui.Enabled = enabled && !_закладкиСтары;
            if (Imgui.Button(new Rect(A - 88, y, 70, 21), "забыть", стМелкий))
                ЗакладкаПослать("marks/drop", new JsonObject { ["index"] = index }, true);
            Imgui.Enabled = enabled;
        }
        if (закладки.Count == 0)
            Imgui.Label(new Rect(2, 0, A - 20, 22), "точек нет — ставятся отсюда или из меню объекта", стМелкий);
        Imgui.EndScrollView();
    }

    private JsonArray? _закладкиТекстыИз;
    private string _закладкиТекстыЗдесь = "";
    private string[] _закладкиТексты = [];
    private bool[] _закладкиЗдесь = [];

    /// <summary>
    /// A row's text and whether the bookmark is in the current system, worked out again only with
    /// a new list or another current system (the name, and another system's name after it).
    /// </summary>
    private string ЗакладкаТекст(int i, string here, out bool same)
    {
        if (!ReferenceEquals(_закладкиТекстыИз, закладки) || _закладкиТекстыЗдесь != here)
        {
            (_закладкиТекстыИз, _закладкиТекстыЗдесь) = (закладки, here);
            _закладкиТексты = new string[закладки.Count];
            _закладкиЗдесь = new bool[закладки.Count];
            for (int k = 0; k < закладки.Count; k++)
            {
                var m = закладки[k] as JsonObject;
                string name = JsonRead.Text(m?["name"], ""), system = JsonRead.Text(m?["system"], "");
                _закладкиЗдесь[k] = system == here;
                _закладкиТексты[k] = system == here ? name : name + "  · " + system;
            }
        }
        same = _закладкиЗдесь[i];
        return _закладкиТексты[i];
    }

    /// <summary>Posts a bookmark order; once it is answered the list is fetched at the next wake.</summary>
    private void ЗакладкаПослать(string path, JsonObject body, bool shifts)
    {
        if (shifts)
        {
            _закладкиСтары = true;
            _закладкиПравка++;
            _закладкиВПути++;
        }
        Host.StartStep(async () =>
        {
            try { await Пост(path, body); }
            finally
            {
                if (shifts) _закладкиВПути--;
                if (path != "marks/warp") закладкиСледующий = 0;
            }
        }, "закладки: " + path);
    }
}
