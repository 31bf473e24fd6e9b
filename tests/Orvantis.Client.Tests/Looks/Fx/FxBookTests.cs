using System.Text.Json.Nodes;
using Orvantis.Engine.Json;
using Orvantis.Looks;
using Xunit;

namespace Orvantis.Client.Tests.Looks.Fx;

public class FxBookTests
{
    internal const string Sample = """
    {
      "unit": 0.02,
      "bases": [
        { "tex": "glow", "k": 64, "px": 128, "py": 64 },
        { "tex": "streak" }
      ],
      "recipes": [
        { "name": "hit", "lets": [ { "k": "scatter", "v": "2.5" }, { "k": "surface", "v": 0.8 } ] },
        {
          "name": "beam",
          "lets": [ { "k": "w", "v": "sc*4" } ],
          "items": [
            { "tex": "glow", "way": "ray", "at": "from", "add": 1, "along": [0, 1.5],
              "vals": [ { "k": "width", "v": "w" }, { "k": "alpha", "v": "1-t" }, { "k": "width", "v": "9" } ],
              "end": { "fx": "spark", "ifv": "hit", "vals": [ { "k": "a", "v": "wa" } ] } },
            { "fx": "spark", "ifv": "big", "unless": "quiet",
              "trail": { "fx": "puff", "every": 0.05 } }
          ]
        },
        { "name": "hit", "lets": [ { "k": "scatter", "v": "4" } ] }
      ],
      "abandoned": { "ship": 0.35, "drone": 0.5 }
    }
    """;

    [Fact]
    public void SampleBookReadsEveryRecordAndLeavesNothingNull()
    {
        FxBook b = LooksFx.ReadBook(Sample);
        Assert.Equal(0.02f, b.unit);
        Assert.Equal((0.35f, 0.5f), (b.abandoned.ship, b.abandoned.drone));

        Assert.Equal(2, b.bases.Count);
        Assert.Equal(("glow", 64f, 128f, 64f), (b.bases[0].tex, b.bases[0].k, b.bases[0].px, b.bases[0].py));
        Assert.Equal(("streak", 0f, 0f, 0f), (b.bases[1].tex, b.bases[1].k, b.bases[1].px, b.bases[1].py));

        FxRecipe beam = b.recipes[1];
        FxItem ray = beam.items[0];
        Assert.Equal(("glow", "ray", "from", 1), (ray.tex, ray.way, ray.at, ray.add));
        Assert.Equal([0f, 1.5f], ray.along);
        Assert.Equal(["width", "alpha", "width"], ray.vals.Select(p => p.k));
        Assert.Equal(("spark", "hit", "a", "wa"), (ray.end.fx, ray.end.ifv, ray.end.vals[0].k, ray.end.vals[0].v));
        // an absent sub-record reads as an empty one
        Assert.Equal(("", "", 0f, 0), (ray.trail.fx, ray.trail.ifv, ray.trail.every, ray.trail.vals.Count));
        Assert.Equal(("", "", ""), (ray.fx, ray.ifv, ray.unless));

        FxItem sub = beam.items[1];
        Assert.Equal(("spark", "big", "quiet", 0), (sub.fx, sub.ifv, sub.unless, sub.add));
        Assert.Equal(("", "", ""), (sub.tex, sub.way, sub.at));
        Assert.Empty(sub.along);
        Assert.Empty(sub.vals);
        Assert.Equal(("puff", 0.05f), (sub.trail.fx, sub.trail.every));

        // an expression given as a JSON number reads as its text
        Assert.Equal("0.8", b.recipes[0].lets[1].v);
        Assert.Empty(b.recipes[0].items);
    }

    [Fact]
    public void AnEmptyBookHasEmptyRecordsAndABrokenOneIsAnError()
    {
        FxBook b = LooksFx.ReadBook("{}");
        Assert.Equal(0f, b.unit);
        Assert.Empty(b.bases);
        Assert.Empty(b.recipes);
        Assert.Equal((0f, 0f), (b.abandoned.ship, b.abandoned.drone));

        Assert.Throws<FxException>(() => LooksFx.ReadBook("{\"recipes\": ["));
        Assert.Throws<FxException>(() => LooksFx.ReadBook("[]"));
    }

    [Fact]
    public void LoadingEntersRecipesAndBasesByNameTheLaterRecipeWinning()
    {
        var fx = new LooksFx();
        fx.Load(LooksFx.ReadBook(Sample));
        Assert.Equal(0.02f, fx.Unit);
        Assert.Equal(0.35f, fx.Abandoned.ship);
        Assert.Equal(["hit", "beam"], fx.recipes.Keys);
        Assert.Equal(4f, fx.Let("hit", "scatter", null));
        Assert.Equal(0f, fx.Let("hit", "surface", null));
        Assert.Equal(128f, fx.bases["glow"].px);
        Assert.Contains("streak", fx.bases.Keys);
    }

    [Fact]
    public void ShotRecordsRead()
    {
        var bullet = JsonRecord.Read<FxBullet>(JsonNode.Parse("""{"speed": 40, "w": 0.5, "len": 3, "tint": 16744448}""")!.AsObject());
        Assert.Equal((40f, 0.5f, 3f, 0f, 0xFF8000), (bullet.speed, bullet.w, bullet.len, bullet.boom, bullet.tint));
        var num = JsonRecord.Read<FxNum>(JsonNode.Parse("""{"k": "ms", "v": 1.5}""")!.AsObject());
        Assert.Equal(("ms", 1.5f), (num.k, num.v));
        Assert.Equal(("", 0f), (JsonRecord.Read<FxNum>(null).k, JsonRecord.Read<FxNum>(null).v));
    }
}
