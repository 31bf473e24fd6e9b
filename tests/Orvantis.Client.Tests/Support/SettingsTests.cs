/*
 * Checks the settings window tab by tab: what each control shows, what it stores in the
 * preferences, what it applies to graphics or sound, and what it posts to the server. Open stores
 * the wanted tab, shows the window and lifts it above the sign-in window. Many choices rebuild the
 * body, so the tests look controls up again after a press, and Live leaves out rows already
 * destroyed. Faults on the server are queued before Open when they concern the first load.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Orvantis.Client.Tests.Client;
using Orvantis.Engine.Json;
using Orvantis.Engine.Ui;
using Orvantis.Looks;
using Orvantis.StandIn.Snapshot;
using Xunit;

namespace Orvantis.Client.Tests.Support;

/// <summary>The settings window on the headless host, against the stand-in.</summary>
public class SettingsTests : IClassFixture<StandInFixture>
{
    private readonly StandInFixture _f;

    public SettingsTests(StandInFixture f) => _f = f;

    private static PanelKit Open(StandInFixture f, string tab = "", bool signedIn = false, bool phone = false, int width = 1280, int height = 1400)
    {
        var kit = new PanelKit(f, "settings", signedIn, phone, width, height);
        // Must precede the showing of the window, which picks its tab from this preference.
        kit.Client.Host.Prefs.SetString(Клиент.SETTINGS_TAB, tab);
        // At height 720 the window keeps the place the client gave it, which the tab test
        // measures.
        if (height > 720) kit.Place();
        kit.Client.ShowUiWindow("settings", true);
        kit.Rig.Host.Frames(1);
        // Signed out, the sign-in window comes up over everything else.
        kit.Window.root!.SetAsLastSibling();
        return kit;
    }

    /// <summary>
    /// The first live child of the body is the row of tabs; the content comes after it.
    /// </summary>
    private static List<Button> Tabs(PanelKit kit) =>
        Live(Live(kit.Body).First()).Select(c => c.GetComponent<Button>()!).ToList();

    // A body rebuilt this frame still holds its old rows until the frame's end.
    private static List<UiElement> Live(UiElement e) => e.Children.Where(UiElement.Exists).ToList();

    /// <summary>
    /// The chosen state is visible only in the button's colour, so that is what gets compared.
    /// </summary>
    private static bool On(Button b) => b.Element.GetComponent<Image>()!.Color == Клиент.UI_BUTTON_ON;

    /// <summary>
    /// An unknown tab, or one the phone lacks such as "управление", opens "графика". The phone has
    /// five tabs instead of six and a window filling the width: 8 + 1264 + 8 = 1280.
    /// </summary>
    [Theory]
    [InlineData(false, "", "графика", 6, 340, 90, 640, 560)]
    [InlineData(false, "управление", "управление", 6, 340, 90, 640, 560)]
    [InlineData(false, "чепуха", "графика", 6, 340, 90, 640, 560)]
    [InlineData(true, "управление", "графика", 5, 8, 46, 1264, 658)]
    [InlineData(true, "вход", "вход", 5, 8, 46, 1264, 658)]
    public void TheStoredTabOpensWhereThePlatformHasItAndAChoiceIsStored(bool phone, string stored, string opened, int tabs,
        float x, float y, float w, float h)
    {
        using var kit = Open(_f, stored, phone: phone, height: 720);
        var c = kit.Client;
        Assert.Equal(opened, c.settingsTab);
        var row = Tabs(kit);
        Assert.Equal(tabs, row.Count);
        // Exactly where the opened tab stands in the client's own list, the first lit button must
        // stand in the row.
        Assert.Equal(c.SettingsTabs.ToList().IndexOf(opened), row.FindIndex(On));
        Assert.Equal(new Vector2(x, -y), kit.Window.root!.AnchoredPosition);
        Assert.Equal(new Vector2(w, h), kit.Window.root.SizeDelta);

        kit.Click(row[^1].Element);
        Assert.Equal("вход", c.settingsTab);
        Assert.Equal("вход", c.Host.Prefs.GetString(Клиент.SETTINGS_TAB, ""));
        // The choice rebuilds the row, so the buttons are fetched again.
        Assert.True(On(Tabs(kit)[^1]));
    }

    [Theory]
    [InlineData("низкое")]
    [InlineData("75 %")]
    [InlineData("30")]
    public void EachGraphicsButtonStoresItsValueAppliesItAndIsMarkedAfterTheRebuild(string caption)
    {
        using var kit = Open(_f, "графика");
        var c = kit.Client;
        // The marks before any choice: high quality, full scale and 60 frames.
        Assert.True(On(kit.ButtonOf("высокое")) && On(kit.ButtonOf("100 %")) && On(kit.ButtonOf("60")));
        kit.Press(caption);
        var prefs = c.Host.Prefs;
        switch (caption)
        {
            case "низкое":
                Assert.Equal("low", prefs.GetString(Клиент.PREF_GFX_QUALITY, ""));
                Assert.Equal("low", c.Gfx.Quality);
                // Low quality has to reach the cameras themselves, not only the stored word.
                Assert.All(c.Gfx.Cameras, cam => Assert.False(cam.Shadows));
                Assert.False(On(kit.ButtonOf("высокое")));
                break;
            case "75 %":
                // The fallback 0 differs from the expected value, so a preference that was never
                // written fails the check.
                Assert.Equal(0.75f, prefs.GetFloat(Клиент.PREF_GFX_SCALE, 0));
                Assert.Equal(0.75f, c.Gfx.RenderScale);
                Assert.False(On(kit.ButtonOf("100 %")));
                break;
            default:
                Assert.Equal(30, prefs.GetInt(Клиент.PREF_GFX_FPS, 0));
                Assert.Equal(30, c.Gfx.TargetFrameRate);
                Assert.False(On(kit.ButtonOf("60")));
                break;
        }
        Assert.True(On(kit.ButtonOf(caption)));
    }

    [Fact]
    public void TheBatterySaverIsStoredWithoutARebuildAndItsMarkFollowsThePress()
    {
        using var kit = Open(_f, "графика");
        var check = kit.CheckOf("Экономия батареи");
        Assert.False(PanelKit.Marked(check));
        kit.Click(check.Element);
        Assert.Equal(1, kit.Client.Host.Prefs.GetInt(Клиент.PREF_GFX_BATTERY, 0));
        Assert.True(PanelKit.Marked(check));
        // The same box: the tab was not built anew.
        Assert.Same(check, kit.CheckOf("Экономия батареи"));
        kit.Click(check.Element);
        // The fallback is now 1, so only a stored 0 passes.
        Assert.Equal(0, kit.Client.Host.Prefs.GetInt(Клиент.PREF_GFX_BATTERY, 1));
        Assert.False(PanelKit.Marked(check));
    }

    [Fact]
    public void TheSoundTabIsEmptyWithoutTheEngineOrTheServersWords()
    {
        using var kit = Open(_f, "звук");
        var c = kit.Client;
        // The server's words are there but no sound engine: only the row of tabs may remain.
        c.срез = new JsonObject { ["rules"] = new JsonObject { ["sound"] = SnapshotBuilder.SoundRules() } };
        c.SettingsRender();
        Assert.Single(Live(kit.Body));

        // The other way round: an engine, but rules without words.
        c.sound = LooksSound.Make(kit.Rig.Host.Engine);
        c.срез = new JsonObject { ["rules"] = new JsonObject { ["sound"] = new JsonObject { ["volume"] = new JsonObject() } } };
        c.SettingsRender();
        Assert.Single(Live(kit.Body));
    }

    [Fact]
    public void SlidersStylesAndMuteReachTheSoundEngineInTheServersWords()
    {
        using var kit = Open(_f, "звук", signedIn: true);
        var c = kit.Client;
        // Both are needed before the tab can be filled: the rules taken over by the engine and the
        // words in the snapshot. The tab was opened earlier, so it is then drawn again.
        kit.Rig.Until(() => c.sound?.rules != null && c.срез?["rules"]?["sound"]?["words"] != null);
        c.SettingsRender();
        var shown = kit.Shown();
        var head = Book.InfoKit.Texts(kit.Body).First(t => t.Value == "звук игры — сохраняется на этом устройстве");
        Assert.Equal(new Orvantis.Engine.Media.Color(0.48f, 0.85f, 0.56f, 1), head.Color);
        Assert.Contains("общая громкость", shown);
        Assert.Contains("щелчки кнопок, окна и предупреждения", shown);
        Assert.Contains("какая музыка играет в полёте", shown);
        // Styles are shown by the server's words, never by their keys.
        Assert.DoesNotContain("style_calm", shown);

        var sliders = kit.All<Slider>();
        Assert.Equal(4, sliders.Count);
        // The server's defaults until the player moves a slider.
        Assert.Equal(new[] { 80f, 70f, 80f, 45f }, sliders.Select(s => s.Value));
        // The engine keeps whole steps, so 33.4 is stored as 33.
        sliders[1].Value = 33.4f;
        Assert.Equal(33, c.sound!.Settings().ui);

        Assert.True(On(kit.ButtonOf("спокойная")));
        kit.Press("напористая");
        Assert.Equal("drive", c.sound.Settings().style);
        Assert.True(On(kit.ButtonOf("напористая")));

        kit.Click(kit.CheckOf("без звука").Element);
        Assert.True(c.sound.Settings().muted);
        // The changes are read back from the preference as JSON, which proves that they were saved
        // and not only applied.
        var saved = JsonText.Parse(c.Host.Prefs.GetString(LooksSound.PREF, ""))!;
        Assert.Equal(33, saved["ui"]!.GetValue<double>());
        Assert.True(saved["muted"]!.GetValue<bool>());
    }

    /// <summary>
    /// Halves go to the even number: 12.5 reads 12 and 37.5 reads 38. Zero and anything below it
    /// read as switched off.
    /// </summary>
    [Theory]
    [InlineData(0.3, "ниже 30 %")]
    [InlineData(0.125, "ниже 12 %")]
    [InlineData(0.375, "ниже 38 %")]
    [InlineData(0.05, "ниже 5 %")]
    [InlineData(0, "выключено")]
    [InlineData(-0.2, "выключено")]
    public void HealWordsRoundHalvesToEvenAndReadOffAtZero(double share, string words) =>
        Assert.Equal(words, Клиент.HealWords(share));

    [Fact]
    public void TheShellSliderWaitsForTheServerThenSnapsAndPostsOnceOnRelease()
    {
        // The first load is held back, so that the slider can be tried while the server's value is
        // unknown.
        _f.Server.Faults.DelayNext(TimeSpan.FromSeconds(3), 1, "shell");
        using var kit = Open(_f, "игра", signedIn: true);
        var c = kit.Client;
        var slider = kit.All<Slider>().Single();
        Assert.False(slider.Interactable);
        Assert.Contains("…", kit.Shown());
        int mark = kit.Mark;
        // Until the value arrives the slider is disabled, and dragging it must post nothing.
        kit.Drag(slider.Element, 0.1f, 0.8f);
        Assert.Empty(kit.Asked(mark, "shell/auto_heal"));

        kit.Rig.Until(() => c.settingsShell != null);
        // The arrival rebuilds the tab, so the old slider object is no longer the one on screen.
        slider = kit.All<Slider>().Single();
        Assert.True(slider.Interactable);
        Assert.Equal(0.3f, slider.Value, 4);
        Assert.Contains("ниже 30 %", kit.Shown());

        // 0.37 of the way along a 0–0.5 slider is 0.185: it snaps to 0.2 on the way and posts once, let go.
        kit.Drag(slider.Element, 0.1f, 0.37f);
        Assert.Equal(0.2f, kit.All<Slider>().Single().Value, 5);
        Assert.Contains("ниже 20 %", kit.Shown());
        // The slider holds a float and the body a double, so 0.2 is compared with a tolerance.
        kit.Rig.Until(() => Math.Abs(Клиент.Dbl(c.settingsShell!["auto_heal"], 0) - 0.2) < 1e-5);
        // The mark dates from before the disabled drag, so this single post covers both drags,
        // including the stop halfway at 0.235 of the slider, which is 0.1175.
        var posted = Assert.Single(kit.Asked(mark, "shell/auto_heal"));
        Assert.Equal(0.2, JsonText.Parse(posted.Body)!["share"]!.GetValue<double>(), 5);
        Assert.Equal(0.2, c.settingsShell!["auto_heal"]!.GetValue<double>(), 5);
        // The server may be working on its world at the same time, so the value is read under its
        // lock.
        lock (_f.Server.World.Gate) Assert.Equal(0.2, _f.Server.World.HealOf(_f.Pid), 5);
    }

    /// <summary>
    /// A load that is refused or fails leaves the slider disabled, as there is no value to start
    /// from. A refused save only shows the reason, and the slider can be tried again.
    /// </summary>
    [Theory]
    [InlineData("shell", "{\"ok\":false,\"why\":\"оболочка на обслуживании\"}", 200, "оболочка на обслуживании", false)]
    [InlineData("shell", "", 500, "", false)]
    [InlineData("shell/auto_heal", "{\"ok\":false,\"why\":\"доля вне правил\"}", 200, "доля вне правил", true)]
    public void RefusalsShowTheirReasonBesideTheSlider(string path, string body, int status, string say, bool usable)
    {
        // Only status 200 uses the canned body; the 500 row leaves it empty.
        if (status == 200) _f.Server.Faults.AnswerNext(path, body);
        else _f.Server.Faults.FailNext(status, 1, path);
        using var kit = Open(_f, "игра", signedIn: true);
        var c = kit.Client;
        // The ellipsis stands while the load is under way, so any other text, even an empty one,
        // means that it has ended.
        kit.Rig.Until(() => c.settingsHealSay != "…");
        if (path == "shell/auto_heal")
        {
            kit.Drag(kit.All<Slider>().Single().Element, 0.1f, 0.9f);
            kit.Rig.Until(() => c.settingsHealSay == say);
        }
        Assert.Equal(say, c.settingsHealSay);
        Assert.Equal(usable, kit.All<Slider>().Single().Interactable);
    }

    [Fact]
    public void TheLauncherListKeepsEachLabelOnceWithoutSettingsAndStoresWhatIsHidden()
    {
        using var kit = Open(_f, "интерфейс");
        var c = kit.Client;
        var labels = Клиент.SettingsNeocomLabels();
        // The docked and the space lists share labels, and a label found in both may appear only
        // once.
        Assert.Equal(labels.Count, labels.Distinct().Count());
        Assert.DoesNotContain("настройки", labels);
        Assert.DoesNotContain("", labels);
        // Docked ones first, then what only space has.
        Assert.Equal("персонаж", labels[0]);
        Assert.True(labels.IndexOf("инвентарь: трюм и ангар") < labels.IndexOf("инвентарь: трюм, ангар, контейнеры"));
        // One check box per label ties the drawn rows to the list.
        Assert.Equal(labels.Count, kit.All<Button>().Count(b => b.Element.Name == "check"));

        kit.Click(kit.CheckOf("рынок").Element);
        kit.Click(kit.CheckOf("флот").Element);
        // Labels are stored in the order they were hidden, "рынок" before "флот".
        Assert.Equal("[\"рынок\",\"флот\"]", c.Host.Prefs.GetString(Клиент.NEOCOM_HIDDEN, ""));
        var market = Клиент.НЕОКОМ_ДОК.First(e => e.подпись == "рынок");
        Assert.False(c.NeocomShown(market));
        // Hiding goes by label, so it holds for the space list as for the docked one.
        Assert.False(c.NeocomShown(Клиент.НЕОКОМ_КОСМОС.First(e => e.подпись == "флот")));
        kit.Click(kit.CheckOf("рынок").Element);
        Assert.Equal("[\"флот\"]", c.Host.Prefs.GetString(Клиент.NEOCOM_HIDDEN, ""));
        Assert.True(c.NeocomShown(market));
    }

    /// <summary>
    /// Only a JSON array counts as a list of hidden labels: broken text and an object hide nothing.
    /// The third row does hide "почта", yet the entry whose window is NEOCOM_KEEP stays although
    /// its label is stored.
    /// </summary>
    [Theory]
    [InlineData("{не json")]
    [InlineData("{\"рынок\":1}")]
    [InlineData("[\"настройки\",\"почта\"]")]
    public void AnUnreadableStoreHidesNothingAndSettingsAlwaysShows(string stored)
    {
        using var kit = new PanelKit(_f, "settings", signedIn: false);
        var c = kit.Client;
        c.Host.Prefs.SetString(Клиент.NEOCOM_HIDDEN, stored);
        var settings = Клиент.НЕОКОМ_ДОК.First(e => e.окно == Клиент.NEOCOM_KEEP);
        Assert.True(c.NeocomShown(settings));
        // Expects "почта" only from the row that starts with a bracket.
        Assert.Equal(stored.StartsWith('['), c.NeocomHidden.Contains("почта"));
        // The key of the stored object must not be taken for a label.
        Assert.DoesNotContain("рынок", c.NeocomHidden);
    }

    /// <summary>
    /// One accepted address and two refused ones: the handling of the fields below must be the same
    /// whatever the server answers.
    /// </summary>
    [Theory]
    [InlineData("  pilot.new@mail.example  ", " pass word1 ", "письмо отправлено — откройте ссылку из него, и почта привяжется")]
    [InlineData("без-собаки", "secret12", "это не похоже на почту")]
    [InlineData("demo@standin.local", "secret12", "эта почта уже занята")]
    public void LinkingSendsTheMailTrimmedAndThePasswordAsTypedThenForgetsThePassword(string email, string password, string say)
    {
        using var kit = Open(_f, "вход", signedIn: true);
        var c = kit.Client;
        var fields = kit.Inputs();
        Assert.Equal(ContentType.Password, fields[1].ContentType);
        fields[0].Text = email;
        fields[1].Text = password;
        int mark = kit.Mark;
        kit.Press("привязать почту");
        kit.Rig.Until(() => c.linkSay != "");
        Assert.Equal(say, c.linkSay);
        var body = JsonText.Parse(Assert.Single(kit.Asked(mark, "email/link")).Body)!;
        // Only the address is trimmed. The blanks around " pass word1 " are part of the password
        // and must arrive.
        Assert.Equal(email.Trim(), body["email"]!.GetValue<string>());
        Assert.Equal(password, body["password"]!.GetValue<string>());
        // The password is dropped from the state and from the redrawn field, after a refusal too,
        // while the address stays exactly as typed, blanks included.
        Assert.Equal("", c.linkPass);
        Assert.Equal("", kit.Inputs()[1].Text);
        Assert.Equal(email, kit.Inputs()[0].Text);
        Assert.Contains(say, kit.Shown());
        // Trimmed, so that the password would be found in the log with or without its outer
        // blanks.
        Assert.DoesNotContain(_f.Server.LogLines, l => l.Contains(password.Trim()));
        if (email.Contains('.'))
            Assert.Contains(_f.Server.LogLines, l => l.StartsWith("[письмо для pilot.new@mail.example] привяжите почту") && l.Contains("/mail/link?t="));
    }
}
