using System.Numerics;
using Orvantis.Client.Tests.Client;
using Orvantis.Engine.Backend;
using Orvantis.Engine.Media;
using Orvantis.StandIn.World;
using Xunit;

namespace Orvantis.Client.Tests.Flight;

/// <summary>The bookmarks window against the stand-in: saving, rows by system, bodies by position, and rows held after a drop.</summary>
public sealed class BookmarksTests(StandInFixture f) : IClassFixture<StandInFixture>
{
    // The window at its default place: its body from (160, 158), 400 wide; row i of the list 24 apart from y 188.
    private static readonly Vector2 Save = new(510, 170);
    /// <summary>
    /// Row 0 is hit at y 198, ten pixels into a row that starts at 188, and row 3 at 198 + 72 =
    /// 270. Both points assume the default place and an unscrolled list.
    /// </summary>
    private static Vector2 Warp(int row) => new(436, 198 + 24 * row);
    private static Vector2 Forget(int row) => new(507, 198 + 24 * row);

    /// <summary>
    /// The exact path leaves saves, drops and warps out of the count.
    /// </summary>
    private int Polls => f.Server.Requests.Count(r => r.Path == "/api/marks");

    /// <summary>
    /// Replaces what an earlier test left in the pilot's list, under the world's lock because the
    /// server may be reading it. Without arguments the world's own four bookmarks are used. The
    /// wait needs at least one row, so an empty list has to be made after opening.
    /// </summary>
    private MenuRig Open(params Bookmark[] marks)
    {
        lock (f.Server.World.Gate)
        {
            var list = f.Server.World.MarksOf(f.Pid);
            list.Clear();
            list.AddRange(marks.Length > 0 ? marks : f.Server.World.Marks);
        }
        var rig = new MenuRig(f);
        rig.Client.OpenImguiWindow("закладки");
        rig.Until(() => rig.Client.закладки.Count > 0);
        rig.Host.Frames(1);
        return rig;
    }

    private static string Name(Клиент c, int i) => c.закладки[i]!["name"]!.GetValue<string>();

    [Fact]
    public void A_blank_name_saves_a_point_empties_the_field_and_the_list_comes_again_at_once()
    {
        using var rig = Open();
        var c = rig.Client;
        int polls = Polls, mark = rig.Mark;
        double at = rig.Host.Clock.Seconds;
        c.закладкаИмя = "   ";
        rig.Click(Save);
        Assert.Equal("", c.закладкаИмя);
        Assert.Equal("""{"name":"точка","pid":"PID"}""", rig.Received("marks/add", mark));
        rig.Until(() => Polls > polls && c.закладки.Count == 5);
        // The short limit is what tells a refetch caused by the save from the regular poll.
        Assert.True(rig.Host.Clock.Seconds - at < 1, "the list came only with the regular poll");
        Assert.Equal("точка", Name(c, 4));
    }

    [Fact]
    public void Another_systems_bookmark_is_greyed_and_cannot_be_warped_to_but_can_be_forgotten()
    {
        using var rig = Open();
        var c = rig.Client;
        // A bookmark in another system has that system's name after its own; one in the pilot's
        // system is drawn with the bare name.
        var row = rig.Host.Backend.Drawn.Last(d => d.Kind == DrawKind.Text && d.Text == "Стоянка  · Сельмар");
        Assert.True(MathF.Abs(row.Color.R - 0.55f) + MathF.Abs(row.Color.G - 0.62f) + MathF.Abs(row.Color.B - 0.72f) < 0.02f);
        Assert.Contains("Тихая заводь", rig.Host.Backend.Texts);
        int mark = rig.Mark;
        rig.Click(Warp(3));
        // Ten frames give a wrongly sent warp time to reach the log.
        rig.Host.Frames(10);
        Assert.DoesNotContain(f.Server.Requests.Skip(mark), r => r.Path == "/api/marks/warp");
        rig.Click(Forget(3));
        Assert.Equal("""{"index":3,"pid":"PID"}""", rig.Received("marks/drop", mark));
        rig.Until(() => c.закладки.Count == 3);

        // Collapsed, the list is not fetched; emptied, it says how bookmarks are made.
        c.окна["закладки"].свёрнуто = true;
        int polls = Polls;
        rig.Host.AdvanceSeconds(4);
        Assert.Equal(polls, Polls);
        lock (f.Server.World.Gate) f.Server.World.MarksOf(f.Pid).Clear();
        c.окна["закладки"].свёрнуто = false;
        // Makes the next fetch due at once, so the test need not wait for the regular poll to see
        // the emptied list.
        c.закладкиСледующий = 0;
        rig.Until(() => c.закладки.Count == 0);
        rig.Host.Frames(1);
        Assert.Contains("точек нет — ставятся отсюда или из меню объекта", rig.Host.Backend.Texts);
    }

    [Fact]
    public void Rows_of_one_name_send_their_own_places_and_after_a_drop_the_rows_wait_for_the_next_list()
    {
        // The first two differ in position alone, so a request that went by name could not tell
        // them apart.
        using var rig = Open(new Bookmark("Ардена", "Двойник", 1000, 0), new Bookmark("Ардена", "Двойник", -40000, 0), new Bookmark("Ардена", "Третья", 0, 9000));
        var c = rig.Client;
        int mark = rig.Mark;
        rig.Click(Warp(1));
        Assert.Equal("""{"index":1,"pid":"PID"}""", rig.Received("marks/warp", mark));

        mark = rig.Mark;
        rig.Click(Forget(0));
        // The hold begins with the click itself, before any answer, and lasts until a fresh list
        // arrives.
        Assert.True(c.ЗакладкиЖдут);
        // The second press lands on a row whose place is stale until the list comes again: nothing is sent.
        rig.Click(Forget(1));
        rig.Click(Warp(1));
        rig.Until(() => !c.ЗакладкиЖдут);
        Assert.Single(f.Server.Requests.Skip(mark), r => r.Path == "/api/marks/drop");
        Assert.DoesNotContain(f.Server.Requests.Skip(mark), r => r.Path == "/api/marks/warp");
        Assert.Equal(["Двойник", "Третья"], c.закладки.Select(m => m!["name"]!.GetValue<string>()));
        // The coordinate shows which twin is left: the one at 1000 is gone.
        Assert.Equal(-40000, c.закладки[0]!["x"]!.GetValue<double>());

        mark = rig.Mark;
        // With the fresh list the same point sends index 1 again, which now means Третья.
        rig.Click(Forget(1));
        Assert.Equal("""{"index":1,"pid":"PID"}""", rig.Received("marks/drop", mark));
        f.Server.World.DockPilot(f.Pid);
        f.Server.World.UndockPilot(f.Pid);
    }
}
