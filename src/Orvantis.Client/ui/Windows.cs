namespace Orvantis.Client;

// The retained window registry: showing, hiding and toggling windows, the question whether a
// window of either kind is open, and the one-time building of every feature window with the
// table of openers.
public partial class Клиент
{
    /// <summary>Window key → what fills the window when it is shown; null until <see cref="UiWindowsMake"/> ran.</summary>
    public OrderedDictionary<string, Action>? uiOpeners;

    /// <summary>Opens or closes a registered window and remembers it; runs no opener and raises nothing.</summary>
    public void UiShow(string key, bool open)
    {
        if (!uiWindows.TryGetValue(key, out var w) || w.root == null || !Engine.Ui.UiElement.Exists(w.root)) return;
        w.root.SetActive(open);
        Host.Prefs.SetInt("ui_" + key + "_open", open ? 1 : 0);
    }

    /// <summary>Opens a window over every other one and fills it through its opener, or closes it.</summary>
    public void ShowUiWindow(string key, bool open)
    {
        UiShow(key, open);
        if (!open || !uiWindows.TryGetValue(key, out var w) || !w.Open) return;
        if (uiOpeners == null || !uiOpeners.TryGetValue(key, out var opener)) return;
        w.root!.SetAsLastSibling();
        KeepOffTrainingStrip(w);
        opener();
    }

    /// <summary>Flips a registered window without raising or filling it.</summary>
    public void UiToggle(string key)
    {
        if (uiWindows.TryGetValue(key, out var w)) UiShow(key, !w.Open);
    }

    /// <summary>Shows or hides a window that has an opener; false when there is none (the caller may try an immediate-mode window).</summary>
    public bool ToggleUiWindow(string key)
    {
        if (uiOpeners == null || !uiOpeners.ContainsKey(key)) return false;
        ShowUiWindow(key, !WinOpen(key));
        return true;
    }

    /// <summary>An immediate-mode window open and not collapsed, or a registered retained window open.</summary>
    public bool WinOpen(string key)
    {
        if (ОкноОткрыто(key)) return true;
        return uiWindows.TryGetValue(key, out var w) && w.Open;
    }

    /// <summary>Opens and un-collapses an immediate-mode window, and remembers it.</summary>
    public void OpenImguiWindow(string key)
    {
        if (!окна.TryGetValue(key, out var о)) return;
        о.открыто = true;
        о.свёрнуто = false;
        ЗапомнитьОкно(о);
    }

    /// <summary>
    /// Builds every feature window once, with the table of openers; a window left open at the last
    /// run comes back open and is filled anew. Later calls only bring back, filled anew, the
    /// windows that a sign-out put away; otherwise they do nothing.
    /// </summary>
    public void UiWindowsMake()
    {
        UiSessionBringBack();
        if (uiOpeners != null) return;
        var openers = new OrderedDictionary<string, Action>
        {
            ["training"] = TrainingRender,
            ["wallet"] = WalletRender,
            ["character"] = CharacterOpen,
            ["start_over"] = StartOverRender,
            ["market"] = MarketOpen,
            ["inventory"] = InventoryOpen,
            ["refinery"] = RefineryOpen,
            ["workshop"] = WorkshopOpen,
            ["craft_pick"] = CraftPickRender,
            ["build_field"] = BuildFieldOpen,
            ["build_store"] = BuildStoreShow,
            ["dscan"] = DscanOpen,
            ["hack"] = HackOpen,
            ["insurance"] = InsuranceOpen,
            ["rescue"] = RescueOpen,
            ["fighters"] = FightersOpen,
            ["marches"] = MarchesOpen,
            ["fleet"] = FleetOpen,
            ["mail"] = MailOpen,
            ["mail_write"] = MailWriteRender,
            ["whats_new"] = WhatsNewOpen,
            ["testing"] = TestingOpen,
            ["bug_reply"] = BugReplyRender,
            ["trade"] = TradeOpen,
            ["trade_put"] = TradePickerOpen,
            ["overview"] = OverviewOpen,
            ["overview_settings"] = OverviewSettingsRender,
            ["settings"] = SettingsOpen,
            ["relations"] = RelationsOpen,
            ["school_war"] = SchoolWarOpen,
            ["world_news"] = WorldNewsOpen,
            ["rating"] = RatingOpen,
            ["kill_report"] = KillReportRender,
            ["body"] = BodyOpen,
            ["book"] = BookOpen,
            ["info"] = InfoRender,
            ["world_research"] = WorldResearchOpen,
            ["fitting"] = FittingOpen,
        };
        uiOpeners = openers;

        TrainingWinMake();
        WalletWinMake();
        CharacterWinMake();
        StartOverWinMake();
        MarketWinMake();
        InventoryWinMake();
        RefineryWinMake();
        WorkshopWinMake();
        BuildWinMake();
        DscanWinMake();
        HackWinMake();
        InsuranceWinMake();
        RescueWinMake();
        FightersWinMake();
        MarchesWinMake();
        FleetWinMake();
        MailWinMake();
        WhatsNewWinMake();
        TestingWinMake();
        TradeWinMake();
        OverviewWinMake();
        SettingsWinMake();
        RelationsWinMake();
        SchoolWarWinMake();
        WorldNewsWinMake();
        RatingWinMake();
        BodyWinMake();
        BookWinMake();
        InfoWinMake();
        WorldResearchWinMake();
        FittingWinMake();

        foreach (var (key, opener) in openers)
        {
            if (!WinOpen(key)) continue;
            if (uiWindows.TryGetValue(key, out var w)) KeepOffTrainingStrip(w);
            opener();
        }
    }
}
