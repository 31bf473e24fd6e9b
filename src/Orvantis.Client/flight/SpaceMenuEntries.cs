/*
 * Rebuilds the context menu's row list for one object each time ПунктыМеню is called. That method
 * stores the object, its target name and the far flag in fields, then picks a branch by kind. The
 * helpers add rows through the shared delegate and read those fields, so they only work after
 * ПунктыМеню has filled them. Rows appear in the order of the calls, and nothing is sent until a
 * row's action runs.
 */
using System.Text.Json.Nodes;

namespace Orvantis.Client;

// Which rows the space context menu has for an object, by its kind and its distance: near (under
// 8 km) a station docks, a planet lands and a gate jumps; up to the approach limit they fly
// there; beyond it they warp. Other features add their own rows through add(label, action).
public partial class Клиент
{
    // The object the rows are being made for; the shared add and common operations read it.
    private string _пКлюч = "", _пЦель = "", _пВид = "";
    private JsonObject _пОбъект = new();
    private bool _пДалеко;
    /// <summary>
    /// Made on the first menu and reused, since it captures only this object and no data of the
    /// row's target.
    /// </summary>
    private Action<string, Action>? _добавить;
    private Action? _общие;

    /// <summary>Fills <see cref="менюПункты"/> for the object at distance d.</summary>
    public void ПунктыМеню(string key, string kind, JsonObject o, double d)
    {
        менюПункты.Clear();
        double limit = Dbl((срез?["rules"] as JsonObject)?["approach_km"], APPROACH_KM);
        // Both bounds are strict, and between them neither flag is set. With a limit of 100 km and
        // a near bound of 8, exactly 8 km and exactly 100 km both fall in the middle, "fly there"
        // band.
        bool far = d > limit, near = d < DOCK_NEAR_KM;
        bool point = key.StartsWith(POINT_KEY, StringComparison.Ordinal);
        (_пКлюч, _пВид, _пОбъект, _пДалеко) = (key, kind, o, far);
        // Orders name a point without its key prefix, but any other object by its whole key.
        _пЦель = point ? key[POINT_KEY.Length..] : key;
        _добавить ??= (label, action) => менюПункты.Add(new ПунктМеню(label, action));
        _общие ??= ОбщиеПункты;
        var add = _добавить;
        string target = _пЦель;
        switch (kind)
        {
            case KIND_POINT:
                ПунктыТочки(o, target, near, far);
                break;
            case KIND_WRECK:
            {
                // The number after the kind prefix identifies the wreck: a key ending in 7 opens
                // inventory "c7" and scoops 7.
                ИндексКлюча(key.AsSpan(KIND_WRECK.Length), out long index);
                int n = (int)index;
                add("открыть", () => InventoryShow("c" + n));
                if (near) add("забрать всё", () => Слать("scoop", Приказы.Забрать(n)));
                else add("подлететь и забрать", () => Слать("order", Приказы.КурсК(o)));
                ПунктыПрицела(key);
                ОбщиеПункты();
                break;
            }
            case KIND_ROCK:
                add("взять в прицел", () => Слать("lock", Приказы.Ключ(key)));
                // Копать awaits three requests in turn, so it runs as a named host step instead of
                // a single send.
                add("копать", () => Host.StartStep(() => Копать(key), "копать"));
                ОбщиеПункты();
                break;
            case KIND_DROP:
            {
                ИндексКлюча(key.AsSpan(KIND_DROP.Length), out long index);
                int n = (int)index;
                add("подобрать", () => Слать("drones/scoop", Приказы.Подобрать(n)));
                ОбщиеПункты();
                break;
            }
            case DERELICT_KIND:
                // The common rows go in as a callback, not as a call made here.
                DerelictMenu(o, add, _общие);
                break;
            case KIND_OWN:
                add("стоп", () => Слать("order", Приказы.Вид("стоп")));
                TowOwnItems(add);
                break;
            case KIND_SHIP:
                BuildStructureItems(o, add);
                ПунктыПрицела(key);
                TowItems(o, add);
                ОбщиеПункты();
                FleetShipItems(o, add);
                break;
            default:
                ПунктыПрицела(key);
                ОбщиеПункты();
                break;
        }
    }

    private void ПунктыТочки(JsonObject o, string name, bool near, bool far)
    {
        var add = _добавить!;
        // On a surface these rows replace the whole point menu, including warp and the common
        // rows.
        if (SurfaceBody != null)
        {
            SurfacePointItems(o, name, add);
            return;
        }
        string? category = o["category"] is JsonValue ? Т(o["category"]) : null;
        // Labels for near, far and in between, then the request path used when near. Any other
        // category gives null and skips this first row, but still gets the align and warp rows.
        var words = category switch
        {
            "планета" or "луна" => ("сесть", "прыгнуть и сесть", "подлететь и сесть", "dock"),
            "станция" => ("пристыковаться", "прыгнуть и стать", "подлететь и стать", "dock"),
            "гейт" => ("прыгнуть в систему", "варп к гейту", "подлететь к гейту", "gate"),
            _ => default((string, string, string, string)?),
        };
        if (words is var (nearWord, farWord, midWord, path))
        {
            if (near) add(nearWord, () => Слать(path, Приказы.Точка("")));
            else if (far) add(farWord, () => Слать("warp", Приказы.ВарпВплотную(name)));
            else add(midWord, () => Слать("fly", Приказы.Точка(name)));
        }
        add("разгон", () => Слать("align", Приказы.Точка(name)));
        float warpKm = ДефолтКм("варп", ТаблицаПоУмолчанию(ВАРП_КМ));
        ПунктДистанции("варп", "варп", ВАРП_КМ, warpKm, () => Слать("warp", Приказы.Варп(name, warpKm)));
        // A far point skips the common rows, so their own warp row, which needs the far flag,
        // never joins the point's warp rows above.
        if (!far) ОбщиеПункты();
        FleetPointItems(name, add);
    }

    private void ПунктыПрицела(string key)
    {
        _добавить!("взять в прицел", () => Слать("lock", Приказы.Ключ(key)));
        _добавить!("снять прицел", () => Слать("unlock", Приказы.Ключ(key)));
    }

    /// <summary>The rows every object has: warp to it when far, approach, orbit, keep distance, break away, bookmark.</summary>
    private void ОбщиеПункты()
    {
        var add = _добавить!;
        // Local copies are captured by the actions, so a row keeps its own object after the fields
        // are refilled for another menu.
        var o = _пОбъект;
        string target = _пЦель;
        // Without an x coordinate the object gets neither the warp row nor the bookmark row.
        bool placed = o["x"] != null;
        if (_пДалеко && placed) add("⇢ варп к объекту", () => Слать("warp", Приказы.ВарпКОбъекту(o)));
        add("подойти", () => Слать("order", Приказы.НаЦель("сближение", target)));
        float orbit = ДефолтКм("орбита", ТаблицаПоУмолчанию(ОРБИТЫ_КМ));
        ПунктДистанции("орбита", "орбита", ОРБИТЫ_КМ, orbit, () => Слать("order", Приказы.НаДистанции("орбита", target, orbit)));
        // Shares the orbit distance table but has its own default, looked up under "держать".
        float keep = ДефолтКм("держать", ТаблицаПоУмолчанию(ОРБИТЫ_КМ));
        ПунктДистанции("держать дистанцию", "держать", ОРБИТЫ_КМ, keep, () => Слать("order", Приказы.НаДистанции("держать", target, keep)));
        add("отрыв", () => Слать("order", Приказы.НаЦель("отрыв", target)));
        if (placed)
        {
            string name = ИмяОбъекта(_пВид, o);
            add("поставить точку (для варпа)", () => ЗакладкаПослать("marks/add", Приказы.Метка(name, o), false));
        }
    }

    /// <summary>
    /// The branch is the same key the caller gave ДефолтКм, and can differ from the shown word, as
    /// with "держать дистанцию" and "держать". A distance of 20 reads "варп (20 км) ▸".
    /// </summary>
    private void ПунктДистанции(string word, string branch, float[] table, float km, Action action) =>
        менюПункты.Add(new ПунктМеню(string.Format(RU, "{0} ({1:0.#} км) ▸", word, km), action, table, branch));
}
