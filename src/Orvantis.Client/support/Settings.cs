using System.Numerics;
using System.Text.Json.Nodes;
using Orvantis.Engine.Media;
using Orvantis.Engine.Ui;

namespace Orvantis.Client;

// The window "настройки": its tabs, the row builders every tab is made of, and the graphics and
// sound tabs. The game, keys, launcher and sign-in tabs are in Settings.Tabs.cs.
public partial class Клиент
{
    public const string SETTINGS_TAB = "settings_tab";
    public const string NEOCOM_HIDDEN = "neocom_hidden";

    private static readonly string[] SETTINGS_TABS_DESKTOP = ["графика", "звук", "игра", "управление", "интерфейс", "вход"];
    private static readonly string[] SETTINGS_TABS_PHONE = ["графика", "звук", "игра", "интерфейс", "вход"];

    private static readonly Color SETTINGS_GREEN = new(0.48f, 0.85f, 0.56f, 1);

    public string settingsTab = "графика";

    /// <summary>This platform's tabs: a phone has no key list.</summary>
    public IReadOnlyList<string> SettingsTabs => Phone ? SETTINGS_TABS_PHONE : SETTINGS_TABS_DESKTOP;

    public int SettingsFont => Phone ? 16 : 13;
    public int SettingsHintFont => Phone ? 13 : 11;

    // The word column of the graphics and sound rows.
    private float SettingsWordWidth => Phone ? 240 : 160;

    public void SettingsWinMake()
    {
        float dp = UiDp(), w = Host.Backend.ScreenWidth / dp, h = Host.Backend.ScreenHeight / dp;
        UiFeatureWin("settings", "настройки", 340, 90, MathF.Min(640, w - 80), MathF.Min(560, h - 110));
    }

    /// <summary>The opener: the stored tab when this platform has it (else the first), the body, and the shell's settings anew.</summary>
    public void SettingsOpen()
    {
        string stored = Host.Prefs.GetString(SETTINGS_TAB, "");
        settingsTab = SettingsTabs.Contains(stored) ? stored : SettingsTabs[0];
        SettingsRender();
        Host.StartStep(SettingsShellLoad, "оболочка");
    }

    /// <summary>Rebuilds the body for the chosen tab; nothing while the window is closed.</summary>
    public void SettingsRender()
    {
        if (!uiWindows.TryGetValue("settings", out var w) || !w.Open || w.body == null) return;
        var body = w.body;
        UiClear(body);
        settingsHealLabel = null;
        var tabs = SettingsTabs;
        UiTabs(body, tabs, IndexOf(tabs, settingsTab), i =>
        {
            settingsTab = tabs[i];
            Host.Prefs.SetString(SETTINGS_TAB, settingsTab);
            SettingsRender();
        });
        switch (settingsTab)
        {
            case "графика": SettingsGraphics(body); break;
            case "звук": SettingsSound(body); break;
            case "игра": SettingsGame(body); break;
            case "управление": SettingsControls(body); break;
            case "интерфейс": SettingsInterface(body); break;
            case "вход": SettingsLogin(body); break;
        }
    }

    private static int IndexOf(IReadOnlyList<string> list, string item)
    {
        for (int i = 0; i < list.Count; i++)
            if (list[i] == item) return i;
        return -1;
    }

    /// <summary>A row that starts with a word of fixed width; the row's controls follow it.</summary>
    public UiElement SettingsRow(UiElement parent, string? word, float wordWidth)
    {
        var row = UiRow(parent);
        var label = UiLabel(row, word, false, SettingsFont);
        var le = label.Element.GetComponent<LayoutElement>()!;
        le.PreferredWidth = le.MinWidth = wordWidth;
        le.FlexibleWidth = 0;
        return row;
    }

    /// <summary>A dim line of explanation; nothing for an empty text.</summary>
    public void SettingsHint(UiElement parent, string? text)
    {
        if (string.IsNullOrEmpty(text)) return;
        UiLabel(parent, text, true, SettingsHintFont);
    }

    /// <summary>A square box with its mark while on, then the word; a press flips it without rebuilding the row.</summary>
    public Button SettingsCheck(UiElement parent, string? word, bool on, Action<bool> changed)
    {
        var row = UiRow(parent);
        float side = Phone ? 30 : 18;
        bool state = on;
        UiElement? mark = null;
        var box = UiButtonRaw(row, "", () =>
        {
            state = !state;
            mark!.SetActive(state);
            changed(state);
        });
        box.Element.Name = "check";
        var le = box.Element.AddComponent<LayoutElement>();
        le.PreferredWidth = le.MinWidth = le.PreferredHeight = le.MinHeight = side;
        mark = new UiElement("mark", box.Element) { AnchorMin = new Vector2(0.22f, 0.22f), AnchorMax = new Vector2(0.78f, 0.78f), SizeDelta = Vector2.Zero };
        var img = mark.AddComponent<Image>();
        img.Color = UI_TEXT;
        img.RaycastTarget = false;
        mark.SetActive(state);
        var label = UiLabel(row, word, false, SettingsFont);
        label.Element.GetComponent<LayoutElement>()!.FlexibleWidth = 1;
        return box;
    }

    public void SettingsGraphics(UiElement parent)
    {
        float width = SettingsWordWidth;
        var row = SettingsRow(parent, "Качество картинки", width);
        string quality = GfxQuality;
        for (int i = 0; i < GFX_QUALITY.Length; i++)
        {
            string q = GFX_QUALITY[i];
            UiButton(row, GFX_QUALITY_WORDS[i], () => SettingsGraphicsSet(() => Host.Prefs.SetString(PREF_GFX_QUALITY, q)), 0, q == quality);
        }
        SettingsHint(parent, "тени, свечение и сглаживание краёв; ниже — быстрее и меньше греет телефон");

        row = SettingsRow(parent, "Чёткость", width);
        float scale = GfxScale;
        foreach (float s in GFX_SCALES)
            UiButton(row, SettingsPercent(s), () => SettingsGraphicsSet(() => Host.Prefs.SetFloat(PREF_GFX_SCALE, s)), 0, MathF.Abs(s - scale) < 1e-4f);
        SettingsHint(parent, "в какой доле разрешения экрана рисуется сцена; надписи и окна всегда чёткие");

        row = SettingsRow(parent, "Частота кадров", width);
        int fps = GfxFps;
        foreach (int f in GFX_FPS)
            UiButton(row, f.ToString(System.Globalization.CultureInfo.InvariantCulture), () => SettingsGraphicsSet(() => Host.Prefs.SetInt(PREF_GFX_FPS, f)), 0, f == fps);
        SettingsHint(parent, "60 — плавнее, 30 — дольше держит батарея");

        // The per-frame graphics tick reads this preference itself: nothing to apply, nothing to redraw.
        SettingsCheck(parent, "Экономия батареи", GfxBattery, on => Host.Prefs.SetInt(PREF_GFX_BATTERY, on ? 1 : 0));
        SettingsHint(parent, "пока игра свёрнута или ничего не движется, кадры рисуются реже");
    }

    /// <summary>A scale as a whole percentage, halves to even: 0.75 reads "75 %".</summary>
    public static string SettingsPercent(double share) =>
        Math.Round(share * 100, MidpointRounding.ToEven).ToString(System.Globalization.CultureInfo.InvariantCulture) + " %";

    private void SettingsGraphicsSet(Action store)
    {
        store();
        GraphicsApply();
        SettingsRender();
    }

    /// <summary>The sound tab: empty until the sound engine exists and the server has sent the tab's words.</summary>
    public void SettingsSound(UiElement parent)
    {
        if (sound is not { } engine || срез?["rules"]?["sound"]?["words"] is not JsonObject words) return;
        var head = UiLabel(parent, Word(words, "head", ""), false, SettingsHintFont, bold: true);
        head.Color = SETTINGS_GREEN;

        var now = engine.Settings();
        foreach (string key in Looks.LooksSound.Sliders)
        {
            var row = SettingsRow(parent, Word(words, key, key), SettingsWordWidth);
            string k = key;
            UiSlider(row, 0, 100, SoundValue(now, key), v => engine.Set(k, v), 1);
            SettingsHint(parent, Word(words, key + "_hint", ""));
        }

        var styles = engine.Styles();
        if (styles.Count > 0 && words["style"] != null)
        {
            UiLabel(parent, Word(words, "style", ""), false, SettingsFont);
            var row = UiRow(parent);
            foreach (string style in styles)
            {
                string st = style;
                UiButton(row, Word(words, "style_" + style, style), () =>
                {
                    engine.SetStyle(st);
                    SettingsRender();
                }, 0, style == now.style);
            }
            SettingsHint(parent, Word(words, "style_hint", ""));
        }

        SettingsCheck(parent, Word(words, "muted", ""), now.muted, on => engine.Set("muted", on ? 1 : 0));
    }

    private static float SoundValue(Looks.SoundSettings s, string key) => key switch
    {
        "master" => s.master,
        "ui" => s.ui,
        "world" => s.world,
        _ => s.music,
    };

    private static string Word(JsonObject words, string key, string fallback) =>
        words[key] is JsonValue v && v.TryGetValue(out string? s) ? s : fallback;
}
