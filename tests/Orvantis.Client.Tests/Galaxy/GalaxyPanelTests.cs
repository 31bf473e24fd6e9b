using System.Numerics;
using Orvantis.Client.Tests.Client;
using Orvantis.Client.Tests.Windows;
using Orvantis.Engine.Input;
using Orvantis.Engine.Ui;
using StandInGalaxy = Orvantis.StandIn.World.Galaxy;
using Xunit;

namespace Orvantis.Client.Tests.Galaxy;

/// <summary>The settings and search panel on a map of the headless client, its hints from the stand-in.</summary>
public class GalaxyPanelTests(StandInFixture f) : IClassFixture<StandInFixture>
{
    private sealed class Rig : IDisposable
    {
        public readonly ClientRig R;
        public readonly UiElement Map, Panel;
        /// <summary>
        /// Receives each name the panel asks to find, in order, so a test can check both the text
        /// and that there was no extra call.
        /// </summary>
        public readonly List<string> Found = new();
        public int Changed;
        private readonly StandInFixture _f;

        public Rig(StandInFixture f, bool phone = false, int buttons = 0, float mapHeight = 720, string? data = null, string[]? colourings = null)
        {
            _f = f;
            // The phone layout is chosen by arguments at the start of the client, so it cannot be
            // switched later in a test.
            var args = new List<string> { "-pid=" + f.Pid, "-key=" + f.Key };
            if (phone) args.AddRange(["-phone", "-phone_dpi=160"]);
            R = new ClientRig(f, args: [.. args], dataFolder: data);
            // Has to run before the next statement, which needs the canvas as the parent of the
            // map element.
            Client.UiInit();
            Map = new UiElement("map", Client.uiCanvas!)
            {
                AnchorMin = new Vector2(0, 1), AnchorMax = new Vector2(0, 1), Pivot = new Vector2(0, 1),
                AnchoredPosition = Vector2.Zero, SizeDelta = new Vector2(900, mapHeight),
            };
            var given = Enumerable.Range(0, buttons).Select(i => new GalaxyButton("кнопка " + i, "◎ ", () => { })).ToList();
            // Without buttons null is passed and not an empty list. The panel's callbacks only
            // record here: nothing is centred or redrawn.
            Panel = Client.GalaxyPanel(Map, Found.Add, () => Changed++, colourings, null, buttons > 0 ? given : null);
            R.Host.Frames(2);
        }

        public Клиент Client => R.Client;
        /// <summary>
        /// Relies on the panel's build: the content is the first child of its first child. The
        /// height checks compare this element with the panel around it.
        /// </summary>
        public UiElement Content => Panel.Children[0].Children[0];
        public InputField Field => All<InputField>().Single();
        public UiElement Hints => Content.Children.First(c => c.Name == "hints");

        /// <summary>
        /// Lines that no longer exist are left out, and the first text of a line is the system's
        /// name; its zone and region come second.
        /// </summary>
        public List<string> HintNames() =>
            Hints.Children.Where(UiElement.Exists).Select(line => WinKit.Texts(line)[0].Value).ToList();

        public int Asked(int since) => _f.Server.Requests.Skip(since).Count(r => r.Path == "/api/systems");

        /// <summary>
        /// Collects depth first and stops at an element that no longer exists, so nothing below it
        /// is found either.
        /// </summary>
        public List<T> All<T>() where T : class
        {
            var all = new List<T>();
            void Walk(UiElement x)
            {
                if (!UiElement.Exists(x)) return;
                if (x.GetComponent<T>() is { } c) all.Add(c);
                foreach (var child in x.Children) Walk(child);
            }
            Walk(Content);
            return all;
        }

        public List<string> Texts() => WinKit.Texts(Content).Where(t => UiElement.Exists(t.Element)).Select(t => t.Value).ToList();

        public void Click(UiElement e)
        {
            // The layout is resolved so that the rectangle is current. The press and the release
            // fall in different frames, and two more frames let the panel refill before the caller
            // looks.
            Client.uiSystem!.ResolveLayout();
            var r = e.ScreenRect;
            var p = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
            R.Host.Inject(new InputEvent(InputEventKind.MouseMove, p));
            R.Host.Inject(new InputEvent(InputEventKind.MouseDown, p, MouseButton.Left));
            R.Host.Frames(1);
            R.Host.Inject(new InputEvent(InputEventKind.MouseUp, p, MouseButton.Left));
            R.Host.Frames(2);
        }

        /// <summary>Presses the row or button whose text reads exactly so.</summary>
        public void Press(string text) => Click(Pressable(WinKit.Texts(Content).First(t => t.Value == text && UiElement.Exists(t.Element)).Element));

        /// <summary>
        /// Climbs from the text to the nearest element with a Button, since the label itself does
        /// not take the press. A text outside a button ends in an exception at the root.
        /// </summary>
        private static UiElement Pressable(UiElement e) => e.GetComponent<Button>() != null ? e : Pressable(e.Parent!);

        public void Gear() => Click(All<Button>().Select(b => b.Element).First(e => e.Name == "настройки карты"));

        /// <summary>Types one character a frame, each well inside the hints' wait of the one before.</summary>
        public void Type(string text)
        {
            // The click gives the field the focus; without it the characters would not reach it.
            Click(Field.Element);
            foreach (char c in text) R.Host.Type(c.ToString());
        }

        public void Dispose() => R.Dispose();
    }

    [Fact]
    public void FastTypingAsksOnceForTheLastTextAndClearingAsksNothingAndEmptiesTheBox()
    {
        using var p = new Rig(f);
        int mark = f.Server.Requests.Count;
        p.Type("арден");
        // Longer than the hints' wait, so the pending request goes out. Each of the five letters
        // restarted that wait, which is why one request is expected, with the whole text.
        p.R.Host.AdvanceSeconds(0.3);
        p.R.Until(() => p.HintNames().Count > 0);
        Assert.Equal(["Ардена"], p.HintNames());
        Assert.Equal(1, p.Asked(mark));
        Assert.Equal("арден", f.Server.Requests.Skip(mark).Single(r => r.Path == "/api/systems").QueryValue("q"));

        mark = f.Server.Requests.Count;
        // Selects all and deletes in one stroke, so the text goes straight to empty without
        // passing through shorter ones that could ask for hints.
        p.R.Host.Press(Key.A, Modifiers.Control);
        p.R.Host.Press(Key.Backspace);
        p.R.Host.AdvanceSeconds(0.3);
        p.R.Host.Frames(5);
        Assert.Empty(p.HintNames());
        Assert.Equal(0, p.Asked(mark));
    }

    [Fact]
    public void TwentyAnswersShowTheFirstEightInTheAnswersOrderAndPickingOneSetsTheFieldAndFinds()
    {
        using var p = new Rig(f);
        var answer = StandInGalaxy.Search("а")["systems"]!.AsArray();
        var twenty = answer.Select(s => (string)s!["name"]!).ToList();
        Assert.Equal(20, twenty.Count);
        p.Type("а");
        p.R.Host.AdvanceSeconds(0.3);
        p.R.Until(() => p.HintNames().Count > 0);
        Assert.Equal(twenty.Take(8), p.HintNames());
        // The panel grew to show them.
        p.R.Host.Frames(2);
        // The panel is 16 higher than its content as long as neither its least height nor the
        // map's height holds it back.
        Assert.Equal(p.Content.RectSize.Y + 16, p.Panel.RectSize.Y);
        Assert.True(p.Panel.RectSize.Y > 8 * 17);
        Assert.Equal([twenty[0], answer[0]!["zone"] + " · " + answer[0]!["region"]], WinKit.Texts(p.Hints.Children[0]).Select(t => t.Value));

        string third = twenty[2];
        p.Press(third);
        Assert.Equal([third], p.Found);
        Assert.Equal(third, p.Field.Text);
        // The pick closes the hints at once; they return only after the wait, for the name now in
        // the field.
        Assert.Empty(p.HintNames());
        // The picked name is a new text: its own hints follow.
        p.R.Host.AdvanceSeconds(0.3);
        p.R.Until(() => p.HintNames().Count > 0);
        Assert.Equal(third, p.HintNames()[0]);
    }

    [Theory]
    [InlineData("", false)]
    [InlineData("   ", false)]
    [InlineData(" Ардена ", true)]
    public void EnterFindsTheTextAsTypedUnlessItIsBlank(string typed, bool found)
    {
        using var p = new Rig(f);
        p.Type(typed);
        p.R.Host.Press(Key.Enter);
        // The text is passed on with its surrounding blanks: they matter only in deciding whether
        // it is blank.
        Assert.Equal(found ? [typed] : [], p.Found);
        // An edit that ends without Enter finds nothing.
        p.Type("Ардена");
        // Clicking the map takes the focus from the field, which ends the edit without Enter.
        p.Click(p.Map);
        Assert.Equal(found ? [typed] : [], p.Found);
    }

    /// <summary>
    /// Each of the caller's buttons adds 52 to the base width: 230 + 2 × 52 = 334, and on the phone
    /// 300 + 2 × 52 = 404.
    /// </summary>
    [Theory]
    [InlineData(false, 0, 230)]
    [InlineData(false, 2, 334)]
    [InlineData(true, 0, 300)]
    [InlineData(true, 2, 404)]
    public void TheWidthComesFromTheLayoutAndTheCallersButtons(bool phone, int buttons, float wide)
    {
        using var p = new Rig(f, phone, buttons);
        // Folded shut on the phone, the panel is only its gear.
        Assert.Equal(phone ? 64 : wide, p.Panel.RectSize.X);
        // Folded on the phone, even the caller's buttons are gone; otherwise they stand beside the
        // gear while the settings are shut.
        Assert.Equal(phone ? 1 : 1 + buttons, p.All<Button>().Count);
        p.Gear();
        Assert.Equal(wide, p.Panel.RectSize.X);
        // The search row: the field, the caller's buttons in their order, the gear last.
        var row = p.Field.Element.Parent!.Children.Select(c => c.Name).ToList();
        Assert.Equal(["input", .. Enumerable.Range(0, buttons).Select(i => "кнопка " + i), "настройки карты"], row);
        // Opening the settings changes nothing on the map, so the caller must not be told to
        // redraw.
        Assert.Equal(0, p.Changed);
    }

    [Fact]
    public void UnfoldingOnThePhoneIsKeptAcrossARestart()
    {
        // A folder of its own, shared by both clients of this test and by no other, carries the
        // stored state from one to the next.
        string data = Path.Combine(Path.GetTempPath(), "orvantis-galaxy-panel-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var p = new Rig(f, phone: true, data: data))
            {
                p.Gear();
                Assert.Contains("РАСКРАСКА", p.Texts());
            }
            // Starts after the first client has been disposed at the end of its block, and is
            // itself disposed before the folder is deleted.
            using var again = new Rig(f, phone: true, data: data);
            Assert.Equal(300, again.Panel.RectSize.X);
            Assert.Contains("РАСКРАСКА", again.Texts());
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }

    [Fact]
    public void OverASmallMapThePanelKeepsItsLeastHeightAndTheContentScrolls()
    {
        using var small = new Rig(f, mapHeight: 50);
        // The map is only 50 high, so the least height of 60 wins even over the height of the map.
        Assert.Equal(60, small.Panel.RectSize.Y);
        small.Gear();
        small.R.Host.Frames(2);
        Assert.Equal(60, small.Panel.RectSize.Y);
        Assert.True(small.Content.RectSize.Y > 60, $"content {small.Content.RectSize.Y}");

        using var tall = new Rig(f, mapHeight: 1000);
        // Taken before the gear is pressed: the panel must later be at least 200 higher, which a
        // panel stuck at its folded size would not be.
        float folded = tall.Panel.RectSize.Y;
        Assert.Equal(tall.Content.RectSize.Y + 16, folded);
        tall.Gear();
        tall.R.Host.Frames(2);
        Assert.Equal(tall.Content.RectSize.Y + 16, tall.Panel.RectSize.Y);
        Assert.True(tall.Panel.RectSize.Y > folded + 200);
    }

    [Fact]
    public void APickSavesTheLookTellsTheCallerAndShowsTheNewState()
    {
        using var p = new Rig(f);
        p.Gear();
        Assert.Equal(0, p.Changed);
        // The look is one object that the presses change in place, so its earlier values are
        // copied into a tuple first.
        var look = p.Client.GalaxyViewer;
        (string colouring, bool systems, string lines, bool byKind) before = (look.colouring, look.systems, look.lines, look.byKind);

        // One press for each of the four settings, and one call of the caller for each, hence the
        // count of 4.
        p.Press("школа неба");
        p.Press("системы");
        p.Press("выбранная система");
        p.Press("цвет по виду прыжка");
        Assert.Equal(4, p.Changed);
        Assert.Equal(("school", !before.systems, "selected", !before.byKind), (look.colouring, look.systems, look.lines, look.byKind));
        // Read from the client's preferences and not from the look, to show that the picks were
        // stored as well as applied.
        string stored = p.R.Host.Engine.Prefs.GetString(Клиент.GALAXY_PREFS, "");
        Assert.Contains("\"colouring\":\"school\"", stored);
        Assert.Contains("\"lines\":\"selected\"", stored);

        // Refilled: the chosen colouring's mark is the lit disc, the one before it the dim ring.
        RawImage MarkOf(string text) =>
            WinKit.Texts(p.Content).First(t => t.Value == text && UiElement.Exists(t.Element)).Element.Parent!.Children[0].GetComponent<RawImage>()!;
        // The mark is the first child of the row holding the text, and is compared by reference
        // with the shared disc texture.
        Assert.Same(Клиент.МягкийКругТекс(), MarkOf("школа неба").Texture);
        Assert.NotSame(Клиент.МягкийКругТекс(), MarkOf("безопасность").Texture);
    }

    [Fact]
    public void OnlyTheOfferedColouringsAreRowsInTheTablesOrder()
    {
        // Offered in reverse on purpose: rows that followed the caller's order would come out
        // backwards and fail below.
        using var p = new Rig(f, colourings: [.. Клиент.GALAXY_PLAIN.Reverse()]);
        p.Gear();
        var texts = p.Texts();
        // The rows of the colouring section are those between its heading and the next one, so
        // other sections' texts do not mix in.
        int from = texts.IndexOf("РАСКРАСКА"), to = texts.IndexOf("ПОДПИСИ");
        Assert.Equal(["безопасность", "цвет звезды", "регион", "созвездие", "школа неба", "станции"], texts[(from + 1)..to]);
        Assert.Equal(["ЛИНИИ ВРАТ", "все", "регион", "выбранная система", "цвет по виду прыжка"], texts[^5..]);
    }
}
