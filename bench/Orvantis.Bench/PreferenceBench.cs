using BenchmarkDotNet.Attributes;
using Orvantis.Engine.Storage;

namespace Orvantis.Bench;

/// <summary>
/// What a window drag costs (two float writes per event) against the once-a-second save of a store
/// of typical size, which runs on the main thread.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class PreferenceBench
{
    private PreferenceStore _store = null!;
    private string _folder = "";
    private float _x;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "orvantis-bench-" + Guid.NewGuid().ToString("N"));
        _store = new PreferenceStore(Path.Combine(_folder, "prefs.json"));
        for (int i = 0; i < 40; i++)
        {
            foreach (string s in new[] { "_x", "_y", "_w", "_h" }) _store.SetFloat("окно_" + i + s, i * 10.5f);
            _store.SetInt("ui_" + i + "_open", i % 2);
        }
        _store.SetString("overview_presets", new string('x', 2000));
        _store.Flush();
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_folder, recursive: true);

    [Benchmark(Baseline = true)]
    public void DragEvent()
    {
        _x += 1;
        _store.SetFloat("ui_overview_x", _x);
        _store.SetFloat("ui_overview_y", -_x);
    }

    [Benchmark]
    public void SaveOfTwoHundredKeys()
    {
        _store.SetFloat("ui_overview_x", ++_x);
        _store.Flush();
    }
}
