using System.Numerics;
using Xunit;

namespace Orvantis.Client.Tests.Client;

/// <summary>What the screen shows after a sign-out, and what comes back with the next sign-in.</summary>
public class SignOutTests(StandInFixture f) : IClassFixture<StandInFixture>
{
    private static bool Drawn(ClientRig rig, string text) => rig.Host.Backend.Texts.Contains(text);

    [Fact]
    public void SignOutLeavesAClearSignInScreenAndTheNextSignInBringsTheWindowsBack()
    {
        using var rig = new ClientRig(f);
        var c = rig.Client;
        rig.Until(() => c.срез != null && c.uiOpeners != null, 20);
        c.OpenImguiWindow("закладки");
        c.UiPopup(new Vector2(640, 360), "действия", [("взять на заметку", () => { })]);
        c.UiNotice("весть", "новость", "пришло письмо", null);
        c.ImguiMenuOpen("цель", () => [Клиент.MenuItem("подлететь", () => { })]);
        rig.Host.Frames(2);
        // The overview opens by itself the first time; the others were opened above.
        Assert.True(Drawn(rig, "обзор"));
        Assert.True(Drawn(rig, "точки и закладки"));
        Assert.True(Drawn(rig, "взять на заметку"));
        Assert.True(Drawn(rig, "пришло письмо"));
        Assert.True(Drawn(rig, "подлететь"));

        c.SignOut();
        rig.Host.Frames(2);
        Assert.True(Drawn(rig, "Велентар"));
        Assert.Contains("почта", rig.Host.Backend.Texts);
        foreach (string left in new[] { "обзор", "точки и закладки", "взять на заметку", "пришло письмо" })
            Assert.False(Drawn(rig, left), left + " is still on the sign-in screen");
        // Nothing of the session catches the pointer over the sign-in screen either.
        Assert.False(c.WinOpen("overview"));
        // The windows were put away, not closed by the player: their stored openness stays.
        Assert.Equal(1, rig.Host.Engine.Prefs.GetInt("ui_overview_open", 0));
        Assert.Equal(1, rig.Host.Engine.Prefs.GetInt("окно_закладки_о", 0));

        c.СессияЗапомнить(f.Pid, f.Key);
        rig.Until(() => c.срез != null && Drawn(rig, "обзор"), 20);
        Assert.True(c.WinOpen("overview"));
        Assert.True(Drawn(rig, "точки и закладки"));
        Assert.True(Drawn(rig, "пришло письмо"));
        Assert.False(Drawn(rig, "Велентар"));
        // The pop-ups belonged to the moment before the sign-out.
        Assert.False(Drawn(rig, "взять на заметку"));
        Assert.False(Drawn(rig, "подлететь"));

        // A prompt that held the keyboard lets go of it: the keys typed next are the sign-in's.
        c.UiPromptText("имя закладки", "", _ => { });
        rig.Host.Frames(1);
        Assert.True(c.UiTyping());
        c.SignOut();
        rig.Host.Frames(2);
        Assert.False(c.UiTyping());
        Assert.False(Drawn(rig, "имя закладки"));
    }
}
