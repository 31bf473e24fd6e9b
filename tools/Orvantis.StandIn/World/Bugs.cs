using System.Text.Json.Nodes;
using Orvantis.StandIn.StaticArt;

namespace Orvantis.StandIn.World;

/// <summary>One bug report or idea as the board keeps it.</summary>
public sealed class BugReport
{
    public long Id { get; init; }
    public required string Kind { get; init; }
    public required string Title { get; init; }
    public string Description { get; init; } = "";
    public string State { get; set; } = "новый";
    public string? FixedIn { get; set; }
    public required string Who { get; init; }
    public string WhoPid { get; init; } = "";
    public string System { get; init; } = "";
    public string Place { get; init; } = "";
    public string Hull { get; init; } = "";
    public string? Version { get; init; }
    /// <summary>The pictures as sent (JPEG) or, for the sample reports, painted (PNG).</summary>
    public List<byte[]> Shots { get; } = [];
    public HashSet<string> Voters { get; } = new(StringComparer.Ordinal);
    public int SeedVotes { get; init; }
}

/// <summary>
/// The reports of every pilot with their states, votes and pictures, and who the owner of the reports is.
/// Call everything under the world's gate.
/// </summary>
public sealed class BugBoard
{
    public const string Fixed = "исправлено";
    public const string Release = "0.5.0";
    public const string FileTitle = "назовите находку";
    public const string BadShot = "кадр не читается";
    public const string OwnReport = "свою находку не отмечают";
    public const string AlreadyVoted = "вы уже отметились";
    public const string OwnerOnly = "только владельцу";
    public const string NotFound = "находка не найдена";
    public const string NoSuchState = "нет такого состояния";
    public const int TitleChars = 80;
    public const int FramesAllowed = 3;

    /// <summary>The bug states, one of them without a colour in the client's table.</summary>
    public static readonly string[] BugStates = ["новый", "принят", "в работе", Fixed, "не баг", "не воспроизводится", "отложено"];
    public static readonly string[] IdeaStates = ["новый", "обсуждается", "в планах", "сделано"];
    public static readonly (string Key, string Word)[] IdeaWords =
        [("новый", "новая"), ("обсуждается", "на обсуждении"), ("в планах", "в планах на сезон"), ("сделано", "уже в игре")];

    private readonly List<BugReport> _reports = [];
    private readonly HashSet<string> _owners = new(StringComparer.Ordinal);
    private long _next = 1;

    public IReadOnlyList<BugReport> Reports => _reports;

    public static string[] StatesOf(string kind) => kind == "idea" ? IdeaStates : BugStates;

    /// <summary>Makes a pilot the owner of the reports (or takes it back): a test control.</summary>
    public void SetOwner(string pid, bool owner = true)
    {
        if (owner) _owners.Add(pid);
        else _owners.Remove(pid);
    }

    public bool IsOwner(string pid) => _owners.Contains(pid);

    public BugReport? Find(long id) => _reports.FirstOrDefault(r => r.Id == id);

    public BugReport Add(string kind, string title, string who, string whoPid = "", string state = "новый", string description = "",
        string system = "", string place = "", string hull = "", string? version = null, string? fixedIn = null, int votes = 0)
    {
        var r = new BugReport
        {
            Id = _next++, Kind = kind, Title = title, Who = who, WhoPid = whoPid, State = state, Description = description,
            System = system, Place = place, Hull = hull, Version = version, FixedIn = fixedIn, SeedVotes = votes,
        };
        _reports.Add(r);
        return r;
    }

    public int Votes(BugReport r) => r.SeedVotes + r.Voters.Count;

    /// <summary>Reports of a kind sharing a word of four letters or more with the search, most voted first.</summary>
    public IEnumerable<BugReport> Similar(string search, string kind)
    {
        var words = Words(search).Where(w => w.Length >= 4).ToList();
        if (words.Count == 0) return [];
        return _reports.Where(r => r.Kind == kind && Words(r.Title).Any(t => words.Any(w => t.StartsWith(w, StringComparison.Ordinal) || w.StartsWith(t, StringComparison.Ordinal) && t.Length >= 4)))
            .OrderByDescending(Votes).Take(5);
    }

    /// <summary>The list: states (none: all), every search word in the title or description, the pilot's own only; newest first.</summary>
    public IEnumerable<BugReport> List(string kind, IReadOnlyCollection<string> states, string search, bool mine, string pid)
    {
        var words = Words(search).ToList();
        return _reports.Where(r => r.Kind == kind
                                   && (states.Count == 0 || states.Contains(r.State))
                                   && (!mine || r.WhoPid == pid)
                                   && words.All(w => (r.Title + " " + r.Description).Contains(w, StringComparison.OrdinalIgnoreCase)))
            .OrderByDescending(r => r.Id);
    }

    public JsonObject Entry(BugReport r, string pid)
    {
        var frames = new JsonArray();
        for (int i = 1; i <= r.Shots.Count; i++) frames.Add(i);
        return new JsonObject
        {
            ["id"] = r.Id, ["kind"] = r.Kind, ["title"] = r.Title, ["state"] = r.State, ["votes_count"] = Votes(r),
            ["fixed_in"] = r.FixedIn, ["who"] = r.Who, ["description"] = r.Description,
            ["situation"] = new JsonObject { ["system"] = r.System, ["place"] = r.Place, ["hull"] = r.Hull },
            ["version"] = r.Version, ["frames"] = frames, ["voted"] = r.Voters.Contains(pid), ["mine"] = r.WhoPid == pid,
        };
    }

    /// <summary>
    /// A sent picture's JPEG bytes, or null when it is no "data:image/jpeg;base64," address or its header names no
    /// picture (start and end markers and a frame header with a size).
    /// </summary>
    public static byte[]? ReadShot(string? address)
    {
        const string head = "data:image/jpeg;base64,";
        if (address is null || !address.StartsWith(head, StringComparison.Ordinal)) return null;
        byte[] b;
        try { b = Convert.FromBase64String(address[head.Length..]); }
        catch (FormatException) { return null; }
        if (b.Length < 4 || b[0] != 0xFF || b[1] != 0xD8 || b[^2] != 0xFF || b[^1] != 0xD9) return null;
        for (int i = 2; i + 9 < b.Length;)
        {
            if (b[i] != 0xFF) return null;
            byte m = b[i + 1];
            int len = (b[i + 2] << 8) | b[i + 3];
            if (m is >= 0xC0 and <= 0xC3)
                return ((b[i + 5] << 8) | b[i + 6]) > 0 && ((b[i + 7] << 8) | b[i + 8]) > 0 ? b : null;
            i += 2 + len;
        }
        return null;
    }

    private static IEnumerable<string> Words(string text) =>
        text.ToLowerInvariant().Split([' ', ',', '.', ':', ';', '!', '?', '—', '-', '«', '»', '"'], StringSplitOptions.RemoveEmptyEntries);

    /// <summary>The sample board: every state of the bugs, a report with two pictures, a long reporter name and ideas.</summary>
    public static BugBoard Sample(string system, string station)
    {
        var b = new BugBoard();
        b.Add("bug", "Корабль дрожит у ворот после прыжка", "Тестер", state: "новый", votes: 2,
            description: "После прыжка через ворота корабль трясётся секунды три.", system: system, place: "ворота Ардена — Сельмар", hull: "Рыбак", version: "0.4.1");
        var two = b.Add("bug", "Обзор не обновляется после стыковки", "Сигма", state: "принят", votes: 5,
            description: "Список обзора остаётся прежним, пока не закрыть окно.", system: system, place: station, hull: "Челнок", version: "0.4.1");
        two.Shots.Add(Shot(0.2f, 0.45f, 0.8f));
        two.Shots.Add(Shot(0.85f, 0.55f, 0.2f));
        b.Add("bug", "Рынок путает цены в кредитах и баллах", "Вега", state: "в работе", votes: 1,
            description: "В ленте сделок цена в баллах показана как кредиты.", system: system, place: station, hull: "Рыбак");
        b.Add("bug", "Закладка пропадает после выхода из игры", "Орион", state: Fixed, fixedIn: "0.4.2",
            description: "Сохранённая закладка не видна после нового входа.", system: system, hull: "Рыбак", version: "0.4.0");
        b.Add("bug", "Дроны не возвращаются сами", "Лира", state: "не баг",
            description: "Дроны висят у цели, пока их не отозвать.", system: system, hull: "Рыбак");
        b.Add("bug", "Музыка обрывается в доке", "Капитан_Длинноимёнов", state: "не воспроизводится", votes: 3,
            description: "Через минуту в доке музыка замолкает.", place: station, hull: "Челнок");
        b.Add("bug", "Подписи планет <size=40>огромные</size> на телефоне", "Дельта", state: "отложено",
            description: "Текст с <b>разметкой</b> в названии виден как есть.", system: system, hull: "Рыбак");
        b.Add("idea", "Сортировка трюма по массе", "Сигма", state: "обсуждается", votes: 4,
            description: "Кнопка в трюме: тяжёлое наверх.");
        b.Add("idea", "Тёмная тема окон", "Вега", state: "в планах", votes: 7, description: "Окна темнее ночью.");
        b.Add("idea", "Звук стыковки погромче", "Орион", description: "Стыковку почти не слышно.");
        b.Add("bug", "Вылет клиента: NullReference в окне рынка", "Тестер", state: "новый", votes: 1,
            description: "Клиент закрывается при открытии рынка в доке.", system: system, place: station, hull: "Челнок", version: "0.4.1");
        return b;
    }

    // A small painted picture: a sky of the given colour over a dark band, as a window's screenshot might look.
    private static byte[] Shot(float r, float g, float bl) =>
        new Canvas(320, 180).Fill((x, y) => y < 120 ? (r * (1 - y / 240f), g * (1 - y / 240f), bl, 1f) : (0.05f, 0.08f, 0.12f, 1f)).ToPng();
}

public sealed partial class GameWorld
{
    private BugBoard? _bugs;

    /// <summary>The bug reports and ideas; the owner of the reports is set with <see cref="BugBoard.SetOwner"/> (under the gate).</summary>
    public BugBoard Bugs => _bugs ??= BugBoard.Sample(SystemName, SampleSystem.StationName);
}
