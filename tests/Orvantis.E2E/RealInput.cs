using System.Globalization;
using static Orvantis.E2E.WindowTestKit;

namespace Orvantis.E2E;

/// <summary>
/// Real pointer and keyboard input on the virtual display through xdotool. The engine reads the
/// pointer between frames, so a press and its release must straddle a frame: each step is held
/// longer than a loaded software renderer's frame. Whether a step took effect is for the test to
/// see in the next picture (<see cref="WindowTestKit.ShotWhen"/>), never for a pause to assume.
/// </summary>
public static class RealInput
{
    /// <summary>How long a button is held, and the pause after a step: several frames of a loaded renderer.</summary>
    private const int Hold = 300, Settle = 300;

    /// <summary>
    /// A drag's pause after the press and before the release: a window that sees the press only
    /// once the pointer has moved, or the release before the last move, lands short of the drag.
    /// </summary>
    private const int DragHold = 900;

    // Where the pointer was last sent. A synchronous move to the point the pointer already stands on
    // waits for a motion that never comes (some 18 s with a window under it), so such a move first
    // steps a pixel aside: the window still sees a motion that ends on the point.
    private static (string X, string Y)? _at;

    public static async Task Move(float x, float y)
    {
        var to = (I(x), I(y));
        if (_at == to) await Xdo("mousemove", "--sync", I(x + 1), to.Item2);
        await Xdo("mousemove", "--sync", to.Item1, to.Item2);
        _at = to;
        await Task.Delay(Settle);
    }

    /// <summary>Presses, moves slowly in ten steps and lets go: a drag the engine sees move by move.</summary>
    public static async Task Drag(float x, float y, float dx, float dy)
    {
        await Move(x, y);
        await Xdo("mousedown", "1");
        await Task.Delay(DragHold);
        for (int i = 1; i <= 10; i++)
        {
            await Xdo("mousemove", "--sync", I(x + dx * i / 10), I(y + dy * i / 10));
            await Task.Delay(90);
        }
        _at = (I(x + dx), I(y + dy));
        await Task.Delay(DragHold);
        await Xdo("mouseup", "1");
        await Task.Delay(Settle);
    }

    /// <summary>A click held long enough that press and release fall in different frames.</summary>
    public static async Task Click(float x, float y, int button = 1, int holdMs = Hold)
    {
        await Move(x, y);
        await Xdo("mousedown", button.ToString(CultureInfo.InvariantCulture));
        await Task.Delay(holdMs);
        await Xdo("mouseup", button.ToString(CultureInfo.InvariantCulture));
        await Task.Delay(Settle);
    }

    /// <summary>Types slowly, a key at a time (raylib queues keys and characters, so none is lost between frames).</summary>
    public static async Task Type(string text)
    {
        await Xdo("type", "--delay", "120", text);
        await Task.Delay(Settle);
    }

    /// <summary>A key pressed and let go.</summary>
    public static async Task Key(string key)
    {
        await Xdo("key", key);
        await Task.Delay(Settle);
    }

    /// <summary>Wheel notches with the pointer at a place, a notch at a time: positive scrolls down, towards the player.</summary>
    public static async Task Wheel(float x, float y, int notches)
    {
        await Move(x, y);
        string button = notches > 0 ? "5" : "4";
        for (int i = 0; i < Math.Abs(notches); i++)
        {
            await Xdo("click", button);
            // Raylib keeps one of the notches that come between two of its polls: a notch a frame or so.
            await Task.Delay(120);
        }
        await Task.Delay(Settle);
    }

    /// <summary>The client's window, once it is mapped on the display.</summary>
    public static async Task<string> Window(ChildProcess.Running client)
    {
        string? id = null;
        await Until(() => (id = Find()) != null, 60, client);
        return id!;

        static string? Find()
        {
            var psi = new System.Diagnostics.ProcessStartInfo("xdotool", ["search", "--onlyvisible", "--name", "Орвантис"])
                { RedirectStandardOutput = true, RedirectStandardError = true };
            using var p = System.Diagnostics.Process.Start(psi)!;
            string output = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            return output.Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
        }
    }

    private static string I(float v) => ((int)MathF.Round(v)).ToString(CultureInfo.InvariantCulture);
}
