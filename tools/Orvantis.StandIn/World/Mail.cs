using System.Text.Json.Nodes;

namespace Orvantis.StandIn.World;

/// <summary>A letter in one pilot's mailbox; a letter sent to three pilots is four letters.</summary>
public sealed class Letter
{
    public required long Id { get; init; }
    public required string Owner { get; init; }
    public string Folder { get; set; } = GameWorld.Inbox;
    public bool Read { get; set; }
    public string FromName { get; init; } = "";
    /// <summary>Null for the world service's letters: nobody to answer.</summary>
    public string? FromPid { get; init; }
    public List<string> Recipients { get; init; } = new();
    public string Subject { get; init; } = "";
    public string Text { get; init; } = "";
    public double At { get; init; }
}

/// <summary>The pilots' mailboxes: three folders each, sample letters on the first look.</summary>
public sealed partial class GameWorld
{
    public const string Inbox = "входящие", Sent = "отправленные", Trash = "корзина", WorldService = "служба мира";
    public static readonly string[] MailFolders = [Inbox, Sent, Trash];

    private readonly List<Letter> _mail = new();
    private readonly HashSet<string> _mailStarted = new(StringComparer.Ordinal);
    private long _letterSeq = 16;

    private List<Letter> MailOf(string pid)
    {
        if (_mailStarted.Add(pid)) SampleMail(pid);
        return _mail.Where(l => l.Owner == pid).ToList();
    }

    private void SampleMail(string pid)
    {
        var me = ShipOf(pid);
        var pilot = Ships.FirstOrDefault(s => s.Key == "npc-pilot") ?? Ships.FirstOrDefault(s => s.Key != pid);
        string from = pilot?.Name ?? "Пилот", mine = me?.Name ?? "";
        Add(pid, Inbox, false, from, pilot?.Key, [mine], "Руда на <b>продажу</b>",
            "Есть 300 кг железной руды у пояса. Возьмёшь по 12 кр.?", Now - 3600);
        Add(pid, Inbox, false, WorldService, null, [mine], "Добро пожаловать в Ардену",
            "Станция открыта для стыковки. Загляните в цеха и на рынок.", Now - 86400);
        Add(pid, Inbox, true, "Сапсан", Ships.FirstOrDefault(s => s.Player && s.Name == "Сапсан")?.Key, [mine], "Сбор флота",
            "Собираемся в 20:00 у станции, канал «штаб».", Now - 7200);
        Add(pid, Sent, true, mine, pid, ["Сапсан", from], "Про сбор", "Буду к восьми.", Now - 5400);
        Add(pid, Trash, true, "Торговый дом", null, [mine], "Скидки недели", "Только сегодня: всё по старым ценам.", Now - 172800);
    }

    private Letter Add(string owner, string folder, bool read, string fromName, string? fromPid, List<string> to, string subject, string text, double at)
    {
        var l = new Letter
        {
            Id = ++_letterSeq, Owner = owner, Folder = folder, Read = read, FromName = fromName, FromPid = fromPid,
            Recipients = to, Subject = subject, Text = text, At = at,
        };
        _mail.Add(l);
        return l;
    }

    /// <summary>The unread letters of the inbox (the snapshot's pilot.mail_unread); call under the gate.</summary>
    public int UnreadOf(string pid) => MailOf(pid).Count(l => l.Folder == Inbox && !l.Read);

    /// <summary>A letter of the world service for a pilot (a game master's letter to everybody); call under the gate.</summary>
    public void Letter(string pid, string subject = "", string text = "")
    {
        MailOf(pid);
        Add(pid, Inbox, false, WorldService, null, [ShipOf(pid)?.Name ?? ""], subject, text, Now);
    }

    private static JsonObject Row(Letter l) => new()
    {
        ["id"] = l.Id, ["read"] = l.Read, ["from_name"] = l.FromName,
        ["recipients"] = new JsonArray(l.Recipients.Select(r => (JsonNode)r).ToArray()),
        ["subject"] = l.Subject, ["at"] = Math.Floor(l.At),
    };

    /// <summary>GET mail: a folder's letters, newest first, with the inbox's unread count.</summary>
    public JsonObject MailFolder(string pid, string? folder)
    {
        if (!MailFolders.Contains(folder)) return Refused("нет такой папки");
        var mine = MailOf(pid);
        return new JsonObject
        {
            ["ok"] = true,
            ["folder"] = folder,
            ["unread"] = mine.Count(l => l.Folder == Inbox && !l.Read),
            ["letters"] = new JsonArray(mine.Where(l => l.Folder == folder).OrderByDescending(l => l.At).Select(l => (JsonNode)Row(l)).ToArray()),
        };
    }

    private Letter? LetterOf(string pid, long? id) => id is { } n ? MailOf(pid).FirstOrDefault(l => l.Id == n) : null;

    /// <summary>GET mail/read: the letter whole; reading it marks it read.</summary>
    public JsonObject MailRead(string pid, long? id)
    {
        if (LetterOf(pid, id) is not { } l) return Refused("письмо не найдено");
        l.Read = true;
        var letter = Row(l);
        letter["text"] = l.Text;
        letter["folder"] = l.Folder;
        if (l.FromPid is not null) letter["from_pid"] = l.FromPid;
        return new JsonObject { ["ok"] = true, ["letter"] = letter };
    }

    /// <summary>POST mail/unread: sets the letter's read mark to the flag (false: unread again).</summary>
    public string? MailMark(string pid, long? id, bool read)
    {
        if (LetterOf(pid, id) is not { } l) return "письмо не найдено";
        l.Read = read;
        return null;
    }

    /// <summary>POST mail/delete: into the trash; from the trash, gone.</summary>
    public string? MailDelete(string pid, long? id)
    {
        if (LetterOf(pid, id) is not { } l) return "письмо не найдено";
        if (l.Folder == Trash) _mail.Remove(l);
        else l.Folder = Trash;
        return null;
    }

    /// <summary>POST mail/send: names split at commas, each a pilot of the world; players get it in their inbox.</summary>
    public string? MailSend(Ship me, string? to, string? subject, string? text)
    {
        var names = (to ?? "").Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        if (names.Length == 0) return "укажите, кому";
        if (string.IsNullOrWhiteSpace(subject) && string.IsNullOrWhiteSpace(text)) return "письмо пустое";
        var whom = new List<Ship>();
        foreach (string name in names)
        {
            var p = Ships.FirstOrDefault(s => string.Equals(s.Name, name, StringComparison.OrdinalIgnoreCase));
            if (p is null) return "нет такого пилота: " + name;
            if (!whom.Contains(p)) whom.Add(p);
        }
        var recipients = whom.Select(p => p.Name).ToList();
        MailOf(me.Key);
        Add(me.Key, Sent, true, me.Name, me.Key, recipients, subject ?? "", text ?? "", Now);
        foreach (var p in whom.Where(p => p.Player && p.Key != me.Key))
        {
            MailOf(p.Key);
            Add(p.Key, Inbox, false, me.Name, me.Key, recipients, subject ?? "", text ?? "", Now);
        }
        return null;
    }
}
