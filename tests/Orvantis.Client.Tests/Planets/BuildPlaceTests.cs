/*
 * Plays the placing of a structure from its start to the posted order: BuildPlaceStart fetches the
 * zone, the pointer or a tap moves the mark, and a click or the banner's button posts the spot.
 * Ground prepares the server's world, starts a client on it and turns world points into screen
 * pixels for the input. The server is shared by the tests of the class, so Ground sets the state
 * it needs on entry and clears up on disposal. Its request log keeps growing, so tests note its
 * length first and count only what follows.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Orvantis.Client.Tests.Client;
using Orvantis.Engine.Input;
using Orvantis.Engine.Ui;
using Orvantis.StandIn.World;
using Xunit;

namespace Orvantis.Client.Tests.Planets;

/// <summary>Placing a structure on the stand-in's surface, on the headless host: desktop clicks, phone taps, cancels, the zone's refresh.</summary>
public sealed class BuildPlaceTests : IClassFixture<StandInFixture>
{
    private const string Kind = "буровая вышка";
    // World points around the own machine at (2, −1.5): a free cell, the rocks at (5, 1), a free cell out of reach.
    private static readonly Vector2 Free = new(1, 1), Rocks = new(5, 1), Far = new(2, 12);

    private readonly StandInFixture _f;

    public BuildPlaceTests(StandInFixture f) => _f = f;

    private sealed class Ground : IDisposable
    {
        /// <summary>
        /// The world is made ready before the client starts, so the client's first picture already
        /// has the pilot on the ground. The kits are set to five, not added, whatever an earlier
        /// test used up.
        /// </summary>
        public Ground(StandInFixture f, bool phone = false)
        {
            F = f;
            var w = f.Server.World;
            f.Server.Faults.Reset();
            w.LandPilot(f.Pid, "Ардена II");
            w.SetHoldings(f.Pid, (h, _) => h.Cargo[Catalogue.KIT] = 5);
            string[] args = phone ? ["-pid=" + f.Pid, "-key=" + f.Key, "-phone"] : ["-pid=" + f.Pid, "-key=" + f.Key];
            Rig = new ClientRig(f, args: args);
            // Screen positions mean nothing until the client shows this body, has its origin and
            // knows the pilot's own ship.
            Rig.Until(() => C.SurfaceBody == "Ардена II" && C.опораЕсть && C.корабли.ContainsKey(f.Pid));
        }

        public StandInFixture F { get; }
        public ClientRig Rig { get; }
        public Клиент C => Rig.Client;

        public void Start(string kind = Kind)
        {
            // Run returns when the start has finished, so the zone has been answered and the kind
            // is set by the next line.
            Rig.Run(() => C.BuildPlaceStart(kind));
            Assert.Equal(kind, C.buildKind);
        }

        /// <summary>The screen pixel (top left) over a world point of the surface.</summary>
        public Vector2 Screen(Vector2 world)
        {
            // World y is turned over for the scene: the point (1, 1) is drawn at (1, −1).
            var p = C.камера.WorldToScreenPoint(C.Экран(world.X, -world.Y, 0));
            return new Vector2(p.X, p.Y);
        }

        public void Point(Vector2 world)
        {
            // The pixel is worked out at each call, since it depends on where the camera stands;
            // the two frames let the client notice the move.
            var at = Screen(world);
            Rig.Host.MoveMouse(at.X, at.Y);
            Rig.Host.Frames(2);
        }

        public void Click(Vector2 world, MouseButton button = MouseButton.Left)
        {
            var at = Screen(world);
            Rig.Host.Click(at.X, at.Y, button);
        }

        /// <summary>
        /// The path is compared whole, so requests for the zone are not taken for posts.
        /// </summary>
        public int Posts(int since) => F.Server.Requests.Skip(since).Count(r => r.Path == "/api/build");
        public int Zones(int since) => F.Server.Requests.Skip(since).Count(r => r.Path == "/api/build/zone");
        /// <summary>
        /// Gives an empty string both for a banner not made yet and for a hidden one. The texts
        /// come in tree order, the message first and then the button captions.
        /// </summary>
        public string Banner => C.buildBanner is { ActiveSelf: true } b ? string.Join("|", Texts(b)) : "";
        public bool Drawn => C.buildGrid is { ActiveSelf: true };

        public static IEnumerable<string> Texts(UiElement e)
        {
            if (e.GetComponent<Text>() is { } t) yield return t.Value;
            foreach (var c in e.Children)
                foreach (var s in Texts(c)) yield return s;
        }

        public void Dispose()
        {
            // The client goes first; then faults a test queued but did not use up are dropped and
            // the pilot is docked, so the next test starts from a known state.
            Rig.Dispose();
            F.Server.Faults.Reset();
            F.Server.World.DockPilot(F.Pid);
        }
    }

    [Fact]
    public void OnDesktopTheMarkFollowsThePointerAndAClickPostsTheSpotOnce()
    {
        using var g = new Ground(_f);
        g.Start();
        Assert.Equal(Kind + ": выберите место — зелёное можно, красное нельзя; правая кнопка отменяет", g.Banner);
        Assert.True(g.Drawn);

        g.Point(Rocks);
        Assert.Equal((Клиент.BUILD_NO_MARK, "скалы"), (g.C.buildMark!.Get<Orvantis.Engine.Scene.SpriteRenderer>()!.Color, g.C.buildTip!.Value));
        var reach = g.C.buildReach!;
        Assert.True(reach.ActiveSelf);
        // The circle sprite is one unit wide, so its scale is a diameter: 20 means a reach of 10
        // around the machine. Far lies 12 + 1.5 = 13.5 away and is outside; Rocks, about 3.9 away,
        // is within reach and refused for its ground alone.
        Assert.Equal(20, reach.Transform.LocalScale.X, 3);

        g.Point(Free);
        var mark = g.C.buildMark.Get<Orvantis.Engine.Scene.SpriteRenderer>()!;
        Assert.Equal((Клиент.BUILD_OK_MARK, Kind + " — ставим здесь"), (mark.Color, g.C.buildTip.Value));
        Assert.Equal((1.5f, Клиент.BUILD_MARK_Z), (mark.Transform.LocalScale.X, mark.Transform.LocalPosition.Z));
        // The tip stands 8 pixels over the mark's top edge, counted up from the screen's bottom.
        var top = g.C.камера.WorldToScreenPoint(mark.Transform.LocalPosition + new Vector3(0, 0.75f, 0));
        // The 0.75 above is half the mark's scale of 1.5. With a screen 720 high and the edge at
        // 300 from the top, the tip belongs at 720 − 300 + 8 = 428.
        var tip = g.C.buildTip.Element.AnchoredPosition;
        Assert.Equal(top.X, tip.X, 2);
        Assert.Equal(g.Rig.Host.Backend.ScreenHeight - top.Y + 8, tip.Y, 2);

        // A double click: the second lands while the first is being posted.
        int mark0 = _f.Server.Requests.Count;
        // Holding the first answer for half a second keeps that post under way while the second
        // click arrives.
        _f.Server.Faults.DelayNext(TimeSpan.FromSeconds(0.5), 1, "build");
        g.Click(Free);
        g.Click(Free);
        g.Rig.Until(() => g.C.buildKind == null);
        // Further frames give a wrongly sent second post time to appear before the count.
        g.Rig.Host.Frames(10);
        Assert.Equal(1, g.Posts(mark0));
        var sent = JsonNode.Parse(_f.Server.Requests.Skip(mark0).First(r => r.Path == "/api/build").Body)!;
        Assert.Equal(Kind, (string?)sent["kind"]);
        // The spot has gone to a screen pixel and back, so it is compared within 0.3.
        Assert.Equal(1, (double)sent["x"]!, 0.3);
        Assert.Equal(1, (double)sent["y"]!, 0.3);
        Assert.Equal(Kind + ": раскладка пошла, готово через 0,5 мин", g.Banner);
        Assert.False(g.Drawn || g.C.buildMark.ActiveSelf || g.C.buildReach!.ActiveSelf || g.C.buildTip.Element.ActiveSelf);

        // The result banner goes after five seconds.
        g.Rig.Host.AdvanceSeconds(5.1);
        Assert.Equal("", g.Banner);
    }

    [Theory]
    [InlineData("rocks", "здесь нельзя: скалы")]
    [InlineData("far", "вне досягаемости")]
    public void ARefusedSpotKeepsPlacing(string where, string why)
    {
        using var g = new Ground(_f);
        g.Start();
        int mark0 = _f.Server.Requests.Count;
        g.Point(where == "rocks" ? Rocks : Far);
        g.Click(where == "rocks" ? Rocks : Far);
        // The request is logged before its answer is handled, so the wait is also for buildPosting
        // to fall; only then is the refusal on the message line. The red mark does not stop the
        // post: the refusal is the server's.
        g.Rig.Until(() => g.Posts(mark0) == 1 && !g.C.buildPosting);
        Assert.Equal((why, Kind), (g.C.ошибка, g.C.buildKind));
        Assert.True(g.Drawn);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void EscapeAndARightClickCancel(bool right)
    {
        using var g = new Ground(_f);
        g.Start();
        g.Point(Free);
        int mark0 = _f.Server.Requests.Count;
        if (right) g.Click(Free, MouseButton.Right);
        else g.Rig.Host.Press(Key.Escape);
        Assert.Null(g.C.buildKind);
        Assert.Equal("установка отменена", g.Banner);
        Assert.False(g.Drawn || g.C.buildMark!.ActiveSelf);
        // The click ended placing and nothing else: no ground menu, no course, no escape menu.
        g.Rig.Host.Frames(5);
        // Counts posts to any path, so a course order given by the same click would show up too.
        Assert.Equal(0, _f.Server.Requests.Skip(mark0).Count(r => r.Method == "POST"));
        Assert.Null(g.C.groundMenu);
        Assert.False(g.C.эскОткрыт);
    }

    [Fact]
    public void OnAPhoneATapMovesTheMarkAndTheBannerButtonPostsOnce()
    {
        using var g = new Ground(_f, phone: true);
        g.Start();
        Assert.Equal(Kind + ": выберите место — зелёное можно, красное нельзя|поставить здесь|отмена", g.Banner);
        int mark0 = _f.Server.Requests.Count;
        g.Point(Free);
        // On a phone a moving mouse sets no pointer; only a tap places the mark.
        Assert.False(g.C.buildPointerSet);
        g.Click(Rocks);
        g.Click(Free);
        g.Rig.Host.Frames(5);
        // Two taps have moved the mark and nothing was sent, since on a phone only the banner's
        // button posts.
        Assert.Equal(0, g.Posts(mark0));
        Assert.True(g.C.buildMark!.ActiveSelf);
        Assert.Equal(Клиент.BUILD_OK_MARK, g.C.buildMark.Get<Orvantis.Engine.Scene.SpriteRenderer>()!.Color);

        var here = Button(g.C.buildBanner!, "поставить здесь");
        // Both calls come with no frame between them, so the second must be turned away by what
        // the first has already set.
        here.OnClick.Invoke();
        here.OnClick.Invoke();
        g.Rig.Until(() => g.C.buildKind == null);
        g.Rig.Host.Frames(10);
        Assert.Equal(1, g.Posts(mark0));
        Assert.StartsWith(Kind + ": раскладка пошла", g.Banner);
    }

    [Fact]
    public void LeavingTheSurfaceEndsPlacingQuietlyAndTakesTheBannerAway()
    {
        using var g = new Ground(_f);
        g.Start();
        // Docked on the server alone; the client finds out from its next snapshot, hence the wait.
        _f.Server.World.DockPilot(_f.Pid);
        g.Rig.Until(() => g.C.buildKind == null);
        Assert.Equal("", g.Banner);
        // Quiet: the hidden banner still holds the placing text, not the cancel's.
        Assert.StartsWith(Kind + ": выберите место", string.Join("|", Ground.Texts(g.C.buildBanner!)));
        Assert.False(g.Drawn);
    }

    [Fact]
    public void TheZoneIsFetchedAgainAfterThePauseAndAnOldKindsAnswerIsDropped()
    {
        using var g = new Ground(_f);
        g.Start();
        double started = g.C.buildZoneAt;
        g.Rig.Host.Frames(60);
        Assert.False(g.C.buildZoneLoading);

        // The refresh for the first kind is held back while the player starts another kind.
        _f.Server.Faults.DelayNext(TimeSpan.FromSeconds(1.5), 1, "build/zone");
        // The refresh takes the single delay, so the zone request of the start that follows is
        // answered at once and overtakes it.
        g.Rig.Until(() => g.C.buildZoneLoading);
        Assert.True(g.Rig.Host.Engine.Time.Time - started > Клиент.BUILD_ZONE_REFRESH_S);
        g.Start("склад");
        var second = g.C.buildZone;
        g.Rig.Until(() => !g.C.buildZoneLoading);
        // Compared by reference: the late answer for the first kind must not replace the zone
        // object, not even for a moment's redraw.
        Assert.Same(second, g.C.buildZone);
        Assert.Equal("склад", (string?)g.C.buildZone!["kind"]);

        // The next refresh is counted from when the held one ended, and its answer is the current kind's.
        double ended = g.C.buildZoneAt;
        // A different object shows that a refresh was accepted, even if its contents are the same.
        g.Rig.Until(() => !ReferenceEquals(second, g.C.buildZone));
        Assert.True(g.Rig.Host.Engine.Time.Time - ended > Клиент.BUILD_ZONE_REFRESH_S);
        Assert.Equal("склад", (string?)g.C.buildZone!["kind"]);
    }

    [Fact]
    public void OnlyTheNewestStartPlaces()
    {
        using var g = new Ground(_f);
        _f.Server.Faults.DelayNext(TimeSpan.FromSeconds(1), 1, "build/zone");
        // Started without waiting; two frames let it send its request and take the delay, so the
        // newer start finishes first and the older one ends last.
        var older = g.Rig.Host.Engine.Steps.Start(() => g.C.BuildPlaceStart(Kind));
        g.Rig.Host.Frames(2);
        g.Start("склад");
        g.Rig.Until(() => older.IsCompleted);
        Assert.Equal("склад", g.C.buildKind);
        Assert.Equal("склад", (string?)g.C.buildZone!["kind"]);
    }

    [Fact]
    public void ARefusedZoneStartsNothing()
    {
        using var g = new Ground(_f);
        g.Rig.Run(() => g.C.BuildPlaceStart(""));
        Assert.Equal((null, "какую постройку ставить?"), (g.C.buildKind, g.C.ошибка));
        _f.Server.Faults.FailNext(500, 1, "build/zone");
        g.Rig.Run(() => g.C.BuildPlaceStart(Kind));
        Assert.Equal((null, "сервер не ответил"), (g.C.buildKind, g.C.ошибка));
        // Both refusals came before anything was drawn, so the grid was never created.
        Assert.Null(g.C.buildGrid);
    }

    /// <summary>
    /// Searches depth first, each child before its own descendants, and throws when the caption is
    /// nowhere below the root.
    /// </summary>
    private static Button Button(UiElement root, string label)
    {
        foreach (var c in root.Children)
        {
            if (c.GetComponent<Button>() is { } b && Клиент.ButtonText(b)?.Value == label) return b;
            if (c.ChildCount > 0 && TryButton(c, label) is { } inner) return inner;
        }
        throw new InvalidOperationException("no button " + label);
    }

    /// <summary>
    /// Turns the throw into null, so that a branch without the button does not end the search
    /// through its siblings.
    /// </summary>
    private static Button? TryButton(UiElement root, string label)
    {
        try { return Button(root, label); }
        catch (InvalidOperationException) { return null; }
    }
}
