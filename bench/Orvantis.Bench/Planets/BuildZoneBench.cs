using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;
using Orvantis.Client;

namespace Orvantis.Bench.Planets;

/// <summary>
/// What a zone answer costs while placing, at the stand-in's 40 × 30 and at a large 400 × 300: reading its grid
/// and painting the grid's texels (done again on every accepted refresh, 1.2 s apart) against parsing the answer,
/// which receiving it costs anyway; and the cell lookup under the pointer, done every frame.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class BuildZoneBench
{
    [Params(40, 400)]
    public int Width;

    private string _text = "";
    private JsonObject _zone = null!;
    private readonly Клиент _client = new();

    [GlobalSetup]
    public void Setup()
    {
        int rows = Width * 3 / 4;
        var codes = new JsonArray();
        for (int j = 0; j < rows; j++)
        {
            var row = new char[Width];
            for (int i = 0; i < Width; i++) row[i] = i == 0 || j == 0 || i == Width - 1 || j == rows - 1 ? '5' : (i * 7 + j * 3) % 11 == 0 ? '1' : '0';
            codes.Add(new string(row));
        }
        _zone = new JsonObject { ["ok"] = true, ["codes"] = codes, ["width"] = Width, ["step"] = 1, ["x0"] = -Width / 2, ["y0"] = -rows / 2 };
        _text = _zone.ToJsonString();
        _client.buildZone = _zone;
    }

    [Benchmark(Baseline = true)]
    public JsonNode? ParseAnswer() => JsonNode.Parse(_text);

    [Benchmark]
    public byte[] ReadAndPaintGrid() => Клиент.BuildGridPixels(Клиент.BuildCells.Of(_zone));

    [Benchmark]
    public int CellLookups()
    {
        // A frame's worth and more: a hundred pointer positions across the grid.
        int sum = 0;
        for (int k = 0; k < 100; k++) sum += _client.BuildCode(k * 0.37 - 15, k * 0.21 - 10);
        return sum;
    }
}
