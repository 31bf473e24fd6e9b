using System.Numerics;
using Orvantis.Engine.Media;
using Orvantis.Engine.Scene;

namespace Orvantis.Client;

// Name labels under scene objects. They keep their size at the normal zoom and beyond and shrink
// with the view when the player zooms in closer, so a close look is not buried in text.
public partial class Клиент
{
    public const float ПОДПИСЬ_РАЗМЕР = 0.13f;
    public const int ПОДПИСЬ_ШРИФТ = 64;
    public const int ПОДПИСЬ_ПОРЯДОК = 15;

    public static readonly Color ПОДПИСЬ_СВОЙ = new(0.7f, 0.9f, 1, 1);
    public static readonly Color ПОДПИСЬ_КОРАБЛЬ = new(0.78f, 0.86f, 0.96f, 1);
    public static readonly Color ПОДПИСЬ_ОБЛОМКИ = new(0.6f, 0.58f, 0.5f, 1);
    public static readonly Color ПОДПИСЬ_ЗАКЛАДКА = new(1, 0.84f, 0.31f, 1);
    public static readonly Color ПОДПИСЬ_ТОЧКА = new(0.55f, 0.65f, 0.78f, 1);

    /// <summary>Every label made by <see cref="Подпись"/> and not yet seen destroyed.</summary>
    public readonly List<SceneText> подписи = new();

    /// <summary>Makes a label under an object, at an offset below it; its text is fixed from then on.</summary>
    public SceneText Подпись(SceneObject род, string текст, Color цвет, Vector3 сдвиг)
    {
        var o = сцена.Create("подпись", род);
        o.Transform.LocalPosition = сдвиг;
        var t = o.Add<SceneText>();
        t.Text = текст;
        t.Color = цвет;
        t.CharacterSize = ПОДПИСЬ_РАЗМЕР;
        t.FontSize = ПОДПИСЬ_ШРИФТ;
        t.Anchor = TextAnchor.UpperCenter;
        if (шрифт != null) t.Font = шрифт;
        t.SortingOrder = ПОДПИСЬ_ПОРЯДОК;
        подписи.Add(t);
        return t;
    }

    /// <summary>Drops the labels that died with their objects and scales the rest for the zoom.</summary>
    public void РостПодписей()
    {
        подписи.RemoveAll(static t => t.IsDestroyed);
        float k = MathF.Min(камера.OrthographicSize / ЗУМ_ОБЫЧНЫЙ, 1);
        var scale = new Vector3(k, k, k);
        // Only a change is written: a written scale makes the label's placement be worked out again.
        foreach (var t in подписи)
            if (t.Transform.LocalScale != scale) t.Transform.LocalScale = scale;
    }

    /// <summary>The globe clock: twice the hours since 1970-01-01 UTC, so globes turn at twice their day rate.</summary>
    public double ЧасыСейчас() => (DateTime.UtcNow - DateTime.UnixEpoch).TotalHours * 2;
}
