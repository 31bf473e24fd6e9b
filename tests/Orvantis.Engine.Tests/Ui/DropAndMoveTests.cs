/*
 * Checks the order in which drag, drop and move events reach components, using small handlers that
 * write to a shared log. DragTo plays a complete press, move and release, and the tests compare
 * the log as an exact sequence. Boxes are placed relative to their parent, so the slot covers
 * screen x 300 to 400.
 */
using System.Numerics;
using Orvantis.Engine.Input;
using Orvantis.Engine.Ui;

namespace Orvantis.Engine.Tests.Ui;

public class DropAndMoveTests
{
    /// <summary>
    /// Drag steps are handled but not logged, so the expected log doesn't depend on how many there
    /// are.
    /// </summary>
    private sealed class Source(List<string> log) : UiComponent, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public void OnBeginDrag(PointerEventData e) => log.Add("begin");
        public void OnDrag(PointerEventData e) { }
        public void OnEndDrag(PointerEventData e) => log.Add("end");
    }

    /// <summary>
    /// The drop entry records the dragged element and the Dragging flag as seen inside the handler,
    /// which proves that the drag state is still set at that moment.
    /// </summary>
    private sealed class Target(List<string> log) : UiComponent, IDropHandler, IPointerMoveHandler
    {
        public void OnDrop(PointerEventData e) => log.Add($"drop {e.PointerDrag?.Name} on {Element.Name}, dragging {e.Dragging}");
        public void OnPointerMove(PointerEventData e) => log.Add($"move {Element.Name}");
    }

    /// <summary>
    /// All four events are queued before the frame, so a whole drag is handled within one Frames
    /// call.
    /// </summary>
    private static void DragTo(UiFixture f, Vector2 from, Vector2 to)
    {
        f.Host.Inject(new InputEvent(InputEventKind.MouseMove, from));
        f.Host.Inject(new InputEvent(InputEventKind.MouseDown, from, MouseButton.Left));
        f.Host.Inject(new InputEvent(InputEventKind.MouseMove, to));
        f.Host.Inject(new InputEvent(InputEventKind.MouseUp, to, MouseButton.Left));
        f.Host.Frames();
    }

    [Fact]
    public void ADropReachesTheTargetBeforeTheDragEndsAndMissingAllTargetsEndsItCleanly()
    {
        using var f = new UiFixture();
        var log = new List<string>();
        f.Box(f.Canvas, "tube", 0, 0, 100, 100).AddComponent(new Source(log));
        var bay = f.Box(f.Canvas, "bay", 300, 0, 200, 100);
        // This target writes to a list nobody reads, so the first drag leaves just the source's
        // two entries in the log.
        bay.AddComponent(new Target(new List<string>()));
        var slot = f.Box(bay, "slot", 0, 0, 100, 100);
        f.Host.Frames();

        DragTo(f, new Vector2(50, 50), new Vector2(350, 50));
        Assert.Equal(["begin", "end"], log);
        Assert.Null(f.Ui.Events.Mouse.PointerDrag);
        log.Clear();
        // The slot has no drop handler of its own: the drop goes up to the bay.
        slot.AddComponent(new Target(log));
        // The bay's handler is replaced by one that writes to the shared log, so its entries can
        // now be compared with the slot's.
        bay.GetComponent<Target>()!.Destroy();
        bay.AddComponent(new Target(log));
        DragTo(f, new Vector2(50, 50), new Vector2(350, 50));
        // The move reaches both slot and bay, but the drop stops at the slot, the deepest handler.
        // It comes before "end", while the drag is still active.
        Assert.Equal(["move slot", "move bay", "begin", "drop tube on slot, dragging True", "end"], log);

        log.Clear();
        // No element lies at this point, so there is neither a move nor a drop, but the source
        // must still hear the end.
        DragTo(f, new Vector2(50, 50), new Vector2(900, 600));
        Assert.Equal(["begin", "end"], log);
        Assert.False(f.Ui.Events.Mouse.Dragging);
    }

    [Fact]
    public void MovesGoToEveryListenerUnderThePointerDeepestFirst()
    {
        using var f = new UiFixture();
        var log = new List<string>();
        var outer = f.Box(f.Canvas, "outer", 0, 0, 200, 200);
        outer.AddComponent(new Target(log));
        var inner = f.Box(outer, "inner", 50, 50, 50, 50);
        inner.AddComponent(new Target(log));
        f.Host.Frames();
        f.Move(10, 10);
        f.Move(60, 60);
        f.Move(60, 60);
        f.Move(500, 500);
        // The first move touches the outer box alone and the second both, inner first. The
        // repeated position adds nothing, and the last point is outside both.
        Assert.Equal(["move outer", "move inner", "move outer"], log);
    }
}
