namespace Orvantis.Engine.Scene;

/// <summary>
/// Which bones move one vertex and how much: up to four bones (indices into the mesh's bind poses
/// and the renderer's bones) with weights. <see cref="Mesh.SetBoneWeights"/> keeps them normalised.
/// </summary>
public struct BoneWeight : IEquatable<BoneWeight>
{
    public int Bone0, Bone1, Bone2, Bone3;
    public float Weight0, Weight1, Weight2, Weight3;

    /// <summary>A vertex that follows one bone fully.</summary>
    public BoneWeight(int bone)
    {
        Bone0 = bone;
        Weight0 = 1;
    }

    /// <summary>
    /// Up to four (bone, weight) pairs; with more, the four heaviest are kept. Weights are scaled to
    /// add up to 1; negative ones count as 0.
    /// </summary>
    public static BoneWeight Of(params ReadOnlySpan<(int Bone, float Weight)> pairs)
    {
        Span<(int Bone, float Weight)> top = stackalloc (int, float)[4];
        int n = 0;
        foreach (var (bone, w0) in pairs)
        {
            float w = w0 > 0 ? w0 : 0;
            if (n < 4)
            {
                top[n++] = (bone, w);
                continue;
            }
            int least = 0;
            for (int k = 1; k < 4; k++)
                if (top[k].Weight < top[least].Weight) least = k;
            if (w > top[least].Weight) top[least] = (bone, w);
        }
        var b = new BoneWeight();
        for (int k = 0; k < n; k++) b.Set(k, top[k].Bone, top[k].Weight);
        return b.Normalized();
    }

    public readonly int BoneAt(int k) => k switch { 0 => Bone0, 1 => Bone1, 2 => Bone2, _ => Bone3 };

    public readonly float WeightAt(int k) => k switch { 0 => Weight0, 1 => Weight1, 2 => Weight2, _ => Weight3 };

    /// <summary>
    /// The weights scaled to add up to 1 (negative ones dropped). A vertex with no weight at all
    /// follows <see cref="Bone0"/>, so it never collapses to the origin.
    /// </summary>
    public readonly BoneWeight Normalized()
    {
        var b = this;
        b.Weight0 = MathF.Max(0, b.Weight0);
        b.Weight1 = MathF.Max(0, b.Weight1);
        b.Weight2 = MathF.Max(0, b.Weight2);
        b.Weight3 = MathF.Max(0, b.Weight3);
        float sum = b.Weight0 + b.Weight1 + b.Weight2 + b.Weight3;
        if (!(sum > 0) || float.IsInfinity(sum))
            return new BoneWeight(b.Bone0);
        b.Weight0 /= sum;
        b.Weight1 /= sum;
        b.Weight2 /= sum;
        b.Weight3 /= sum;
        return b;
    }

    private void Set(int k, int bone, float w)
    {
        switch (k)
        {
            case 0: Bone0 = bone; Weight0 = w; break;
            case 1: Bone1 = bone; Weight1 = w; break;
            case 2: Bone2 = bone; Weight2 = w; break;
            default: Bone3 = bone; Weight3 = w; break;
        }
    }

    public readonly bool Equals(BoneWeight o) =>
        Bone0 == o.Bone0 && Bone1 == o.Bone1 && Bone2 == o.Bone2 && Bone3 == o.Bone3
        && Weight0 == o.Weight0 && Weight1 == o.Weight1 && Weight2 == o.Weight2 && Weight3 == o.Weight3;

    public override readonly bool Equals(object? obj) => obj is BoneWeight b && Equals(b);

    public override readonly int GetHashCode() => HashCode.Combine(Bone0, Bone1, Bone2, Bone3, Weight0, Weight1, Weight2, Weight3);

    public static bool operator ==(BoneWeight a, BoneWeight b) => a.Equals(b);

    public static bool operator !=(BoneWeight a, BoneWeight b) => !a.Equals(b);

    public override readonly string ToString() =>
        $"{Bone0}:{Weight0:0.###} {Bone1}:{Weight1:0.###} {Bone2}:{Weight2:0.###} {Bone3}:{Weight3:0.###}";
}
