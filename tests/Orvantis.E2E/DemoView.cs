using System.Text.Json.Nodes;
using Orvantis.Engine.Media;
using static Orvantis.E2E.RealInput;
using static Orvantis.E2E.WindowTestKit;

namespace Orvantis.E2E;

/// <summary>
/// What a demo program wrote of its window: its own fields, and under "places" where each text is on
/// screen. A test derives one with properties named for its window.
/// </summary>
public class DemoView(JsonObject json)
{
    public JsonObject Json => json;

    public string Text(string key) => json[key]!.GetValue<string>();
    public int Number(string key) => json[key]!.GetValue<int>();
    public bool Flag(string key) => json[key]!.GetValue<bool>();

    public bool Has(string? text) => text != null && json["places"]![text] != null;
    public Rect At(string text) => RectOf(json["places"]![text]!);
    public bool Named(string name) => Has("[" + name + "]");
    public string? First(Func<string, bool> match) => json["places"]!.AsObject().Select(p => p.Key).FirstOrDefault(match);

    public static Rect RectOf(JsonNode n)
    {
        var a = n.AsArray().Select(v => v!.GetValue<float>()).ToArray();
        return new Rect(a[0], a[1], a[2], a[3]);
    }
}

/// <summary>Reads a demo's view file as the window changes, and presses its texts with real input.</summary>
public sealed class DemoReader<TView>(string file, ChildProcess.Running client, Func<JsonObject, TView> make, double seconds = 60)
    where TView : DemoView
{
    public TView Now() => make(JsonNode.Parse(File.ReadAllText(file))!.AsObject());

    /// <summary>The view once it shows what <paramref name="done"/> waits for.</summary>
    public async Task<TView> When(Func<TView, bool> done)
    {
        try
        {
            await Until(() => File.Exists(file) && done(Now()), seconds, client);
        }
        catch (Xunit.Sdk.XunitException e) when (File.Exists(file))
        {
            throw new Xunit.Sdk.XunitException("the window last showed: " + File.ReadAllText(file) + "\n" + e.Message);
        }
        return Now();
    }

    /// <summary>Clicks the middle of a text as the view last placed it, then waits for its effect.</summary>
    public Task<TView> Press(TView v, string text, Func<TView, bool> done, int button = 1) =>
        Press(v, x => x.Has(text) ? x.At(text) : null, done, button);

    /// <summary>Clicks the middle of whatever <paramref name="place"/> finds in the view, then waits for its effect.</summary>
    public async Task<TView> Press(TView v, Func<TView, Rect?> place, Func<TView, bool> done, int button = 1)
    {
        for (int attempt = 1; ; attempt++)
        {
            // What was pressed has gone on its own: the click was seen after all.
            if (attempt > 1 && place(Now()) == null) return await When(done);
            string before = Now().Json.ToJsonString();
            var r = await Settled(v, place);
            // Each try holds the button longer, past the frames of a machine more loaded than the last guess.
            await Click(r.Center.X, r.Center.Y, button, attempt == 1 ? 300 : attempt == 2 ? 1200 : 3000);
            if (attempt == 3) return await When(done);
            // The window reads the pointer between frames: on a loaded machine a frame can outlast the
            // hold, and the press and release vanish together. A view that has not changed at all for a
            // while never saw the click, so it is pressed again. A change is most likely the click's
            // effect on its way, but it can also be the window still settling (a list filling, a load
            // ending) with the click lost: a change that leads nowhere for long is pressed again too.
            var quiet = DateTime.UtcNow.AddSeconds(10);
            bool changed = false;
            while (DateTime.UtcNow < quiet)
            {
                var now = Now();
                if (done(now)) return now;
                if (!changed && now.Json.ToJsonString() != before)
                {
                    changed = true;
                    quiet = DateTime.UtcNow.AddSeconds(25);
                }
                await Task.Delay(100);
            }
            v = Now();
        }
    }

    // A window can still be laying itself out after the frame that showed the text (a notice line
    // pushes the rows down): the click waits until two looks a moment apart agree on the place.
    private async Task<Rect> Settled(TView v, Func<TView, Rect?> place)
    {
        var r = place(v) ?? throw new Xunit.Sdk.XunitException("nothing to press in: " + v.Json.ToJsonString());
        for (int i = 0; i < 20; i++)
        {
            await Task.Delay(150);
            if (place(Now()) is not { } next) return r;
            if (next.Equals(r)) return r;
            r = next;
        }
        return r;
    }
}
