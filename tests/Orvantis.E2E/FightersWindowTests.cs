using System.Globalization;
using System.Text.Json.Nodes;
using Orvantis.Engine.Media;
using Orvantis.Engine.Storage;
using Orvantis.StandIn.World;
using Xunit;
using static Orvantis.E2E.RealInput;
using static Orvantis.E2E.WindowTestKit;

namespace Orvantis.E2E;

/// <summary>
/// A carrier against the stand-in under real input: the HUD's fighter and mode rows, a tube selected
/// and key 1 firing its first ability with the cooldown shade over it, a tactical mode switched, and
/// the fighters window with a hangar row dragged onto the empty tube (before, during, after).
/// </summary>
public class FightersWindowTests
{
    /// <summary>
    /// The bracketed names looked up in the view count from 0, so [card1] is the second card and
    /// [tube3] the fourth tube.
    /// </summary>
    private sealed class View(JsonObject json) : DemoView(json)
    {
        public bool Open => Flag("open");
        public string Selected => Text("selected");
        public string Mode => Text("mode");
    }

    // UI_BUTTON_ON (.16, .3, .46): a lit card, button or mode.
    private static bool On(Color c) => Math.Abs(c.R8 - 41) < 10 && Math.Abs(c.G8 - 76) < 10 && Math.Abs(c.B8 - 117) < 10;

    // The cooldown shade: black at 0.55 over a plain button (.09, .16, .26).
    private static bool Shaded(Color c) => c.R8 < 16 && c.G8 < 24 && c.B8 < 36 && c.B8 > 3;

    /// <summary>
    /// Rounds to a whole pixel and writes it the same way under any system culture, as an argument
    /// for Xdo.
    /// </summary>
    private static string I(float v) => ((int)MathF.Round(v)).ToString(CultureInfo.InvariantCulture);

    [Fact]
    public async Task TheHudRowsAnAbilityKeyAModeSwitchAndADragThatLoadsATube()
    {
        await using var s = await ClientSession.StartAsync();
        string shots = Path.Combine(s.DataFolder, "снимки");
        string viewFile = Path.Combine(s.DataFolder, "fighters.json");
        // Written and flushed before the client starts, so the windows' places are on disk by
        // then.
        var prefs = new PreferenceStore(Path.Combine(s.DataFolder, "prefs.json"));
        prefs.SetInt("ui_overview_open", 0);
        prefs.SetInt("ui_fleet_open", 0);
        // The fighters window open at the left, clear of the HUD's rows at the bottom right.
        prefs.SetInt("ui_fighters_open", 1);
        prefs.SetFloat("ui_fighters_x", 20);
        prefs.SetFloat("ui_fighters_y", -80);
        prefs.SetFloat("ui_fighters_w", 520);
        prefs.SetFloat("ui_fighters_h", 440);
        prefs.Flush();
        var w = s.Server.World;
        // The ship is changed under the world's lock; without a goal or speed it has no movement
        // order left when the client comes in.
        lock (w.Gate)
        {
            w.Join(s.Pid, "пилот", "Кордонская");
            var me = w.Ships.First(x => x.Key == s.Pid);
            (me.Goal, me.Speed) = (Goal.None, 0);
        }
        w.MakeCarrier(s.Pid);

        // Declared after the session, so it is disposed before it.
        using var client = ChildProcess.Start(ChildProcess.Program("tests/Orvantis.E2E.FightersDemo", "Orvantis.E2E.FightersDemo"),
            s.Args("-out=" + viewFile), s.Env);
        await Live(s, client, shots);
        var view = new DemoReader<View>(viewFile, client, j => new View(j));

        // The HUD: launch-all and recall-all, four cards with their ability buttons, three modes with "оборона" lit.
        var v = await view.When(x => x.Has("[card3]") && x.Has("[mode_sharp]") && x.Open && x.Has("[tube3]") && x.Has("[hangar1]"));
        // These two rectangles are kept for later pictures too, so those checks rely on the card
        // and the button staying where they are.
        var defense = v.At("[mode_defense]");
        var card1 = v.At("[card1]");
        await ShotWhen(shots, "истребители-1-худ", img =>
        {
            for (int i = 0; i < 4; i++)
            {
                var c = v.At("[card" + i + "]");
                Assert.True(Lit(img, c.X, c.Y, c.Width, c.Height) > 15, $"the text of card {i + 1}");
            }
            Assert.True(Count(img, defense.X, defense.Y, defense.Width, defense.Height, On) > 300, "the mode in force is lit");
            Assert.True(Lit(img, v.At("выпустить все").X, v.At("выпустить все").Y, v.At("выпустить все").Width, v.At("выпустить все").Height) > 10, "launch-all");
        }, client, 60);

        // A tap selects the squadron's tube; key 1 fires its first ability and the shade covers the button.
        v = await view.Press(v, x => x.At("[card1]"), x => x.Selected == "1");
        await ShotWhen(shots, "истребители-2-выбрана", img =>
            Assert.True(Count(img, card1.X, card1.Y, card1.Width, card1.Height, On) > 800, "the selected card is lit"), client);
        // Skipping this many requests leaves only those made from here on, so an earlier one can't
        // satisfy the wait.
        int mark = s.Server.Requests.Count;
        // The loop ends by the break or by the third failure: the filter catches a timed-out wait
        // on tries 1 and 2 and lets the third fail the test.
        for (int tries = 1; ; tries++)
        {
            await Key("1");
            try
            {
                await Until(() => s.Server.Requests.Skip(mark).Any(r => r.Path == "/api/fighters"), 10, client);
                break;
            }
            catch (Xunit.Sdk.XunitException) when (tries < 3) { }
        }
        var ability = JsonNode.Parse(s.Server.Requests.Skip(mark).First(r => r.Path == "/api/fighters").Body)!;
        Assert.Equal("ability", ability["act"]!.GetValue<string>());
        Assert.Equal(0, ability["index"]!.GetValue<int>());
        // One key, because just one squadron was selected.
        Assert.Single(ability["keys"]!.AsArray());
        v = await view.When(x => x.Has("[cd1_0]"));
        var shaded = v.At("[ability1_0]");
        // The third ability of the same card is the unshaded button to compare with.
        var plain = v.At("[ability1_2]");
        await ShotWhen(shots, "истребители-3-способность", img =>
        {
            int dark = Count(img, shaded.X, shaded.Y, shaded.Width, shaded.Height, Shaded);
            int open = Count(img, plain.X, plain.Y, plain.Width, plain.Height, Shaded);
            // Both conditions are needed: a 40 by 20 button must have over 400 dark pixels, and if
            // the plain one has 150 the shaded one needs over 450. A picture dark all over fails
            // the second.
            Assert.True(dark > shaded.Width * shaded.Height / 2 && dark > open * 3, $"the cooldown shade: {dark} against {open}");
        }, client);

        // "движение": the mode switches, and the others are shaded while the switch cools down.
        v = await view.Press(v, x => x.At("[mode_speed]"), x => x.Mode == "speed");
        var speed = v.At("[mode_speed]");
        var sharp = v.At("[mode_sharp]");
        await ShotWhen(shots, "истребители-4-режим", img =>
        {
            Assert.True(Count(img, speed.X, speed.Y, speed.Width, speed.Height, On) > 300, "the new mode is lit");
            Assert.True(Count(img, defense.X, defense.Y, defense.Width, defense.Height, On) < 50, "the old mode is not");
            Assert.True(Count(img, sharp.X, sharp.Y, sharp.Width, sharp.Height / 2, Shaded) > 100, "another mode shaded from the top");
        }, client);

        // The window: "Туман" dragged from the hangar onto the empty fourth tube, slowly, with a picture halfway.
        var from = v.At("[hangar1]");
        var to = v.At("[tube3]");
        // Kept as the picture that the loaded row is compared with at the end.
        var before = await ShotWhen(shots, "истребители-5-до", img =>
            Assert.True(Lit(img, to.X, to.Y, to.Width, to.Height) > 20, "the empty tube's row"), client);
        // Moved past the ability's request, or First below would find that one instead of the
        // load.
        mark = s.Server.Requests.Count;
        float x0 = from.X + 120, y0 = from.Center.Y, x1 = to.X + 160, y1 = to.Center.Y;
        await Move(x0, y0);
        await Xdo("mousedown", "1");
        await Task.Delay(300);
        // Half of a path of twelve equal steps, the button still held: from x 140 to 500 each step
        // is 30 pixels and the sixth stops at 320.
        for (int i = 1; i <= 6; i++)
        {
            await Xdo("mousemove", "--sync", I(x0 + (x1 - x0) * i / 12), I(y0 + (y1 - y0) * i / 12));
            await Task.Delay(90);
        }
        v = await view.When(x => x.Has("[ghost]"));
        await ShotWhen(shots, "истребители-6-тянем", img =>
        {
            // Read when the check runs rather than taken from v, so the rectangle is the latest
            // the client reported.
            var ghost = view.Now().At("[ghost]");
            Assert.True(Math.Abs(ghost.Center.X - (x0 + (x1 - x0) / 2)) < 6 && Math.Abs(ghost.Center.Y - (y0 + (y1 - y0) / 2)) < 6, $"the ghost under the pointer: {ghost}");
            Assert.True(Count(img, ghost.X, ghost.Y, ghost.Width, ghost.Height, c => c.B8 > 90 && c.B8 < 140 && c.R8 < 60) > 1500, "the ghost's face");
            Assert.True(Lit(img, ghost.X, ghost.Y, ghost.Width, ghost.Height) > 20, "the ghost's name");
        }, client);
        // The same formula goes on from step 7, so step 12 lands exactly on the drop point before
        // the button is let go.
        for (int i = 7; i <= 12; i++)
        {
            await Xdo("mousemove", "--sync", I(x0 + (x1 - x0) * i / 12), I(y0 + (y1 - y0) * i / 12));
            await Task.Delay(90);
        }
        await Task.Delay(300);
        await Xdo("mouseup", "1");
        await Until(() => s.Server.Requests.Skip(mark).Any(r => r.Path == "/api/fighters"), 20, client);
        var load = JsonNode.Parse(s.Server.Requests.Skip(mark).First(r => r.Path == "/api/fighters").Body)!;
        Assert.Equal("load", load["act"]!.GetValue<string>());
        // Tubes count from 0 in the request as well, so 3 is the fourth.
        Assert.Equal(3, load["tube"]!.GetValue<int>());
        Assert.Equal("Туман", load["name"]!.GetValue<string>());
        // The request only shows that the drop was sent; this waits until the client shows its
        // result, the ghost gone and the squadron's text in place.
        v = await view.When(x => !x.Has("[ghost]") && x.First(t => t.StartsWith("<b>Туман</b>\nподдержка · глушение · 3/4")) != null);
        var loaded = v.At("[tube3]");
        await ShotWhen(shots, "истребители-7-после", img =>
        {
            Assert.True(Differ(img, before, loaded) > 1500, "the fourth tube's row holds the fighters and their buttons");
            Assert.True(Lit(img, loaded.X, loaded.Y, loaded.Width, loaded.Height) > 40, "the loaded tube's row with its buttons");
            // The colour test is the one used for the ghost's face, now in a box of 220 by 28
            // round the drop point. The limit is not zero, which leaves room for other pixels of a
            // like blue.
            Assert.True(Count(img, x1 - 110, y1 - 14, 220, 28, c => c.B8 > 90 && c.B8 < 140 && c.R8 < 60) < 800, "the ghost has gone");
        }, client);
        Keep(shots, "истребители-");
    }
}
