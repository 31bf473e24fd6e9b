/*
 * Checks skinning on a small four-bone figure whose posed positions can be worked out by hand. Rig
 * builds the bones from their bind poses, Mesh makes a skin for them, Pose moves them, and Baked
 * reads back the bent vertices. The usual order is to assign a mesh, pose, then bake or run a
 * frame. Other tests cover culling, the checks on weights, and splitting a matrix into a bone's
 * position, rotation and scale. Near and Z come from AnimationRig.
 */
using System.Numerics;
using Orvantis.Engine.Scene;
using static Orvantis.Engine.Tests.Scene.AnimationRig;

namespace Orvantis.Engine.Tests.Scene;

public class SkinnedMeshTests
{
    /// <summary>
    /// A body at (10, 0, 0) with four bones side by side under it, as a figure builds them from its
    /// bind poses: b0 at the origin, b1 at (0,1,0), b2 at (1,0,0), b3 at (0,2,0). Posed: b0 moved by
    /// (0,0,1), b1 turned 90° about z, b2 scaled 2, b3 moved by (3,0,0). The vertex (1,1,0) then goes
    /// to (11,1,1) by b0, (10,2,0) by b1, (11,2,0) by b2 and (14,1,0) by b3.
    /// </summary>
    private sealed class Rig : IDisposable
    {
        public static readonly Vector3[] Rest = [Vector3.Zero, new(0, 1, 0), new(1, 0, 0), new(0, 2, 0)];

        public Rig()
        {
            Body = Scene.World.Create("body");
            Body.Transform.Position = new Vector3(10, 0, 0);
            Bones = new Transform[4];
            var bind = new Matrix4x4[4];
            for (int i = 0; i < 4; i++)
            {
                // The bind pose takes a mesh point into the bone's space, here by subtracting the
                // rest position. Its inverse is the bone's local placement, so at rest the two
                // cancel and a vertex moves only with the body.
                bind[i] = Matrix4x4.CreateTranslation(-Rest[i]);
                Bones[i] = Scene.World.Create("b" + i, Body).Transform;
                Assert.True(Bones[i].SetLocalMatrix(SceneMath.Inverse(bind[i])));
            }
            BindPoses = bind;
            Renderer = Body.Add<SkinnedMeshRenderer>();
            Renderer.Bones = Bones;
            Renderer.RootBone = Body.Transform;
        }

        /// <summary>
        /// This initialiser runs before the constructor body, which already needs the world to
        /// create the body and bones.
        /// </summary>
        public SceneFixture Scene { get; } = new(lean: 0, size: 8);
        public SceneObject Body { get; }
        public Transform[] Bones { get; }
        public Matrix4x4[] BindPoses { get; }
        public SkinnedMeshRenderer Renderer { get; }

        /// <summary>
        /// Makes one vertex for each weight, all at (1, 1, 0) unless positions are given; those
        /// must then match the weights in number. Each normal points along +x, so a turn shows up
        /// in it.
        /// </summary>
        public Mesh Mesh(BoneWeight[] weights, Vector3[]? at = null)
        {
            at ??= weights.Select(_ => new Vector3(1, 1, 0)).ToArray();
            var m = new Mesh("skin");
            m.SetVertices(at);
            m.SetNormals(at.Select(_ => Vector3.UnitX).ToArray());
            var tri = new List<int>();
            // Each three vertices in a row form a triangle. With fewer than three there is none,
            // so a single degenerate triangle keeps the mesh from having an empty index list.
            for (int i = 0; i + 2 < at.Length; i += 3) tri.AddRange([i, i + 1, i + 2]);
            if (tri.Count == 0) tri.AddRange([0, 0, 0]);
            m.SetTriangles(tri.ToArray());
            // Weights go in after the vertices because their count is checked against the vertex
            // count.
            m.SetBoneWeights(weights);
            m.SetBindPoses(BindPoses);
            m.RecalculateBounds();
            return m;
        }

        /// <summary>
        /// Positions are added to, not set, so a second call would move b0 and b3 again. The
        /// expected values assume exactly one call from rest.
        /// </summary>
        public void Pose()
        {
            Bones[0].LocalPosition += new Vector3(0, 0, 1);
            Bones[1].LocalRotation = Z(90);
            Bones[2].LocalScale = new Vector3(2, 2, 2);
            Bones[3].LocalPosition += new Vector3(3, 0, 0);
        }

        /// <summary>
        /// Bakes into a new mesh each time, so results taken before and after a change are
        /// independent. In this rig the vertices include the body's offset of 10 along x.
        /// </summary>
        public static Vector3[] Baked(SkinnedMeshRenderer r)
        {
            var into = new Mesh();
            r.BakeMesh(into);
            return into.Vertices.ToArray();
        }

        public void Dispose() => Scene.Dispose();
    }

    /// <summary>
    /// Each expected point is the weighted mean of the four places listed for the rig. For 0.5,
    /// 0.25, 0.25, x is 5.5 + 2.5 + 2.75 = 10.75, y is 0.5 + 0.5 + 0.5 = 1.5 and z is 0.5.
    /// </summary>
    public static TheoryData<float[], Vector3> Weights => new()
    {
        { [1, 0, 0, 0], new Vector3(11, 1, 1) },
        { [0.5f, 0.5f, 0, 0], new Vector3(10.5f, 1.5f, 0.5f) },
        { [0.5f, 0.25f, 0.25f, 0], new Vector3(10.75f, 1.5f, 0.5f) },
        { [0.25f, 0.25f, 0.25f, 0.25f], new Vector3(11.5f, 1.5f, 0.25f) },
        { [2, 2, 0, 0], new Vector3(10.5f, 1.5f, 0.5f) }, // weights are normalised
        { [0, 0, 0, 0], new Vector3(11, 1, 1) },          // no weight at all: the first bone
    };

    [Theory]
    [MemberData(nameof(Weights))]
    public void AVertexGoesToTheWeightedSumOfWhereEachOfItsBonesTakesIt(float[] w, Vector3 expected)
    {
        using var rig = new Rig();
        // Drops zero weights but keeps bone 0 in any case, so the row of all zeros still passes
        // one pair, (0, 0), instead of an empty list.
        var pairs = Enumerable.Range(0, 4).Where(i => w[i] != 0 || i == 0).Select(i => (i, w[i])).ToArray();
        rig.Renderer.Mesh = rig.Mesh([BoneWeight.Of(pairs)]);
        Near(new Vector3(1, 1, 0) + new Vector3(10, 0, 0), Rig.Baked(rig.Renderer)[0], "at rest the bind poses cancel the bones");
        rig.Pose();
        Near(expected, Rig.Baked(rig.Renderer)[0]);
    }

    [Fact]
    public void NormalsTurnWithTheBonesAndStrayBonesFollowTheRenderer()
    {
        using var rig = new Rig();
        // All three vertices start at (1, 1, 0). Bone 7 does not exist in the four-bone rig, so
        // the second vertex tests the fallback: only the body's offset applies, giving (11, 1, 0).
        rig.Renderer.Mesh = rig.Mesh([new BoneWeight(1), new BoneWeight(7), new BoneWeight(2)]);
        rig.Pose();
        var into = new Mesh();
        rig.Renderer.BakeMesh(into);
        Near(new Vector3(10, 2, 0), into.Vertices[0]);
        Near(Vector3.UnitY, into.Normals[0], "the normal turned by b1");
        Near(new Vector3(11, 1, 0), into.Vertices[1], "a bone beyond the bind poses: the renderer's own placement");
        Near(Vector3.UnitX, into.Normals[2], "scale does not stretch a normal");

        var bones = rig.Renderer.Bones;
        bones[1] = null;
        // Assigns the array back through the property, so the renderer sees the missing bone
        // whether or not the getter returned a copy.
        rig.Renderer.Bones = bones;
        Near(new Vector3(11, 1, 0), Rig.Baked(rig.Renderer)[0], "a missing bone: the renderer's own placement");
        // DestroyNow takes effect at once, so the bake below needs no frame in between. Vertex 2
        // rides on b2 and had been at (11, 2, 0).
        rig.Bones[2].Object.DestroyNow();
        Near(new Vector3(11, 1, 0), Rig.Baked(rig.Renderer)[2], "a destroyed bone too");
    }

    [Fact]
    public void TwoRenderersOnTheSameBonesBendAsOneAndAreRecordedBent()
    {
        using var rig = new Rig();
        rig.Renderer.Mesh = rig.Mesh([new BoneWeight(1), new BoneWeight(1), new BoneWeight(3)],
            [new(0, 1, 0), new(1, 1, 0), new(0, 2, 0)]);
        var armourObj = rig.Scene.World.Create("armour", rig.Body);
        var armour = armourObj.Add<SkinnedMeshRenderer>();
        armour.Mesh = rig.Mesh([new BoneWeight(1), new BoneWeight(3), new BoneWeight(3)],
            [new(1, 1, 0), new(0, 2, 0), new(0.5f, 2, 0)]);
        // Sharing the bones, root bone and bounds makes both renderers follow one pose and be
        // culled by the same box.
        armour.Bones = rig.Renderer.Bones;
        armour.RootBone = rig.Renderer.RootBone;
        armour.LocalBounds = rig.Renderer.LocalBounds;
        rig.Pose();
        // The body's (1,1,0) and the armour's (1,1,0) both ride on b1.
        Near(Rig.Baked(rig.Renderer)[1], Rig.Baked(armour)[0]);
        Near(new Vector3(10, 2, 0), Rig.Baked(armour)[0]);
        // b3 moved by 3, so (0, 2, 0) becomes (3, 2, 0), plus the body's 10.
        Near(new Vector3(13, 2, 0), Rig.Baked(armour)[1]);

        rig.Scene.Host.Frames();
        var body = rig.Scene.Drawn.Single(d => d.Object == "body");
        var arm = rig.Scene.Drawn.Single(d => d.Object == "armour");
        Assert.Equal(4, body.Bones);
        Assert.Equal(4, arm.Bones);
        // Recorded at the bent vertices: the armour spans (10,2,0) to (13.5,2,0) on screen.
        var cam = rig.Scene.Camera;
        var a = cam.WorldToScreenPoint(new Vector3(10, 2, 0));
        var b = cam.WorldToScreenPoint(new Vector3(13.5f, 2, 0));
        // Compared to one decimal place, since the expected edge is projected separately through
        // the camera.
        Assert.Equal(a.X, arm.Bounds.X, 1);
        Assert.Equal(b.X, arm.Bounds.XMax, 1);
        Assert.Equal(a.Y, arm.Bounds.Y, 1);

        // Undoes the move of b3, so the armour's right edge falls back from 13.5 to 10.5. This
        // shows that a later frame bends the mesh again rather than reusing the earlier result.
        rig.Bones[3].LocalPosition += new Vector3(-3, 0, 0);
        rig.Scene.Host.Frames();
        arm = rig.Scene.Drawn.Single(d => d.Object == "armour");
        Assert.Equal(cam.WorldToScreenPoint(new Vector3(10.5f, 2, 0)).X, arm.Bounds.XMax, 1);
    }

    [Fact]
    public void AnAnimatedFigureIsCulledByItsBoundsAroundTheRootBone()
    {
        using var rig = new Rig();
        rig.Renderer.Mesh = rig.Mesh([new BoneWeight(0), new BoneWeight(0), new BoneWeight(0)]);
        // A box 4 units wide around the root bone, which is the body itself. At x = 10 it is
        // inside the view, which reaches about 14 units sideways at size 8; at x = 500 it is far
        // outside.
        rig.Renderer.LocalBounds = Bounds.OfSize(Vector3.Zero, new Vector3(4));
        rig.Scene.Host.Frames();
        Assert.Contains(rig.Scene.Drawn, d => d.Object == "body");
        rig.Body.Transform.Position = new Vector3(500, 0, 0);
        rig.Scene.Host.Frames();
        Assert.DoesNotContain(rig.Scene.Drawn, d => d.Object == "body");
    }

    [Fact]
    public void MeshWeightsAreCheckedAndBoneWeightKeepsTheFourHeaviest()
    {
        var m = new Mesh();
        m.SetVertices([Vector3.Zero, Vector3.One]);
        // One weight for two vertices is refused. Assert.Throws wants the exact type, so this must
        // be a plain ArgumentException, while the negative bone index below must give the
        // out-of-range subclass.
        Assert.Throws<ArgumentException>(() => m.SetBoneWeights([new BoneWeight(0)]));
        Assert.Throws<ArgumentOutOfRangeException>(() => m.SetBoneWeights([new BoneWeight(0), new BoneWeight(-1)]));
        // Bone 0 is the lightest of five and is dropped. The rest sum to 4 + 1 + 2 + 3 = 10, so
        // bone 1 ends up with 4 / 10 = 0.4. The bones are sorted and looked up by index because
        // the test does not fix which slot each one takes.
        var w = BoneWeight.Of((0, 0.1f), (1, 4), (2, 1), (3, 2), (4, 3));
        Assert.Equal([1, 2, 3, 4], new[] { w.Bone0, w.Bone1, w.Bone2, w.Bone3 }.Order());
        Assert.Equal(1, w.Weight0 + w.Weight1 + w.Weight2 + w.Weight3, 5);
        Assert.Equal(0.4f, w.WeightAt(Array.IndexOf(new[] { w.Bone0, w.Bone1, w.Bone2, w.Bone3 }, 1)), 5);
    }

    [Theory]
    [InlineData(0, 0, 0, 1, 1, 1)]
    [InlineData(180, 3, -2, 2, 2, 2)]
    [InlineData(35, 0.5f, 7, 1, 3, 0.5f)]
    [InlineData(60, 1, 1, -1, 1, 1)]
    public void ABoneTakesItsPlacementFromTheInverseOfItsBindPose(float turn, float x, float y, float sx, float sy, float sz)
    {
        using var f = new SceneFixture();
        var rot = SceneMath.Euler(10, turn, 20);
        var placement = SceneMath.Trs(new Vector3(x, y, 1), rot, new Vector3(sx, sy, sz));
        var bindPose = SceneMath.Inverse(placement);
        var bone = f.World.Create("b0").Transform;
        Assert.True(bone.SetLocalMatrix(SceneMath.Inverse(bindPose)));
        Near(new Vector3(x, y, 1), bone.LocalPosition);
        Near(rot, bone.LocalRotation);
        Near(new Vector3(sx, sy, sz), bone.LocalScale);
        var p = new Vector3(0.3f, -2, 5);
        // Checks the whole placement as well as its parts, by sending a point through both the
        // matrix and the bone.
        Near(Vector3.Transform(p, placement), bone.TransformPoint(p));

        var sheared = Matrix4x4.Identity;
        // Adds 0.7 of y to x, a skew that no position, rotation and scale can express.
        // SetLocalMatrix must return false and leave the bone where it was.
        sheared.M21 = 0.7f;
        Assert.False(bone.SetLocalMatrix(sheared));
        Near(new Vector3(x, y, 1), bone.LocalPosition, "a matrix with no split changes nothing");
    }
}
