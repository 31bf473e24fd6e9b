/*
 * Checks the life cycle of scene objects and components: creation, activity, the order of
 * callbacks, destruction and placement in the hierarchy. Tests build objects in a SceneFixture's
 * world and run frames on its host, since delayed destruction and the Start and Update calls
 * happen only as frames pass. Two helpers make the order visible: Probe sits on a scene object and
 * logs its callbacks, while Hook is added to the host and runs the client's side of the same
 * frame.
 */
using System.Numerics;
using Orvantis.Engine.App;
using Orvantis.Engine.Scene;

namespace Orvantis.Engine.Tests.Scene;

public class ObjectTests
{
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void DestroyAtTheEndOfTheFrameKeepsTheObjectUntilThenAndTakesItsChildren()
    {
        using var f = new SceneFixture();
        var ship = f.World.Create("корабль");
        var label = f.World.Create("подпись", ship);
        var text = label.Add<SceneText>();
        bool seenAliveInUpdate = false;
        // Destroy has to be called from inside a frame to show that the object outlives the rest
        // of that Update. The flag also proves that the hook ran, since it starts out false.
        f.Host.Add(new Hook(update: () =>
        {
            if (f.Host.Engine.Time.FrameCount == 2)
            {
                ship.Destroy();
                seenAliveInUpdate = !ship.IsDestroyed && ship.DestroyPending;
            }
        }));
        f.Host.Frames(2);
        Assert.True(seenAliveInUpdate);
        Assert.True(ship.IsDestroyed);
        Assert.True(label.IsDestroyed);
        Assert.True(text.IsDestroyed);
        Assert.False(SceneObject.Alive(label));
        Assert.False(Component.Alive(text));
        Assert.DoesNotContain(ship, f.World.Roots);
    }

    [Fact]
    public void DestroyAfterADelayWaitsForSceneTime()
    {
        using var f = new SceneFixture();
        var spark = f.World.Create("искра");
        f.Host.Frames(1);
        spark.Destroy(1f);
        // The delay is 1 second: after 0.95 the object must still be there, and the further 0.1
        // takes it past the limit.
        f.Host.AdvanceSeconds(0.95);
        Assert.False(spark.IsDestroyed);
        f.Host.AdvanceSeconds(0.1);
        Assert.True(spark.IsDestroyed);
    }

    [Fact]
    public void DestroyNowRemovesAtOnceAndAgainIsHarmless()
    {
        using var f = new SceneFixture();
        var a = f.World.Create("a");
        var b = f.World.Create("b", a);
        var c = f.World.Create("c", b);
        var probe = c.Add(new Probe());
        b.DestroyNow();
        Assert.True(b.IsDestroyed && c.IsDestroyed && probe.IsDestroyed);
        // Disable comes before destroy. There is no start, because no frame ran between adding the
        // probe and destroying its grandparent's child.
        Assert.Equal(["enable", "disable", "destroy"], probe.Calls);
        Assert.Equal(0, a.Transform.ChildCount);
        b.DestroyNow();
        b.Destroy();
        // A frame runs so that a removal wrongly queued by the second calls would have its chance
        // to do harm.
        f.Host.Frames(1);
        Assert.False(a.IsDestroyed);
    }

    [Fact]
    public void FindsChildrenAndComponentsIncludingInactiveOnes()
    {
        using var f = new SceneFixture();
        var root = f.World.Create("станция");
        var body = f.World.Create("тело", root);
        var hull = f.World.Create("hull", body);
        var sprite = hull.Add<SpriteRenderer>();
        body.SetActive(false);
        Assert.Same(body, root.Find("тело"));
        Assert.Same(hull, root.Find("тело/hull"));
        // Find looks among direct children, and deeper objects need a path with slashes. Inactive
        // ones are found too, as body is switched off here.
        Assert.Null(root.Find("hull"));
        // The sprite's own object is on, but its parent is off, so a search of active objects must
        // pass it over.
        Assert.Null(root.GetInChildren<SpriteRenderer>());
        Assert.Same(sprite, root.GetInChildren<SpriteRenderer>(includeInactive: true));
        Assert.Single(root.GetAllInChildren<Renderer>(includeInactive: true));
        Assert.False(hull.ActiveInHierarchy);
        Assert.True(hull.ActiveSelf);
        Assert.Equal(["тело"], root.Children.Select(c => c.Name));
        // Find goes by the current name, and a colon or space in it has no special meaning.
        body.Name = "шар: Земля";
        Assert.Same(body, root.Find("шар: Земля"));
        hull.Remove(sprite);
        Assert.True(sprite.IsDestroyed);
        Assert.Null(root.GetInChildren<SpriteRenderer>(includeInactive: true));
    }

    [Fact]
    public void BehavioursRunInAFixedOrderWithinTheClientFrame()
    {
        using var f = new SceneFixture();
        var log = new List<string>();
        f.Host.Add(new Hook(update: () => log.Add("client update"), late: () => log.Add("client late")));
        var obj = f.World.Create("gear");
        // The probe writes to the same list as the hook, so one list shows how the two interleave.
        var probe = obj.Add(new Probe(log));
        Assert.Equal(["enable"], log);
        f.Host.Frames(1);
        // Adding a component enables it at once, but start waits for the first frame. Scene
        // behaviours run between the client's Update and its LateUpdate, so they see what the
        // client changed in this frame.
        Assert.Equal(["enable", "client update", "start", "update", "late", "client late"], log);
        log.Clear();
        obj.SetActive(false);
        f.Host.Frames(1);
        obj.SetActive(true);
        // The frame run while the object is off brings only the client's calls, and enable is
        // logged by SetActive itself without waiting for a frame.
        Assert.Equal(["disable", "client update", "client late", "enable"], log);
        log.Clear();
        // Switching off the component alone has the same effect as switching off its object.
        probe.Enabled = false;
        f.Host.Frames(1);
        Assert.Equal(["disable", "client update", "client late"], log);
    }

    [Fact]
    public void TransformsCombineDownTheHierarchy()
    {
        using var f = new SceneFixture();
        var parent = f.World.Create("p");
        parent.Transform.LocalPosition = new Vector3(10, 0, 5);
        parent.Transform.LocalRotation = SceneMath.AxisAngle(90, Vector3.UnitZ);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = f.World.Create("c", parent);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);
        child.Transform.LocalScale = new Vector3(3, 1, 1);
        // +x of the parent points along world +y after a quarter turn about z.
        Near(new Vector3(10, 2, 5), child.Transform.Position);
        Assert.Equal(6f, child.Transform.LossyScale.X, 4);
        // A direction is only turned and keeps its length; a vector is scaled as well, by 3 from
        // the child and 2 from the parent.
        Near(new Vector3(0, 1, 0), child.Transform.TransformDirection(Vector3.UnitX));
        Near(new Vector3(0, 6, 0), child.Transform.TransformVector(Vector3.UnitX));
        var p = new Vector3(0.5f, -2, 1);
        Near(p, child.Transform.InverseTransformPoint(child.Transform.TransformPoint(p)));
        Near(Vector3.UnitZ, child.Transform.InverseTransformDirection(child.Transform.TransformDirection(Vector3.UnitZ)));

        // Moving the parent moves the child (the cached world placement follows).
        parent.Transform.LocalPosition = Vector3.Zero;
        // Only the parent's position was reset, so its turn and scale still put the child at (0,
        // 2, 0).
        Near(new Vector3(0, 2, 0), child.Transform.Position);

        // Setting a world position has to be worked back through the parent's turn and scale to a
        // local one.
        child.Transform.Position = new Vector3(4, 4, 4);
        Near(new Vector3(4, 4, 4), child.Transform.Position);
        child.Transform.Rotation = Quaternion.Identity;
        Assert.True(MathF.Abs(SceneMath.Dot(Quaternion.Identity, child.Transform.Rotation)) > 0.9999f);
    }

    [Fact]
    public void ReparentingKeepsTheLocalPlacementUnlessAskedToKeepTheWorldOne()
    {
        using var f = new SceneFixture();
        var a = f.World.Create("a");
        a.Transform.LocalPosition = new Vector3(5, 0, 0);
        var b = f.World.Create("b");
        b.Transform.LocalPosition = new Vector3(0, 7, 0);
        var look = f.World.Create("look");
        look.Transform.LocalPosition = new Vector3(1, 1, 0);
        look.Transform.SetParent(a.Transform);
        Near(new Vector3(1, 1, 0), look.Transform.LocalPosition);
        // The local (1, 1, 0) is kept and now counts from a at (5, 0, 0), so the object moves in
        // the world.
        Near(new Vector3(6, 1, 0), look.Transform.Position);
        look.Transform.SetParent(b.Transform, keepWorld: true);
        Near(new Vector3(6, 1, 0), look.Transform.Position);
        // The world place is kept, so the local one becomes (6, 1, 0) - (0, 7, 0).
        Near(new Vector3(6, -6, 0), look.Transform.LocalPosition);
        // look is a child of b here, so putting b under it would close a loop in the hierarchy.
        Assert.Throws<InvalidOperationException>(() => b.Transform.SetParent(look.Transform));
        look.Transform.SetParent(a.Transform);
        b.Transform.SetParent(a.Transform);
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
    }

    [Fact]
    public void ActivityFollowsParentsAndReparenting()
    {
        using var f = new SceneFixture();
        var off = f.World.Create("off");
        off.SetActive(false);
        var child = f.World.Create("child");
        var probe = child.Add(new Probe());
        child.Transform.SetParent(off.Transform);
        Assert.False(child.ActiveInHierarchy);
        Assert.False(probe.IsActiveAndEnabled);
        // A null parent makes the object a root again. Its own switch was on throughout, so it
        // becomes active without a SetActive call.
        child.Transform.SetParent(null);
        Assert.True(child.ActiveInHierarchy);
        Assert.Equal(["enable", "disable", "enable"], probe.Calls);
    }

    /// <summary>
    /// Records the name of each callback in order, in the list it is given or else in one of its
    /// own. Calls must stay in the order of arrival, as the tests compare the whole list.
    /// </summary>
    private sealed class Probe(List<string>? log = null) : SceneBehaviour
    {
        public List<string> Calls { get; } = log ?? new();
        protected override void OnEnable() => Calls.Add("enable");
        protected override void OnDisable() => Calls.Add("disable");
        public override void Start() => Calls.Add("start");
        public override void Update() => Calls.Add("update");
        public override void LateUpdate() => Calls.Add("late");
        protected override void OnDestroy() => Calls.Add("destroy");
    }

    /// <summary>
    /// Runs the given actions in the host's Update and LateUpdate, standing outside the scene; an
    /// action left out does nothing.
    /// </summary>
    private sealed class Hook(Action? update = null, Action? late = null) : Behaviour
    {
        public override void Update() => update?.Invoke();
        public override void LateUpdate() => late?.Invoke();
    }
}
