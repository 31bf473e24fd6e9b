using BenchmarkDotNet.Attributes;
using Orvantis.Client;

namespace Orvantis.Bench.Icons;

/// <summary>
/// Painting the HUD tile icons and a window's worth of line icons from nothing: what the first
/// frames that show them pay, since both caches start empty and every icon is painted once.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class IconBench
{
    private static readonly string[] HudNames =
    [
        "bug", "war", "мир", "щит", "body", "mail", "news", "цеха", "fleet", "пробы", "книга", "связь", "дроны",
        "обзор", "карта", "market", "rating", "ремонт", "сканер", "фитинг", "settings", "training", "договоры",
        "закладки", "character", "relations", "автопилот", "инвентарь", "переработка",
    ];

    [GlobalSetup]
    public void Setup()
    {
        if (HudNames.Length != 29 || LineIconSet.All.Length != 50 || LineIconSet.All.Distinct().Count() != 50)
            throw new InvalidOperationException("the icon sets are not 29 and 50 distinct icons");
    }

    [Benchmark]
    public int Hud29()
    {
        Иконки.кэш.Clear();
        int n = 0;
        foreach (string name in HudNames) n += Иконки.Взять(name).Width;
        return n;
    }

    [Benchmark]
    public int Line50()
    {
        SvgIcons.made.Clear();
        SvgIcons.madeFor.Clear();
        int n = 0;
        foreach (string svg in LineIconSet.All) n += SvgIcons.Get(svg, 64).Width;
        return n;
    }

    [Benchmark(Baseline = true)]
    public int Hud29AndLine50() => Hud29() + Line50();
}
