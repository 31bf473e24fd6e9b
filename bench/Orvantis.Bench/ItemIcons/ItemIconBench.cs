using BenchmarkDotNet.Attributes;
using Orvantis.Client;
using Orvantis.Looks;
using Orvantis.StandIn.World;

namespace Orvantis.Bench.ItemIcons;

/// <summary>
/// Item icons from a cold cache: one 64-pixel icon of each item of the stand-in's catalogue painted
/// into its texture (the mean is per icon, so 6 ms over it is the icons one frame's budget paints),
/// one frame of the queue with the whole catalogue waiting, and the scan of every markup text of
/// the packaged book.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class ItemIconBench
{
    private static readonly string[] Names = Catalogue.Items.Select(i => i.name).ToArray();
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

    [Benchmark(OperationsPerInvoke = 67)]
    public int Paint64EachCold()
    {
        if (Names.Length != 67) throw new InvalidOperationException("the catalogue is not 67 items: " + Names.Length);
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
