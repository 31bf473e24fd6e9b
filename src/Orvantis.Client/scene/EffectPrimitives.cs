using System.Numerics;
using Orvantis.Engine.App;
using Orvantis.Engine.Media;
using Orvantis.Engine.Scene;

namespace Orvantis.Client;

// The one-shot visuals the effects are made of. Each makes one scene object, lives at most two
// seconds and removes its object itself: the two emitters by a timer, the four timed ones as
// steps that change their object once a frame until their time is up.
public partial class Клиент
{
    public const int ИСКРА_ПОРЯДОК = 24;
    public const int ВЗРЫВ_ПОРЯДОК = 25;
    public const int ВСПЫШКА_ПОРЯДОК = 26;
    public const int ВОЛНА_ПОРЯДОК = 24;
    public const int ТРАССА_ПОРЯДОК = 21;
    public const int ЦИФРА_ПОРЯДОК = 30;

    public static readonly Color ЦВЕТ_ВСПЫШКИ = new(1, 0.8f, 0.55f, 1);
    public static readonly Color ЦВЕТ_ВОЛНЫ = new(0.6f, 0.8f, 1, 1);
    public static readonly Color ВЗРЫВ_ОТ = new(1, 0.85f, 0.5f, 1);
    public static readonly Color ВЗРЫВ_ДО = new(1, 0.45f, 0.25f, 1);
    public static readonly Color ВЗРЫВ_КОНЕЦ = new(0.55f, 0.3f, 0.2f, 1);

    private static readonly Gradient ВзрывЦвет = Gradient.FromTo(Color.White, ВЗРЫВ_КОНЕЦ, 1, 0);

    /// <summary>A burst of n sparks at a point.</summary>
    public void Искра(float x, float y, float z, Color цвет, int count)
    {
        var o = сцена.Create("искра");
        o.Transform.LocalPosition = new Vector3(x, y, z);
        var ps = o.Add<ParticleSystem>();
        ps.StartLifetime = 0.4f;
        ps.StartSpeed = MinMax.Between(1.5f, 4);
        ps.StartSize = 0.22f;
        ps.StartColor = цвет;
        ps.WorldSpace = true;
        ps.EmissionRate = 0;
        ps.Looping = false;
        ps.Duration = 1;
        ps.BurstCount = count;
        ps.Shape = ParticleShape.Sphere;
        ps.Radius = 0.1f;
        ps.Material = матЧастиц;
        ps.SortingOrder = ИСКРА_ПОРЯДОК;
        o.Destroy(1);
    }

    /// <summary>A burst of fire of the given size at a point, with its flash.</summary>
    public void Взрыв(float x, float y, float z, float size)
    {
        var o = сцена.Create("взрыв");
        o.Transform.LocalPosition = new Vector3(x, y, z);
        var ps = o.Add<ParticleSystem>();
        ps.StartLifetime = MinMax.Between(0.35f, 0.9f);
        ps.StartSpeed = MinMax.Between(2, 2.4f * size);
        ps.StartSize = MinMax.Between(0.25f, 0.7f);
        ps.StartColor = MinMaxColor.Between(ВЗРЫВ_ОТ, ВЗРЫВ_ДО);
        ps.ColorOverLifetime = ВзрывЦвет;
        ps.WorldSpace = true;
        ps.EmissionRate = 0;
        ps.Looping = false;
        ps.Duration = 1;
        ps.BurstCount = (int)(14 * size);
        ps.MaxParticles = Math.Max(ps.BurstCount, 1);
        ps.Shape = ParticleShape.Sphere;
        ps.Radius = 0.15f;
        ps.Material = матЧастиц;
        ps.SortingOrder = ВЗРЫВ_ПОРЯДОК;
        o.Destroy(2);
        Host.StartStep(() => ВспышкаКруга(x, y, z, size), "вспышка");
    }

    /// <summary>A soft disc that swells to 2.6 × size and fades in half a second.</summary>
    public async Task ВспышкаКруга(float x, float y, float z, float size)
    {
        var o = сцена.Create("вспышка");
        o.Transform.LocalPosition = new Vector3(x, y, z);
        var r = o.Add<SpriteRenderer>();
        r.Sprite = МягкийКруг();
        r.Material = матАддитив;
        r.SortingOrder = ВСПЫШКА_ПОРЯДОК;
        await Прожить(o, 0.5f, e =>
        {
            float t = 2 * e;
            o.Transform.LocalScale = new Vector3(1 + (2.6f * size - 1) * Math.Clamp(t, 0, 1));
            r.Color = ЦВЕТ_ВСПЫШКИ with { A = 0.9f * (1 - t) };
        });
    }

    /// <summary>A ring that opens to 2 × radius across and fades in 0.7 s; also the mark of a move order.</summary>
    public async Task Волна(float x, float y, float z, float radius)
    {
        var o = сцена.Create("волна");
        o.Transform.LocalPosition = new Vector3(x, y, z);
        var r = o.Add<SpriteRenderer>();
        r.Sprite = Кольцо();
        r.Material = матАддитив;
        r.SortingOrder = ВОЛНА_ПОРЯДОК;
        await Прожить(o, 0.7f, e =>
        {
            float t = e / 0.7f;
            float k = 1 + (2 * radius - 1) * Math.Clamp(t, 0, 1);
            o.Transform.LocalScale = new Vector3(k, k, k);
            r.Color = ЦВЕТ_ВОЛНЫ with { A = 0.8f * (1 - t) };
        });
    }

    /// <summary>A line from one point to another that thins and fades in 0.3 s; it does not follow what moves.</summary>
    public async Task Вспышка(Vector3 from, Vector3 to, Color цвет)
    {
        var o = сцена.Create("трасса");
        var line = o.Add<LineRenderer>();
        line.Material = матЛуча;
        line.SortingOrder = ТРАССА_ПОРЯДОК;
        line.SetPositions(from, to);
        await Прожить(o, 0.3f, e =>
        {
            float k = 1 - e / 0.3f;
            line.StartColor = цвет with { A = k };
            line.EndColor = цвет with { A = 0.5f * k };
            line.StartWidth = 0.3f * k;
            line.EndWidth = 0.4f * line.StartWidth;
        });
    }

    /// <summary>A text that rises from just above a point and fades in 1.1 s; the alpha of the colour is not used.</summary>
    public async Task Цифра(float x, float y, float z, string text, Color цвет)
    {
        var o = сцена.Create("цифра");
        o.Transform.LocalPosition = new Vector3(x, y + 0.6f, z - 2);
        var t = o.Add<SceneText>();
        t.Text = text;
        t.CharacterSize = 0.16f;
        t.FontSize = 64;
        t.Anchor = TextAnchor.MiddleCenter;
        if (шрифт != null) t.Font = шрифт;
        t.SortingOrder = ЦИФРА_ПОРЯДОК;
        await Прожить(o, 1.1f, e =>
        {
            o.Transform.LocalPosition += new Vector3(0, 1.3f * Host.Time.DeltaTime, 0);
            t.Color = цвет with { A = 1 - e / 1.1f };
        });
    }

    /// <summary>
    /// The clock of a timed primitive: the first step at once with e = the frame time, then one a
    /// frame, e growing by the frame time, until e reaches the lifetime; then the object goes.
    /// </summary>
    private async Task Прожить(SceneObject o, float life, Action<float> step)
    {
        float e = Host.Time.DeltaTime;
        step(e);
        var frame = Host.Time.FrameCount;
        while (true)
        {
            // A step started in the frame's update is pumped again later in that same frame: wait
            // until a frame has really passed, so each frame changes the object once.
            do await Step.NextFrame();
            while (Host.Time.FrameCount == frame);
            frame = Host.Time.FrameCount;
            if (!SceneObject.Alive(o)) return;
            if (e >= life)
            {
                o.Destroy();
                return;
            }
            e += Host.Time.DeltaTime;
            step(e);
        }
    }
}
