using BenchmarkDotNet.Attributes;
using Orvantis.Client;
using Orvantis.Engine.Media;
using Orvantis.Looks;
using Orvantis.StandIn.World;

namespace Orvantis.Bench.ItemIcons;

/// <summary>
/// Item icons from a cold cache: a 64-pixel icon of each of the first 60 items of the stand-in's
/// catalogue painted into its texture (the mean is per icon, so 6 ms over it is the icons one frame's
/// budget paints), against a bare 64-pixel canvas filled with one rectangle and copied into its
/// texture (what an icon costs before any of its painting); one frame of the queue with the
/// catalogue waiting, and the scan of every markup text of the packaged book.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class ItemIconBench
{
    private const int Icons = 60;
    private static readonly string[] Names = Catalogue.Items.Select(i => i.name).Take(Icons).ToArray();
    private Клиент _client = null!;
    private string[] _markup = [];

    [GlobalSetup]
    public void Setup()
    {
        LooksItemIcon.Load();
        if (LooksItemIcon.pict.Count == 0) throw new InvalidOperationException("the item-icon book did not load");
        _client = new Клиент { kinds = Catalogue.Build() };
        _markup = LooksItemIcon.pict.Values.Concat(LooksItemIcon.implant.Values).Concat(LooksItemIcon.gear.Values)
            .Concat(LooksItemIcon.marks.Values).Concat(LooksItemIcon.seats.Values).Append(LooksItemIcon.B!.cluster ?? "").ToArray();
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Icons)]
    public int BareCanvas64Each()
    {
        int n = 0;
        for (int i = 0; i < Icons; i++)
        {
            var c = new LooksCanvas(64, 64, default);
            c.FillRect(1, 1, 62, 62);
            var tex = new Texture(64, 64, "bare", mipmaps: false);
            c.Into(tex);
            n += tex.Width;
        }
        return n;
    }

    [Benchmark(OperationsPerInvoke = Icons)]
    public int Paint64EachCold()
    {
        if (Names.Length != Icons) throw new InvalidOperationException("the catalogue has fewer than 60 items: " + Names.Length);
        LooksItemIcon.kept.Clear();
        int n = 0;
        foreach (string name in Names) n += LooksItemIcon.Draw(name, _client.ItemKindOf(name), 64, "предмет", null)!.Width;
        return n;
    }

    /// <summary>One frame of the queue: how long it runs is the budget plus the icon that crosses it.</summary>
    [Benchmark]
    public int QueueFrame64()
    {
        LooksItemIcon.kept.Clear();
        _client.itemIconsWaiting.Clear();
        foreach (string name in Names) _client.itemIconsWaiting.Enqueue(new ItemIconRequest(null, true, name, 64, "предмет"));
        _client.ItemIconsTick();
        return Names.Length - _client.itemIconsWaiting.Count;
    }

    [Benchmark]
    public int ParseBook()
    {
        LooksItemIcon.parsed.Clear();
        int n = 0;
        foreach (string svg in _markup) n += LooksItemIcon.Parse(svg).Count;
        return n;
    }
}
