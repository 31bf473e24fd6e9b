using Orvantis.E2E.Shared;
using Orvantis.Engine.App;

namespace Orvantis.E2E.FxDemo;

/// <summary>
/// The weapon, hit and mining effects on the real window, from the stand-in's sample packs: a ship fires a beam,
/// a rail shot, a gun volley and a missile at a second ship, which takes a hit on its shields and dies; then
/// the shooter mines a rock with a sweeping beam and draws gas from a cloud. One picture per effect
/// (<see cref="Series"/>), with where things landed on screen and every effect fault that was logged.
/// </summary>
public static class Program
{
    /// <summary>The fixed length of a frame: time moves by it once per frame drawn.</summary>
    public const double Frame = 1.0 / 60;

    public static int Main(string[] args)
    {
        string outDir = DemoStage.Arg(args, "--out=", ".")!;
        var faults = new List<string>();
        Log.Line += line =>
        {
            if (line.StartsWith("warn ", StringComparison.Ordinal)) lock (faults) faults.Add(line[5..]);
        };
        var clock = new ManualClock();
        var (host, world) = DemoStage.Open("effects", clock);
        host.Add(new Series(world, outDir, faults));
        // A slow software renderer draws fewer frames a second, not a different picture: each frame is
        // one fixed step of time, so every picture shows the same moment of its effect.
        while (!host.QuitRequested && !host.Backend.ShouldClose)
        {
            clock.Advance(Frame);
            host.RunFrame();
        }
        host.Shutdown();
        return 0;
    }
}
