using System.Globalization;
using System.Text.Json.Nodes;
using Orvantis.Engine.Json;
using Orvantis.Engine.Ui;

namespace Orvantis.Client;

// The settings kept on the server (the shell's automatic healing), the key list, the launcher
// buttons the player hides, and linking an e-mail sign-in to the account.
public partial class Клиент
{
    /// <summary>The last successful "shell" answer; null until one came, or after a refusal.</summary>
    public JsonObject? settingsShell;
    public string settingsHealSay = "…";
    private Text? settingsHealLabel;

    // Typed on the sign-in tab, kept in memory only.
    public string linkEmail = "";
    public string linkPass = "";
    public string linkSay = "";

    public void SettingsGame(UiElement parent)
    {
        var row = UiRow(parent);
        UiLabel(row, "автолечение оболочки", false, SettingsFont).Element.GetComponent<LayoutElement>()!.FlexibleWidth = 1;
        var say = settingsHealLabel = UiLabel(row, settingsHealSay, true, SettingsFont);

        var shell = settingsShell;
        var rule = shell?["auto_heal_rule"] as JsonObject;
        float most = (float)Dbl(rule?["most"], 0), step = (float)Dbl(rule?["step"], 0);
        var slider = UiSlider(parent, 0, most, (float)Dbl(shell?["auto_heal"], 0), v => say.Value = HealWords(v), step, v =>
        {
            // The slider hears the release even while it takes no presses.
            if (settingsShell != null) Host.StartStep(() => SettingsHealSet(v), "автолечение");
        });
        slider.Interactable = shell != null;
        SettingsHint(parent, "тело ниже этой доли — оболочка сама пьёт первое лечение из пояса; ноль — выключено");
    }

    /// <summary>"выключено" at 0 or less, else the whole percentage below which the shell heals itself (halves to even).</summary>
    public static string HealWords(double share) =>
        share > 0 ? $"ниже {Math.Round(share * 100, MidpointRounding.ToEven).ToString(CultureInfo.InvariantCulture)} %" : "выключено";

    public async Task SettingsShellLoad()
    {
        JsonObject? answer = null;
        await UiGet("shell", a => answer = a);
        if (answer != null && JsonRead.TryBool(answer["ok"], out bool ok) && ok)
        {
            settingsShell = answer;
            settingsHealSay = HealWords(Dbl(answer["auto_heal"], 0));
        }
        else
        {
            settingsShell = null;
            settingsHealSay = SettingsText(answer?["why"]) ?? "";
        }
        if (settingsTab == "игра") SettingsRender();
    }

    public async Task SettingsHealSet(float share)
    {
        var answer = new JsonObject();
        await UiCall("shell/auto_heal", new JsonObject { ["share"] = share }, answer);
        if (JsonRead.TryBool(answer["ok"], out bool ok) && ok)
        {
            double stored = Dbl(answer["share"], share);
            settingsHealSay = HealWords(stored);
            if (settingsShell != null) settingsShell["auto_heal"] = stored;
        }
        else settingsHealSay = SettingsText(answer["why"]) ?? "";
        SettingsRender();
    }

    /// <summary>The keys of space flight as the server's client rules list them; only to read.</summary>
    public void SettingsControls(UiElement parent)
    {
        UiLabel(parent, "космос", false, SettingsFont);
        if (clientRules?["keys"] is not JsonArray keys) return;
        foreach (var k in keys)
        {
            // A pair that is not two texts is skipped; the rest of the list still shows.
            if (k is not JsonArray { Count: >= 2 } pair || SettingsText(pair[0]) is not { } key || SettingsText(pair[1]) is not { } what)
                continue;
            var row = SettingsRow(parent, key, 190);
            UiLabel(row, what, true, SettingsHintFont).Element.GetComponent<LayoutElement>()!.FlexibleWidth = 1;
        }
    }

    /// <summary>The launcher's buttons of both tables, each label once, the settings button never: ticked while shown.</summary>
    public void SettingsInterface(UiElement parent)
    {
        SettingsHint(parent, "кнопки неокома — какие видны в его меню");
        foreach (string label in SettingsNeocomLabels())
            SettingsCheck(parent, label, !NeocomHidden.Contains(label), on =>
            {
                if (on) NeocomHidden.Remove(label);
                else NeocomHidden.Add(label);
                Host.Prefs.SetString(NEOCOM_HIDDEN, JsonText.Compact(new JsonArray(NeocomHidden.Select(l => (JsonNode)l).ToArray())));
            });
    }

    /// <summary>The labels the interface tab lists: docked table first, then space, first occurrence wins.</summary>
    public static List<string> SettingsNeocomLabels()
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var labels = new List<string>();
        foreach (var e in НЕОКОМ_ДОК.Concat(НЕОКОМ_КОСМОС))
            if (!e.разделитель && e.окно != NEOCOM_KEEP && seen.Add(e.подпись)) labels.Add(e.подпись);
        return labels;
    }

    public void SettingsLogin(UiElement parent)
    {
        SettingsHint(parent, "войти в игру можно и почтой с паролем, без личного кабинета: впишите почту и пароль личного кабинета — придёт письмо для подтверждения");
        UiInput(parent, linkEmail, v => linkEmail = v, 0, "почта");
        UiInput(parent, linkPass, v => linkPass = v, 0, "пароль личного кабинета", type: ContentType.Password);
        UiButton(parent, "привязать почту", () => Host.StartStep(SettingsLink, "привязка почты"));
        if (linkSay != "") UiLabel(parent, linkSay, true, SettingsFont);
    }

    public async Task SettingsLink()
    {
        var answer = new JsonObject();
        var body = new JsonObject { ["email"] = linkEmail.Trim(), ["password"] = linkPass };
        try
        {
            await UiCall("email/link", body, answer);
        }
        finally
        {
            // The account's password leaves memory as soon as the server has it, whatever it answered.
            linkPass = "";
            body["password"] = "";
        }
        linkSay = JsonRead.TryBool(answer["ok"], out bool ok) && ok
            ? "письмо отправлено — откройте ссылку из него, и почта привяжется"
            : SettingsText(answer["why"]) ?? НЕ_ВЫШЛО;
        SettingsRender();
    }

    /// <summary>A JSON text as it is; null for anything else.</summary>
    public static string? SettingsText(JsonNode? node) => node is JsonValue v && v.TryGetValue(out string? s) ? s : null;
}
