using System.Numerics;
using Orvantis.Engine.Scene;

namespace Orvantis.Looks;

/// <summary>The two conversions of a hall that stand on their own: a description position, and the hall's global light.</summary>
public static class LooksHall
{
    /// <summary>A right-handed description position in the hall's left-handed frame; anything but three numbers is the origin.</summary>
    public static Vector3 SceneVector(IReadOnlyList<float>? a) =>
        a is { Count: 3 } ? new Vector3(a[0], a[1], -a[2]) : Vector3.Zero;

    /// <summary>
    /// The hall's sky and ground light and its one far lamp, as global values every hall and ship program reads.
    /// They stay set after the hall is gone.
    /// </summary>
    public static void Light(Vector4 sky, Vector4 ground, Vector3 lampAt, Vector4 lamp, float reach, float fall)
    {
        ShaderGlobals.SetVector("_HallSky", sky);
        ShaderGlobals.SetVector("_HallGround", ground);
        ShaderGlobals.SetVector("_HallLampPos", new Vector4(lampAt, 0));
        ShaderGlobals.SetVector("_HallLamp", lamp);
        ShaderGlobals.SetVector("_HallLampReach", new Vector4(reach, fall, 0, 0));
    }
}
