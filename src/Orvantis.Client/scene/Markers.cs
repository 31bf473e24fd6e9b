using System.Numerics;
using System.Text.Json.Nodes;
using Orvantis.Engine.Scene;

namespace Orvantis.Client;

// The two breathing rings: one on what the player selected, one on what the ship is targeting.
public partial class Клиент
{
    public void Метки()
    {
        Ставь(меткаВыбора, выбор);
        string target = мойУч != null ? Т(мойУч["target"]) : "";
        Ставь(меткаЦели, target);
    }

    /// <summary>Shows a marker just in front of the object a key names, or hides it when the key names nothing drawn.</summary>
    public void Ставь(SceneObject? метка, string? ключ)
    {
        if (!SceneObject.Alive(метка)) return;
        var p = ПозицияКлюча(ключ);
        метка!.SetActive(p != null);
        if (p == null) return;
        var v = p.Value;
        метка.Transform.LocalPosition = new Vector3(v.X, v.Y, v.Z - 1);
        float k = 2.6f + 0.15f * MathF.Sin(4 * (float)Host.Time.Time);
        метка.Transform.LocalScale = new Vector3(k, k, 1);
    }
}
