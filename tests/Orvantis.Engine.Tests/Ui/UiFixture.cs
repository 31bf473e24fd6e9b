/*
 * Gives UI tests a running UI without a window: a HeadlessHost, a UiSystem on its engine and one
 * canvas, built in that order because each needs the one before. Tests work in canvas units from
 * the top-left corner; Box places elements there, and Px, Click and Move multiply by the canvas
 * scale to get screen pixels. Recorder and DragRecorder are components to add to an element, and
 * their logs then show which pointer events reached it.
 */
using System.Numerics;
using Orvantis.Engine.App;
using Orvantis.Engine.Media;
using Orvantis.Engine.Ui;

namespace Orvantis.Engine.Tests.Ui;

/// <summary>A headless host with the UI system, one canvas and the bundled font.</summary>
public sealed class UiFixture : IDisposable
{
    private static UiFont? _font;

    public UiFixture(int width = 1280, int height = 720, float scale = 1)
    {
        Host = new HeadlessHost(width, height);
        Ui = new UiSystem(Host.Engine) { DefaultFont = Font };
        Canvas = Ui.CreateCanvas("ui", 10, scale);
    }

    public HeadlessHost Host { get; }
    public UiSystem Ui { get; }
    public Canvas Canvas { get; }

    /// <summary>
    /// Loaded on first use, then kept in the static field for later fixtures, so the file is not
    /// read for each test.
    /// </summary>
    public static UiFont Font => _font ??= UiFont.Load(Path.Combine(RepoRoot(), "src/Orvantis.Client/Resources/Fonts/DejaVuSans.ttf"));

    /// <summary>An element with an image, placed by its top-left corner in canvas units (y down from the top).</summary>
    public UiElement Box(UiElement parent, string name, float x, float y, float w, float h, Color? color = null)
    {
        // Anchors and pivot are all the top-left corner, and y is negated because anchored
        // positions grow upwards: y 14 becomes -14.
        var e = new UiElement(name, parent)
        {
            AnchorMin = new Vector2(0, 1),
            AnchorMax = new Vector2(0, 1),
            Pivot = new Vector2(0, 1),
            AnchoredPosition = new Vector2(x, -y),
            SizeDelta = new Vector2(w, h),
        };
        e.AddComponent<Image>().Color = color ?? Color.White;
        return e;
    }

    /// <summary>Screen pixels (top-left origin) of a point given in canvas units from the top-left corner.</summary>
    public Vector2 Px(float x, float y) => new(x * Canvas.ScaleFactor, y * Canvas.ScaleFactor);

    public void Click(float x, float y) => Host.Click(x * Canvas.ScaleFactor, y * Canvas.ScaleFactor);

    public void Move(float x, float y)
    {
        Host.MoveMouse(x * Canvas.ScaleFactor, y * Canvas.ScaleFactor);
        // Runs a frame so that the move has been handled on return.
        Host.Frames();
    }

    public void Dispose() => Host.Dispose();

    /// <summary>
    /// Climbs from the test output folder until a folder holds the solution file, so the depth of
    /// the build folder does not matter; it throws once there is no parent left.
    /// </summary>
    private static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Orvantis.sln"))) return d.FullName;
        throw new DirectoryNotFoundException("Orvantis.sln");
    }
}

/// <summary>Records the pointer events its element gets, by name.</summary>
public sealed class Recorder : UiComponent, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    /// <summary>
    /// Can be replaced, so several recorders may write to one list and show the order of events
    /// across elements.
    /// </summary>
    public List<string> Log { get; set; } = new();
    public void OnPointerEnter(PointerEventData e) => Log.Add("enter " + Element.Name);
    public void OnPointerExit(PointerEventData e) => Log.Add("exit " + Element.Name);
    public void OnPointerDown(PointerEventData e) => Log.Add("down " + Element.Name);
    public void OnPointerUp(PointerEventData e) => Log.Add("up " + Element.Name);
    public void OnPointerClick(PointerEventData e) => Log.Add("click " + Element.Name);
}

/// <summary>Takes drags and records them.</summary>
public sealed class DragRecorder : UiComponent, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public List<string> Log { get; } = new();
    public void OnBeginDrag(PointerEventData e) => Log.Add("begin");
    public void OnDrag(PointerEventData e) => Log.Add("drag");
    public void OnEndDrag(PointerEventData e) => Log.Add("end");
}
