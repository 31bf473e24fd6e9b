using Orvantis.Engine.Input;
using Orvantis.Engine.Media;

namespace Orvantis.Engine.Backend;

/// <summary>
/// What the engine needs of a platform: a screen, input, 2D drawing, capture and presentation.
/// The raylib backend is the only code that calls raylib's window and GPU functions; the headless
/// backend stands in for it in tests.
/// </summary>
public interface IBackend : IDisposable
{
    bool IsHeadless { get; }

    int ScreenWidth { get; }
    int ScreenHeight { get; }

    /// <summary>Screen density in dots per inch, 0 when unknown.</summary>
    float Dpi { get; }

    (int Numerator, int Denominator) RefreshRate { get; }

    bool HasFocus { get; }
    bool IsFullscreen { get; }
    void ToggleFullscreen();
    void SetWindowPosition(int x, int y);
    void SetTitle(string title);

    /// <summary>Whether the player asked the window to close (its close button, Alt+F4) and nothing kept it open since.</summary>
    bool ShouldClose { get; }

    /// <summary>The game took the close request: the window stays and <see cref="ShouldClose"/> is false again.</summary>
    void KeepOpen() { }

    int VsyncCount { get; set; }

    /// <summary>Antialiasing samples the window was made with (fixed at start-up).</summary>
    int MsaaSamples { get; }

    /// <summary>The name the graphics driver gives its renderer; empty without a window.</summary>
    string RendererName => "";

    string Clipboard { get; set; }

    /// <summary>Appends every input event since the last call, in arrival order.</summary>
    void CollectInput(List<InputEvent> into);

    /// <summary>Waits (still collecting input) until the real clock reaches <paramref name="seconds"/>.</summary>
    void WaitUntil(Func<double> clockSeconds, double seconds);

    /// <summary>
    /// Share of the window's resolution at which the scene is drawn (0.25..1); below 1 the scene goes
    /// to an off-screen picture that <see cref="BeginOverlay"/> scales up to the window.
    /// </summary>
    float RenderScale { get => 1; set { } }

    void BeginFrame(Color clear);

    /// <summary>The scene is done: everything drawn from here on (the interface) is at full resolution.</summary>
    void BeginOverlay() { }

    /// <summary>A frame that is not drawn: the last finished frame stays on screen and input keeps flowing.</summary>
    void PresentAgain() { }

    Draw2D Draw { get; }

    /// <summary>Draws the scene's camera passes; null where the backend has no scene drawing.</summary>
    ISceneRenderer? Scene => null;

    /// <summary>The finished frame as an image, top row first; valid between drawing and <see cref="Present"/>.</summary>
    ImageRgba ReadScreen();

    void Present();
}
