using System.Numerics;

namespace Orvantis.Looks;

public sealed partial class LooksFx
{
    /// <summary>Sparks at <paramref name="at"/> sized to a target of world radius <paramref name="radius"/>, and the shield's glow too when <paramref name="shield"/>.</summary>
    public void Hit(Vector3 at, bool shield, float radius)
    {
        Guarded(() => Sized("spark", at, radius));
        if (shield) Guarded(() => Sized("shield", at, radius));
    }

    /// <summary>The death of a look of world radius <paramref name="radius"/> at <paramref name="at"/>.</summary>
    public void Death(Vector3 at, float radius) => Guarded(() => Sized("death", at, radius));

    // A span of 0 or less in the book would make the effect endless in size: it counts as 1.
    private void Sized(string name, Vector3 at, float radius)
    {
        float span = Let(name, "span", null);
        Play(name, new() { ["sc"] = radius / (span > 0 ? span : 1) }, at);
    }
}
