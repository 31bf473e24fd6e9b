using System.Numerics;
using Orvantis.Engine.Media;
using Orvantis.Engine.Scene;

namespace Orvantis.Looks;

public sealed partial class LooksFx
{
    /// <summary>One live particle.</summary>
    public sealed class Part
    {
        /// <summary>The item that emitted it.</summary>
        public required FxItem q;
        /// <summary>Its own variables: the recipe's table plus i, r1..r6, along a line d and k; t and age every frame.</summary>
        public required Dictionary<string, float> W;
        public string tex = "";
        public bool add;
        public Vector3 pos;
        public Vector3 vel;
        public float age;
        public float life;
        public float delay;
        /// <summary>Size at birth and at death, in world units along the texture width.</summary>
        public float s0, s1;
        public float a0, a1;
        public float sx;
        /// <summary>Plan angle in radians.</summary>
        public float rot;
        public float vr;
        public float damp;
        public float sc;
        public bool lin;
        /// <summary>Linear colour, alpha 1.</summary>
        public Color tint;
        public Func<Vector3>? from, to;
        public Vector3 A, B;
        public Vector3 ctrl;
        /// <summary>The age at the last trail spawn.</summary>
        public float last;
        public Action<Vector3>? onEnd;
    }

    /// <summary>One draw layer: a mesh rebuilt every frame from four lists that keep their capacity.</summary>
    public sealed class Layer
    {
        public readonly Mesh mesh;
        public readonly List<Vector3> v = [];
        public readonly List<Vector2> uv = [];
        public readonly List<Color> c = [];
        public readonly List<int> tri = [];
        /// <summary>The second texture channel, all zeros; grown, never shrunk.</summary>
        internal readonly List<Vector2> zero = [];

        public Layer(string name)
        {
            mesh = new Mesh(name);
            mesh.MarkDynamic();
        }

        public void Clear()
        {
            v.Clear();
            uv.Clear();
            c.Clear();
            tri.Clear();
        }
    }

    /// <summary>The plan direction of plan angle <paramref name="a"/>.</summary>
    public static Vector3 Flat(float a) => new(MathF.Cos(a), 0, -MathF.Sin(a));

    /// <summary>The plan angle of a direction.</summary>
    public static float AngleOf(Vector3 d) => MathF.Atan2(-d.Z, d.X);

    /// <summary>The direction turned a quarter to the right in the plan.</summary>
    public static Vector3 Across(Vector3 d) => new(d.Z, 0, -d.X);

    /// <summary>A plan point.</summary>
    public static Vector3 Web(float x, float y) => new(x, 0, -y);

    /// <summary>The length of the x/z part of b − a.</summary>
    public static float Flat2(Vector3 a, Vector3 b)
    {
        float dx = b.X - a.X, dz = b.Z - a.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }
}
