/*
 * Counts the portrait's shots by collecting the distinct textures that pass through fitShipTex: a
 * new shot adds one to the set, a kept picture adds none. Docked docks the pilot before the client
 * is made, and Portrayed opens the window and waits for a first full portrait. A test then changes
 * one input, runs FitShipTick through Tick, and compares the count, the key and what the picture
 * element shows. The server is shared through the class fixture, while each test has its own
 * InfoKit.
 */
using System.Text.Json.Nodes;
using Orvantis.Client.Tests.Book;
using Orvantis.Client.Tests.Client;
using Orvantis.Engine.Media;
using Xunit;

namespace Orvantis.Client.Tests.Station;

/// <summary>The portrait in the fitting field against the stand-in: when it is photographed again and when it is not.</summary>
[Collection("looks store")]
public sealed class FittingPortraitTests(StandInFixture f) : IClassFixture<StandInFixture>, IDisposable
{
    private readonly InfoKit _kit = Docked(f);
    /// <summary>
    /// Compared by reference, so two textures of equal content still count as two shots. Replaced
    /// textures stay in the set, which makes its size a running total.
    /// </summary>
    private readonly HashSet<Texture> _shots = new(ReferenceEqualityComparer.Instance);

    private static InfoKit Docked(StandInFixture f)
    {
        f.Server.World.DockPilot(f.Pid);
        return new InfoKit(f);
    }

    public void Dispose() => _kit.Dispose();

    private Клиент C => _kit.Client;

    private void Tick(int times = 1)
    {
        for (int i = 0; i < times; i++)
        {
            C.FitShipTick();
            if (C.fitShipTex is { } t) _shots.Add(t);
        }
    }

    private void Portrayed()
    {
        C.ShowUiWindow("fitting", true);
        // The key must already hold a list with a module in it, and the module looks must be in.
        // Otherwise their later arrival would take a shot of its own and upset the counts.
        _kit.Rig.Until(() => C.looksModules && C.fitShipTex != null && C.fitShipKey!.Contains("[{"), 60);
        _shots.Clear();
        // Counts start at 1, the picture already held.
        _shots.Add(C.fitShipTex!);
    }

    /// <summary>
    /// Both halves are needed: an active element could still hold an older texture.
    /// </summary>
    private bool Shown => C.fitShipPic!.Element.ActiveSelf && C.fitShipPic.Texture == C.fitShipTex;

    [Fact]
    public void An_unchanged_key_takes_no_shot_across_passes_and_rebuilds_and_a_rebuilt_field_shows_the_held_picture_at_once()
    {
        Portrayed();
        Assert.StartsWith(C.fitData!["hull"] + "|", C.fitShipKey);
        Assert.True(Shown);
        var first = C.fitShipTex!;
        Tick(20);
        // Clearing fitShown makes the next render rebuild the field even though the answer is the
        // same.
        C.fitShown = "";
        C.FittingRender();
        Tick(5);
        Assert.Single(_shots);
        Assert.Same(first, C.fitShipTex);
        Assert.True(first.IsAlive);
        Assert.True(Shown);
        // The side in pixels is the dp size times the scale, with halves rounded to even: 100.5
        // gives 100.
        int px = (int)MathF.Round(C.fitShipDp * C.UiDp(), MidpointRounding.ToEven);
        Assert.Equal((px, px), (first.Width, first.Height));
    }

    [Fact]
    public void A_module_change_the_module_looks_arrival_and_a_new_pixel_size_each_take_one_shot()
    {
        Portrayed();
        var before = C.fitShipTex!;
        var modules = (JsonArray)C.fitData!["look"]!["modules"]!;
        // Edits the client's own answer in place, so the key differs on the next tick. Three ticks
        // show that only the first of them shoots.
        modules.RemoveAt(0);
        Tick(3);
        Assert.Equal(2, _shots.Count);
        // The replaced texture is freed, so nothing may hold on to it past a new shot.
        Assert.False(before.IsAlive);

        // The flag is part of what decides a shot, so each flip costs one, in either direction.
        C.looksModules = false;
        Tick(3);
        Assert.Equal(3, _shots.Count);
        C.looksModules = true;
        Tick(3);
        Assert.Equal(4, _shots.Count);

        C.fitShipDp += 10;
        Tick(3);
        Assert.Equal(5, _shots.Count);
        Assert.EndsWith("|" + (int)MathF.Round(C.fitShipDp * C.UiDp(), MidpointRounding.ToEven), C.fitShipKey);
        Assert.True(Shown);
    }

    [Fact]
    public void An_answer_without_a_look_never_shows_a_portrait_and_stores_no_key()
    {
        Portrayed();
        // Both are cleared first, so anything found after the ticks would have come from them.
        C.fitShipTex = null;
        C.fitShipKey = null;
        C.fitData!.Remove("look");
        Tick(5);
        Assert.Null(C.fitShipKey);
        Assert.Null(C.fitShipTex);
        Assert.False(C.fitShipPic!.Element.ActiveSelf);
    }

    [Fact]
    public void A_hull_without_its_pack_hides_the_picture_stores_no_key_and_is_shot_on_the_pass_that_finds_one()
    {
        Portrayed();
        string held = C.fitShipKey!;
        string hull = (string)C.fitData!["hull"]!;
        // The docked hall's traffic has loaded every sample hull, so a hull with no art at all stands in for one on its way.
        C.fitData["hull"] = "Безымянный";
        Tick(3);
        Assert.False(C.fitShipPic!.Element.ActiveSelf);
        Assert.Equal(held, C.fitShipKey);
        Assert.Single(_shots);
        C.fitData["hull"] = hull;
        // With the old hull back, the key would match the held one and no shot would be due;
        // clearing it makes the next tick take one.
        C.fitShipKey = null;
        Tick();
        Assert.Equal(2, _shots.Count);
        Assert.Equal(held, C.fitShipKey);
        Assert.True(Shown);
    }
}
