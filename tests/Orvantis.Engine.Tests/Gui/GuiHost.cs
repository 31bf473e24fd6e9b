/*
 * Lets a test run GUI code without a window. The constructor adds a Body behaviour to a
 * HeadlessHost, and Body forwards each OnGui call to the delegate the test has set. The pointer
 * helpers inject input and run a frame before they return, so a test can check its captured state
 * or the backend's draw records right after a call. Dispose it to close the host.
 */
using System.Numerics;
using Orvantis.Engine.App;
using Orvantis.Engine.Backend;
using Orvantis.Engine.Gui;
using Orvantis.Engine.Input;

namespace Orvantis.Engine.Tests.Gui;

/// <summary>A headless host whose one behaviour runs a test's GUI code in every pass.</summary>
internal sealed class GuiHost : IDisposable
{
    private sealed class Body(GuiHost owner) : Behaviour
    {
        /// <summary>
        /// The delegate is looked up at each call, so a test may set or replace it after
        /// construction; null draws nothing.
        /// </summary>
        public override void OnGui() => owner.OnGui?.Invoke();
    }

    public GuiHost(int width = 800, int height = 600)
    {
        Host = new HeadlessHost(width, height);
        Host.Add(new Body(this));
    }

    public HeadlessHost Host { get; }
    public GuiContext Gui => Host.Engine.Gui;
    public HeadlessBackend Backend => Host.Backend;
    public Action? OnGui { get; set; }

    /// <summary>
    /// For use inside OnGui, where an event is current; it throws when there is none.
    /// </summary>
    public static GuiEventType Pass => GuiEvent.Current!.Type;

    public void Frames(int n = 1) => Host.Frames(n);

    public void Click(float x, float y) => Host.Click(x, y);

    public void Down(float x, float y, MouseButton b = MouseButton.Left)
    {
        // The pointer is moved first so that its position and that of the button event agree
        // within the frame.
        Host.MoveMouse(x, y);
        Host.Inject(new InputEvent(InputEventKind.MouseDown, new Vector2(x, y), b));
        Host.Frames();
    }

    public void Move(float x, float y) { Host.MoveMouse(x, y); Host.Frames(); }

    public void Up(float x, float y, MouseButton b = MouseButton.Left)
    {
        Host.MoveMouse(x, y);
        Host.Inject(new InputEvent(InputEventKind.MouseUp, new Vector2(x, y), b));
        Host.Frames();
    }

    public void Drag(float x0, float y0, float x1, float y1, int steps = 3)
    {
        Down(x0, y0);
        // Each step runs its own frame and the last lands exactly on the end: 100 to 160 in three
        // steps visits 120, 140 and 160. Up then moves to the same point again, a move of zero
        // length.
        for (int i = 1; i <= steps; i++) Move(x0 + (x1 - x0) * i / steps, y0 + (y1 - y0) * i / steps);
        Up(x1, y1);
    }

    public void Key(Key key, Modifiers mods = Modifiers.None) => Host.Press(key, mods);

    public void Type(string text) => Host.Type(text);

    /// <summary>Screen bounds of the last frame's text records of exactly this text.</summary>
    public Orvantis.Engine.Media.Rect TextBounds(string text) => Backend.Drawn.Last(r => r.Kind == DrawKind.Text && r.Text == text).Bounds;

    public void Dispose() => Host.Dispose();
}
