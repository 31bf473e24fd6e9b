using System.Numerics;
using Orvantis.Engine.Scene;

namespace Orvantis.Client;

// Which object lies under a point of the scene. Every object is offered with a pick radius; the
// nearest in proportion to its radius wins, and only one closer than its radius can win. The own
// ship is never offered, so a click on it reaches what flies beside it.
public partial class Клиент
{
    private string? _лучшийКлюч;
    private float _лучшийСчёт;
    private Vector2 _м;
    private Action<string, Vector3, float>? _кандидат;

    /// <summary>The key of the object nearest to the scene point within the pick radius, or null.</summary>
    public string? БлижнийОбъект(Vector2 м, float порог)
    {
        _лучшийКлюч = null;
        _лучшийСчёт = 1;
        _м = м;
        foreach (var (key, к) in корабли)
        {
            if (key == pid || !SceneObject.Alive(к.го)) continue;
            Кандидат(key.StartsWith("дп:", StringComparison.Ordinal) ? key["дп:".Length..] : key, к.го.Transform.Position, порог);
        }
        foreach (var (_, г) in камни)
            if (SceneObject.Alive(г.го)) Кандидат("камень" + г.id.ToString(System.Globalization.CultureInfo.InvariantCulture), г.го.Transform.Position, порог);
        foreach (var (key, o) in прочее)
        {
            if (!SceneObject.Alive(o)) continue;
            var at = o.Transform.Position;
            if (key.StartsWith("т:", StringComparison.Ordinal)) Кандидат(key, at, MathF.Max(0.55f * o.Transform.LocalScale.X, порог));
            else if (key.StartsWith("об", StringComparison.Ordinal)) Кандидат("обломки" + key[2..], at, порог);
            else if (key.StartsWith("бд", StringComparison.Ordinal)) Кандидат("брошдрон" + key[2..], at, порог);
        }
        DerelictPick(_кандидат ??= Кандидат, порог);
        return _лучшийКлюч;
    }

    /// <summary>One step of the picking: the candidate wins when it is nearer, for its radius, than the best so far.</summary>
    public void Кандидат(string ключ, Vector3 поз, float свойПорог)
    {
        float dx = поз.X - _м.X, dy = поз.Y - _м.Y;
        float s = MathF.Sqrt(dx * dx + dy * dy) / MathF.Max(свойПорог, 0.01f);
        if (s < _лучшийСчёт)
        {
            _лучшийСчёт = s;
            _лучшийКлюч = ключ;
        }
    }
}
