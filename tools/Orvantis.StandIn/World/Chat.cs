using System.Text.Json.Nodes;

namespace Orvantis.StandIn.World;

/// <summary>One line said in a channel or a private talk.</summary>
public sealed record ChatLine(double At, string Who, string Text);

/// <summary>
/// The chat of the sample system: the system channel, where the ships about speak now and then,
/// channels joined by name (and password), private talks between two pilots, and whom each pilot
/// no longer takes talks from.
/// </summary>
public sealed partial class GameWorld
{
    public const int ChatKept = 200, ChatTextMost = 500;
    public const string PrivatePrefix = "личка:", ChannelPrefix = "канал:", HqChannel = "штаб", HelpChannel = "помощь новичкам";

    /// <summary>The password of the sample channel "штаб" (a setting of the stand-in, not of the game).</summary>
    public string HqPassword { get; set; } = "якорь";

    private readonly List<ChatLine> _system = new();
    private readonly Dictionary<string, (string Password, List<ChatLine> Lines)> _channels = new(StringComparer.Ordinal);
    private readonly Dictionary<string, HashSet<string>> _joined = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<ChatLine>> _talks = new(StringComparer.Ordinal);
    private readonly Dictionary<string, HashSet<string>> _blocked = new(StringComparer.Ordinal);
    private double _nextChatter;

    private static readonly string[] Chatter =
    [
        "кто-нибудь видел патруль у врат?", "продаю железную руду, недорого", "пояс опять пустеет",
        "осторожно, у станции пират", "ищу крыло для копки", "спасибо за помощь!", "о7",
    ];

    private void ChatEnsure()
    {
        if (_channels.Count > 0) return;
        _channels[HqChannel] = (HqPassword, [new ChatLine(Now - 600, "Сапсан", "сбор в 20:00 у станции")]);
        _channels[HelpChannel] = ("", [new ChatLine(Now - 300, "служба мира", "задавайте вопросы — ответим")]);
        string Name(string key, string fallback) => Ships.FirstOrDefault(s => s.Key == key)?.Name ?? fallback;
        _system.Add(new ChatLine(Now - 120, Name("npc-1", "Кречет"), "всем добрый день"));
        _system.Add(new ChatLine(Now - 60, Name("npc-6", "Стриж"), "пояс свободен"));
        _nextChatter = Now + 5;
    }

    // The ships about speak now and then: a line per 15–35 s of the clock, added when somebody looks.
    private void ChatterUntilNow()
    {
        while (_nextChatter <= Now)
        {
            var speakers = Ships.Where(s => !s.Player && !s.Away && s.School != "").ToList();
            if (speakers.Count == 0) break;
            var who = speakers[Dice.Next(speakers.Count)];
            Say(_system, new ChatLine(_nextChatter, who.Name, Chatter[Dice.Next(Chatter.Length)]));
            _nextChatter += 15 + Dice.NextDouble() * 20;
        }
    }

    private static void Say(List<ChatLine> lines, ChatLine line)
    {
        lines.Add(line);
        if (lines.Count > ChatKept) lines.RemoveRange(0, lines.Count - ChatKept);
    }

    /// <summary>The private tab of two pilots: both ids in order, so either side names it alike.</summary>
    public static string TalkOf(string a, string b) => PrivatePrefix + (string.CompareOrdinal(a, b) <= 0 ? a + "|" + b : b + "|" + a);

    private HashSet<string> JoinedOf(string pid)
    {
        if (!_joined.TryGetValue(pid, out var set)) _joined[pid] = set = new HashSet<string>(StringComparer.Ordinal);
        return set;
    }

    /// <summary>Whether the pilot takes no talks from another; call under the gate.</summary>
    public bool Blocks(string pid, string other) => _blocked.TryGetValue(pid, out var set) && set.Contains(other);

    private Ship? ChatPilot(string? key) => string.IsNullOrEmpty(key) ? null : Ships.FirstOrDefault(s => s.Key == key);

    /// <summary>GET chat: a tab's lines (the system channel, a joined channel, a talk, or a talk started with a pilot).</summary>
    public JsonObject ChatOf(string pid, string? channel, string? to)
    {
        ChatEnsure();
        ChatterUntilNow();
        string tab = "";
        List<ChatLine> lines = _system;
        if (!string.IsNullOrEmpty(to))
        {
            if (to == pid) return Refused("с собой не разговаривают");
            if (ChatPilot(to) is null) return Refused("нет такого пилота");
            tab = TalkOf(pid, to);
            if (!_talks.TryGetValue(tab, out var talk)) _talks[tab] = talk = new List<ChatLine>();
            lines = talk;
        }
        else if (!string.IsNullOrEmpty(channel))
        {
            tab = channel;
            if (channel.StartsWith(ChannelPrefix, StringComparison.Ordinal))
            {
                string name = channel[ChannelPrefix.Length..];
                if (!JoinedOf(pid).Contains(name) || !_channels.TryGetValue(name, out var c)) return Refused("вы не в канале");
                lines = c.Lines;
            }
            else if (channel.StartsWith(PrivatePrefix, StringComparison.Ordinal) && _talks.TryGetValue(channel, out var talk)
                && channel[PrivatePrefix.Length..].Split('|').Contains(pid))
                lines = talk;
            else return Refused("нет такого разговора");
        }
        return new JsonObject
        {
            ["ok"] = true,
            ["channel"] = tab,
            ["channels"] = new JsonArray(JoinedOf(pid).Order(StringComparer.Ordinal).Select(n => (JsonNode)n).ToArray()),
            ["messages"] = new JsonArray(lines.Select(l => (JsonNode)new JsonObject { ["at"] = Math.Floor(l.At), ["who"] = l.Who, ["text"] = l.Text }).ToArray()),
            ["private"] = PrivateOf(pid),
        };
    }

    private JsonArray PrivateOf(string pid)
    {
        var list = new JsonArray();
        foreach (string tab in _talks.Keys.Order(StringComparer.Ordinal))
        {
            var ids = tab[PrivatePrefix.Length..].Split('|');
            if (!ids.Contains(pid)) continue;
            string other = ids[0] == pid ? ids[1] : ids[0];
            list.Add(new JsonObject { ["channel"] = tab, ["title"] = ChatPilot(other)?.Name ?? other });
        }
        return list;
    }

    private static JsonObject Refused(string why) => new() { ["ok"] = false, ["why"] = why };

    /// <summary>POST chat/say: a line into the system channel, a joined channel, or to a pilot.</summary>
    public string? ChatSay(Ship me, string? text, string? to, string? channel)
    {
        ChatEnsure();
        text = text?.Trim() ?? "";
        if (text.Length == 0) return "пустое сообщение";
        if (text.Length > ChatTextMost) return $"не длиннее {ChatTextMost} знаков";
        if (ClosedWords(me.Key, "чат") is { Length: > 0 } closed) return "чат закрыт мастером " + closed;
        var line = new ChatLine(Now, me.Name, text);
        if (!string.IsNullOrEmpty(to))
        {
            if (ChatPilot(to) is not { } other || other.Key == me.Key) return "нет такого пилота";
            if (Blocks(other.Key, me.Key)) return "пилот не принимает разговоры от вас";
            string tab = TalkOf(me.Key, other.Key);
            if (!_talks.TryGetValue(tab, out var talk)) _talks[tab] = talk = new List<ChatLine>();
            Say(talk, line);
            // The ships about are not players: one of them says a word back.
            if (!other.Player) Say(talk, new ChatLine(Now, other.Name, "принято, " + me.Name));
            return null;
        }
        if (!string.IsNullOrEmpty(channel))
        {
            if (!JoinedOf(me.Key).Contains(channel) || !_channels.TryGetValue(channel, out var c)) return "вы не в канале";
            Say(c.Lines, line);
            return null;
        }
        ChatterUntilNow();
        Say(_system, line);
        return null;
    }

    /// <summary>POST chat/join: an existing channel asks its password; a new name opens a channel with the one given.</summary>
    public string? ChatJoin(string pid, string? name, string? password)
    {
        ChatEnsure();
        name = name?.Trim() ?? "";
        if (name.Length == 0) return "назовите канал";
        if (name.Length > 40 || name.Contains('|')) return "такое имя канала не подходит";
        password ??= "";
        if (_channels.TryGetValue(name, out var c))
        {
            if (c.Password != "" && c.Password != password) return "неверный пароль";
        }
        else _channels[name] = (password, new List<ChatLine>());
        JoinedOf(pid).Add(name);
        return null;
    }

    public string? ChatLeave(string pid, string? name) =>
        JoinedOf(pid).Remove(name?.Trim() ?? "") ? null : "вы не в канале";

    /// <summary>POST chat/block: the name of the pilot blocked or taken back.</summary>
    public (string? why, JsonObject? more) ChatBlock(string pid, string? to, bool unblock)
    {
        if (ChatPilot(to) is not { } other || other.Key == pid) return ("нет такого пилота", null);
        if (!_blocked.TryGetValue(pid, out var set)) _blocked[pid] = set = new HashSet<string>(StringComparer.Ordinal);
        if (unblock) set.Remove(other.Key);
        else set.Add(other.Key);
        return (null, new JsonObject { [unblock ? "unblocked" : "blocked"] = other.Name });
    }
}
