/*
 * Checks that the order in which components are updated follows the tree after each kind of
 * change. World builds two canvases whose elements carry a Tick, and the ticks write to one shared
 * log. Frame() clears that log, runs a frame and returns it as a string, so a case is just a
 * change and the string expected after it.
 */
using Orvantis.Engine.Ui;

namespace Orvantis.Engine.Tests.Ui;

/// <summary>
/// The frame keeps its list of components to update between frames; every change of the tree that
/// can add, drop or reorder one of them must show in the very next frame.
/// </summary>
public class PerFrameListTests
{
    private sealed class Tick : UiComponent
    {
        /// <summary>
        /// Has to be set before the first frame, since both callbacks write to it unchecked;
        /// World.Add does so in the initializer.
        /// </summary>
        public List<string>? Log;
        public override void Update() => Log!.Add(Element.Name);
        /// <summary>
        /// The apostrophe tells the late pass from the update pass in the joined log.
        /// </summary>
        public override void LateLayout() => Log!.Add(Element.Name + "'");
    }

    public sealed class World : IDisposable
    {
        public readonly UiFixture F = new();
        public readonly List<string> Log = new();
        public readonly UiElement A, B, Loose;
        public readonly Canvas Top;

        public World()
        {
            A = Add(new UiElement("a", F.Canvas));
            B = Add(new UiElement("b", F.Canvas));
            // Has no parent and so is on no canvas: its tick stays silent until a case hangs it
            // into the tree.
            Loose = Add(new UiElement("loose"));
            Top = F.Ui.CreateCanvas("top", 20);
            Add(new UiElement("t", Top));
        }

        public UiElement Add(UiElement e)
        {
            e.AddComponent(new Tick { Log = Log });
            return e;
        }

        public string Frame()
        {
            Log.Clear();
            F.Host.Frames();
            return string.Join(" ", Log);
        }

        public void Dispose() => F.Dispose();
    }

    /// <summary>
    /// A parent comes before its children and a lower canvas before a higher one, with the whole
    /// update pass ahead of the late pass. That is why "loose", hung into "a", runs between "a" and
    /// "b".
    /// </summary>
    public static TheoryData<string, Action<World>, string> Changes => new()
    {
        { "added", w => w.Add(new UiElement("c", w.B)), "a b c t a' b' c' t'" },
        { "removed", w => w.A.GetComponent<Tick>()!.Destroy(), "b t b' t'" },
        { "hidden", w => w.A.SetActive(false), "b t b' t'" },
        { "destroyed", w => w.B.Destroy(), "a t a' t'" },
        { "hung in", w => w.Loose.SetParent(w.A), "a loose b t a' loose' b' t'" },
        { "taken out", w => w.B.SetParent(null), "a t a' t'" },
        { "raised", w => w.A.SetAsLastSibling(), "b a t b' a' t'" },
        { "canvas re-sorted", w => w.Top.SortingOrder = 0, "t a b t' a' b'" },
        { "canvas removed", w => w.F.Ui.RemoveCanvas(w.Top), "a b a' b'" },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void AChangeOfTheTreeShowsInTheNextFrame(string _, Action<World> apply, string expected)
    {
        using var w = new World();
        // Two frames before the change let the list be built and then reused; two after it show
        // that the new order also lasts.
        Assert.Equal("a b t a' b' t'", w.Frame());
        Assert.Equal("a b t a' b' t'", w.Frame());
        apply(w);
        Assert.Equal(expected, w.Frame());
        Assert.Equal(expected, w.Frame());
    }

    [Fact]
    public void HiddenAndShownAgainRunsInItsPlace()
    {
        using var w = new World();
        w.Frame();
        w.A.SetActive(false);
        // This frame runs without "a", so showing it again must put it back ahead of "b", not at
        // the end.
        w.Frame();
        w.A.SetActive(true);
        Assert.Equal("a b t a' b' t'", w.Frame());
    }
}
