using System.Text.Json.Nodes;
using Orvantis.Client.Tests.Client;
using Orvantis.Engine.Backend;
using Orvantis.Engine.Media;
using Xunit;

namespace Orvantis.Client.Tests.Flight;

/// <summary>Lock brackets, lock dots and the aimed modules' icons, placed through the space camera.</summary>
public class BracketTests(StandInFixture f) : IClassFixture<StandInFixture>
{
    // Rocks around the own ship: 1 east (locked, the target), 2 west (locked), 3 north (half
    // locked), 4 south (just begun). в1 aims at rock 2 by its own aim, в2 (overheated) at the target.
    private JsonObject Sky() => JsonNode.Parse("""
    {"pilot": {},
     "ship": {"slots": [{"key": "в1", "name": "Добытчик руды I", "family": "добыча"}, {"key": "в2", "name": "Добытчик руды I", "family": "добыча"}]},
     "scene": {
      "fighters": [{"key": "PID", "x": 0, "y": 0, "target": "камень1",
        "locks": {"камень1": 1, "камень2": 1.2, "камень3": 0.5, "камень4": 0, "т:Станция": 1},
        "active": ["в1", "в2"], "module_targets": {"в1": "камень2"}, "cycles": {"в1": 0.5, "в2": 0.25}, "heating": ["в2"]}],
      "rocks": [{"id": 1, "x": 6, "y": 0}, {"id": 2, "x": -6, "y": 0}, {"id": 3, "x": 0, "y": 6}, {"id": 4, "x": 0, "y": -6}]}}
    """.Replace("PID", f.Pid))!.AsObject();

    private static bool Near(Color a, Color b) =>
        MathF.Abs(a.R - b.R) < 0.01f && MathF.Abs(a.G - b.G) < 0.01f && MathF.Abs(a.B - b.B) < 0.01f && MathF.Abs(a.A - b.A) < 0.01f;

    private static List<DrawRecord> Quads(MenuRig rig, Color tint, Func<Rect, bool>? shape = null) =>
        rig.Host.Backend.Drawn.Where(d => d.Kind == DrawKind.Quad && Near(d.Color, tint) && (shape?.Invoke(d.Bounds) ?? true)).ToList();

    private static bool Dot(Rect r) => MathF.Abs(r.Width - 3) < 0.01f && MathF.Abs(r.Height - 3) < 0.01f;

    private static bool Bar(Rect r, float thick) => MathF.Abs(MathF.Min(r.Width, r.Height) - thick) < 0.01f;

    private static MenuRig Rig(StandInFixture f, JsonObject sky)
    {
        var rig = new MenuRig(f, sky);
        Assert.True(rig.Host.RunUntil(() => rig.Client.ПозицияКлюча("камень4") != null
            && MathF.Abs(rig.Client.камера.OrthographicSize - rig.Client.зум) < 0.01f, 10));
        rig.Host.Frames(1);
        return rig;
    }

    [Fact]
    public void LockedObjectsGetBracketsLockingOnesDotsAndTheAimedModulesTheirIcons()
    {
        using var rig = Rig(f, Sky());
        var c = rig.Client;
        float s = Math.Clamp(c.ЭкранВ / (2 * c.камера.OrthographicSize) * 1.3f, 14, 90);

        // The target's brackets: gold and thicker; the other lock's blue and thinner; the point has no position.
        Assert.Equal(8, Quads(rig, Клиент.BRACKET_TARGET, r => Bar(r, 2.4f)).Count);
        Assert.Equal(8, Quads(rig, Клиент.BRACKET_LOCKED, r => Bar(r, 1.6f)).Count);
        // Half a lock is 14 of 28 dots, none at all is nothing.
        Assert.Equal(14, Quads(rig, Клиент.BRACKET_LOCKING, Dot).Count);

        // One disc beside each locked rock, right of its brackets, with its module's cycle in dots.
        var discs = Quads(rig, Клиент.ICON_DISC).OrderBy(d => d.Bounds.X).ToList();
        Assert.Equal(2, discs.Count);
        var west = c.камера.WorldToScreenPoint(c.ПозицияКлюча("камень2")!.Value);
        var east = c.камера.WorldToScreenPoint(c.ПозицияКлюча("камень1")!.Value);
        Assert.Equal(west.X + s + 26, discs[0].Bounds.X + 11, 1);
        Assert.Equal(east.X + s + 26, discs[1].Bounds.X + 11, 1);
        Assert.Equal(east.Y, discs[1].Bounds.Y + 11, 1);
        Assert.Equal(10, Quads(rig, Клиент.BRACKET_TARGET, Dot).Count);
        Assert.Equal(5, Quads(rig, Клиент.HUD_HEAT, Dot).Count);
    }

    [Fact]
    public void NothingIsDrawnUnderARetainedWindowOrWithoutLocks()
    {
        using var rig = Rig(f, Sky());
        var c = rig.Client;
        // A retained window over the east rock: its brackets and its module icon go, the others stay.
        var east = c.камера.WorldToScreenPoint(c.ПозицияКлюча("камень1")!.Value);
        c.UiWin("проба", "проба", new System.Numerics.Vector2(east.X - 60, east.Y - 60), new System.Numerics.Vector2(120, 120));
        c.UiShow("проба", true);
        rig.Host.Frames(2);
        Assert.Empty(Quads(rig, Клиент.BRACKET_TARGET, r => Bar(r, 2.4f)));
        Assert.Equal(8, Quads(rig, Клиент.BRACKET_LOCKED, r => Bar(r, 1.6f)).Count);
        Assert.Single(Quads(rig, Клиент.ICON_DISC));

        c.UiShow("проба", false);
        ((JsonObject)c.срез!["scene"]!["fighters"]![0]!)["locks"] = new JsonArray();
        rig.Host.Frames(2);
        Assert.Empty(Quads(rig, Клиент.BRACKET_LOCKED, r => Bar(r, 1.6f)));
        Assert.Empty(Quads(rig, Клиент.ICON_DISC));
    }
}
