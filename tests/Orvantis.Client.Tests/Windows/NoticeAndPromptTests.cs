/*
 * Checks notices, prompts, pop-up menus and the message line by pressing real buttons at their
 * places on the screen. Notices stack in the uiNotices column and are found by key in uiNoticesUp,
 * while prompts and menus share the single uiPopup slot, so opening one closes the other. Most
 * checks run a frame first, so that layout has placed the elements before a press is aimed at
 * them.
 */
using System.Numerics;
using Orvantis.Engine.Input;
using Orvantis.Engine.Ui;
using Xunit;

namespace Orvantis.Client.Tests.Windows;

public class NoticeAndPromptTests
{
    [Fact]
    public void ANoticeKeyShowsOnceEvenAfterItsButtonDroppedIt()
    {
        using var kit = new WinKit();
        var c = kit.Client;
        int acted = 0;
        bool droppedFirst = false;
        var buttons = new List<(string, bool, Action?)>
        {
            ("понятно", true, () => { acted++; droppedFirst = !c.uiNoticesUp.ContainsKey("war"); }),
        };
        c.UiNotice("war", "ВОЙНА ШКОЛ", "Началась осада", buttons);
        c.UiNotice("war", "ВОЙНА ШКОЛ", "Началась осада", buttons);
        // The second call found the key still up and added nothing.
        Assert.Equal(1, c.uiNotices!.ChildCount);
        kit.Host.Frames(1);

        kit.Click(kit.Screen(WinKit.ButtonOf(c.uiNotices, "понятно")));
        Assert.Equal(1, acted);
        Assert.True(droppedFirst);
        kit.Host.Frames(1);
        Assert.Equal(0, c.uiNotices.ChildCount);

        // The key is remembered after the notice is gone, so a repeat does not bring it back.
        c.UiNotice("war", "ВОЙНА ШКОЛ", "Началась осада", buttons);
        Assert.Equal(0, c.uiNotices.ChildCount);
        // Dropping what is not up does nothing.
        c.UiNoticeDrop("war");
        c.UiNoticeDrop("never");
    }

    [Fact]
    public void ANoticeStaysOverWindowsThatComeUpAfterItAndUnderAMenuOpenedOverIt()
    {
        using var kit = new WinKit();
        var c = kit.Client;
        int joined = 0, picked = 0;
        c.UiNotice("invite", "ПРИГЛАШЕНИЕ", "Зовут во флот", [("вступить", true, () => joined++)]);
        // Windows made and opened after the notice, right over its place at the top centre.
        foreach (string key in new[] { "wallet", "market" })
        {
            // Saved places have to be stored before UiWindowsMake for the windows to come up
            // there. From x 200 and 900 wide they reach 1100, across the whole notice column,
            // which runs from 330 to 950.
            c.Host.Prefs.SetFloat("ui_" + key + "_x", 200);
            c.Host.Prefs.SetFloat("ui_" + key + "_y", -20);
            c.Host.Prefs.SetFloat("ui_" + key + "_w", 900);
        }
        c.UiWindowsMake();
        c.ShowUiWindow("wallet", true);
        c.ShowUiWindow("market", true);
        kit.Host.Frames(1);
        var button = kit.Screen(WinKit.ButtonOf(c.uiNotices!, "вступить"));
        // Without this overlap the press at the end would prove nothing about which of the two is
        // on top.
        Assert.True(kit.Screen(c.uiWindows["market"].root!).Overlaps(button));
        // The last child of the canvas is drawn over its siblings, so the column must have stayed
        // last although the windows came later.
        Assert.Same(c.uiNotices, c.uiCanvas!.GetChild(c.uiCanvas.ChildCount - 1));

        // A menu opened on the notice is over it.
        var at = new Vector2(button.X + button.Width / 2, button.Y + button.Height / 2);
        c.UiPopup(at, null, [("пункт", () => picked++)]);
        kit.Host.Frames(1);
        kit.Click(kit.Screen(WinKit.ButtonOf(c.uiPopup!, "пункт")));
        // The press reached the menu item alone and did not fall through to the notice's button
        // beneath it.
        Assert.Equal((0, 1), (joined, picked));

        // With the menu gone, the same spot reaches the notice and not the market window lying
        // under it.
        kit.Click(button);
        Assert.Equal(1, joined);
    }

    [Fact]
    public void ANoticeTextSplitsAtItsFirstLineFeedAndNoticesStackInOrder()
    {
        using var kit = new WinKit();
        var c = kit.Client;
        // Only the first line feed splits: the part before it becomes a bold line of size 16, and
        // the rest, with its own line feed, a normal one of size 15. A text without a line feed
        // gives no third element.
        c.UiNotice("a", "ВЕСТЬ", "Первая строка\nвторая\nтретья", []);
        c.UiNotice("b", "ВЕСТЬ", "Одна строка", []);
        var first = WinKit.Texts(c.uiNotices!.GetChild(0));
        Assert.Equal(["ВЕСТЬ", "Первая строка", "вторая\nтретья"], first.Select(t => t.Value));
        Assert.Equal((16, FontStyle.Bold), (first[1].FontSize, first[1].FontStyle));
        Assert.Equal((15, FontStyle.Normal), (first[2].FontSize, first[2].FontStyle));
        var second = WinKit.Texts(c.uiNotices.GetChild(1));
        Assert.Equal(["ВЕСТЬ", "Одна строка"], second.Select(t => t.Value));
        Assert.Same(c.uiNoticesUp["b"], c.uiNotices.GetChild(1));

        // The column sits 58 units below the top, centred, at most 620 wide.
        var r = kit.Screen(c.uiNotices);
        Assert.Equal(620, r.Width, 3);
        Assert.Equal(58, r.Y, 3);
        // The middle of a 1280 wide screen.
        Assert.Equal(640, r.X + r.Width / 2, 3);
        var b = kit.Screen(c.uiNotices.GetChild(1));
        Assert.True(b.Y > kit.Screen(c.uiNotices.GetChild(0)).Y);
    }

    [Fact]
    public void ADigitsPromptRejectsLettersAndOkPassesWhatWasTyped()
    {
        using var kit = new WinKit();
        var c = kit.Client;
        var got = new List<string>();
        c.UiPromptText("сколько штук?", "", got.Add, digits: true);
        kit.Host.Frames(1);
        Assert.True(c.UiTyping());
        // The letters are dropped one by one and the digits around them kept, so 12ab3 becomes
        // 123.
        kit.Host.Type("12ab3");
        kit.Host.Frames(1);
        kit.Click(kit.Screen(WinKit.ButtonOf(c.uiPopup!, "ок")));
        Assert.Equal(["123"], got);
        Assert.Null(c.uiPopup);

        // Nothing typed: the prefilled value.
        c.UiPromptText("сколько штук?", "7", got.Add, digits: true);
        kit.Host.Frames(1);
        kit.Click(kit.Screen(WinKit.ButtonOf(c.uiPopup!, "ок")));
        Assert.Equal(["123", "7"], got);
    }

    [Fact]
    public void APromptEndsOnCancelOrABackdropPressButNotOnAPressOnItsBox()
    {
        using var kit = new WinKit();
        var c = kit.Client;
        int done = 0;
        c.UiPromptText("имя закладки", "точка", _ => done++);
        kit.Host.Frames(1);
        var box = kit.Screen(c.uiPopup!.Find("box")!);
        // A third of the way from the top: a sixth of the canvas above the centre.
        Assert.Equal(720 / 2 - 720 / 6, box.Y + box.Height / 2, 1);
        Assert.Equal(420, box.Width, 3);
        // Just inside the corner of the box, where the press must not count as one on the
        // backdrop.
        kit.Click(new Vector2(box.X + 10, box.Y + 10));
        Assert.NotNull(c.uiPopup);
        // Far to the left of the box, so this one lands on the backdrop.
        kit.Click(new Vector2(20, 700));
        Assert.Null(c.uiPopup);

        c.UiPromptText("имя закладки", null, _ => done++);
        kit.Host.Frames(1);
        kit.Click(kit.Screen(WinKit.ButtonOf(c.uiPopup!, "отмена")));
        Assert.Null(c.uiPopup);
        // The counter covers both prompts: neither the backdrop nor the cancel button may call the
        // callback.
        Assert.Equal(0, done);

        // A prompt replaces an open pop-up, and a pop-up the prompt.
        c.UiPopup(new Vector2(100, 100), "", [("а", () => { })]);
        var popup = c.uiPopup;
        c.UiPromptText("имя", "", null);
        // The old pop-up must be destroyed, not merely replaced in the field, or it would stay on
        // the screen.
        Assert.False(UiElement.Exists(popup));
    }

    [Fact]
    public void ARefusalShowsOnTheMessageLineAsAnErrorForFiveSeconds()
    {
        using var kit = new WinKit();
        var c = kit.Client;
        // A quiet message goes first, so the check below shows that the refusal resets the quiet
        // flag.
        c.Весть("тихо");
        c.UiRefused("нет места в трюме");
        Assert.Equal("нет места в трюме", c.ошибка);
        Assert.False(c.ошибкаТихо);
        Assert.Equal((float)kit.Host.Engine.Time.Time + 5, c.ошибкаДо, 3);
        // 4.9 seconds lie within the five, and the next 0.2 bring it to 5.1, past the end.
        kit.Host.AdvanceSeconds(4.9);
        Assert.True(c.СтрокаВидна);
        kit.Host.AdvanceSeconds(0.2);
        Assert.False(c.СтрокаВидна);
    }
}
