using System.Numerics;
using Orvantis.Engine.Audio;
using Orvantis.Engine.Backend;
using Orvantis.Engine.Gui;
using Orvantis.Engine.Input;
using Orvantis.Engine.Media;
using Orvantis.Engine.Storage;

namespace Orvantis.Engine.App;

/// <summary>
/// The main loop. One thread runs every frame in a fixed order: input, time, behaviours' Update,
/// the steps, the frame systems' dispatch, LateUpdate, drawing (systems, then the GUI passes),
/// end-of-frame waits, present, then pacing until the next frame is due.
/// </summary>
public sealed class EngineHost : IDisposable
{
    private readonly List<Behaviour> _behaviours = new();
    private readonly List<IFrameSystem> _systems = new();
    private readonly List<InputEvent> _events = new();
    private readonly List<Action> _quitHooks = new();
    private readonly Action _onGui;
    private bool _quitting;
    private bool _disposed;

    public EngineHost(IBackend backend, IClock? clock = null, AppInfo? app = null, PackagedResources? resources = null)
    {
        Backend = backend;
        Clock = clock ?? new RealClock();
        Time = new FrameTime();
        Steps = new StepScheduler(Time);
        Input = new InputState();
        App = app ?? new AppInfo(Environment.GetCommandLineArgs().Skip(1).ToArray());
        Resources = resources ?? new PackagedResources();
        _prefs = new Lazy<PreferenceStore>(() => new PreferenceStore(PreferencesPath(App)));
        _secrets = new Lazy<SecretStore>(() => new SecretStore(App.DataFolder));
        Gui = new GuiContext(this);
        _onGui = CallOnGui;
    }

    /// <summary>The preference file of an application, for what must be read before the host exists (the window).</summary>
    public static string PreferencesPath(AppInfo app) => Path.Combine(app.DataFolder, "prefs.json");

    private readonly Lazy<PreferenceStore> _prefs;
    private readonly Lazy<SecretStore> _secrets;

    public IBackend Backend { get; }
    public IClock Clock { get; }
    public FrameTime Time { get; }
    public StepScheduler Steps { get; }
    public InputState Input { get; }
    public AppInfo App { get; }
    public PackagedResources Resources { get; }

    private AudioSystem? _audio;

    /// <summary>Sound: voices on the DSP clock; silent on the host's clock unless given a device.</summary>
    public AudioSystem Audio
    {
        get => _audio ??= new AudioSystem(null, Clock);
        set => _audio = value;
    }

    /// <summary>The player's preferences; saved about a second after a change and at quit.</summary>
    public PreferenceStore Prefs => _prefs.Value;

    /// <summary>Secrets such as the session key, kept apart from the preferences.</summary>
    public SecretStore Secrets => _secrets.Value;

    /// <summary>The immediate-mode GUI: windows, focus, matrix and skin; <see cref="Imgui"/> reaches it inside passes.</summary>
    public GuiContext Gui { get; }

    /// <summary>Frames per second to aim for; 0 or less leaves pacing to vsync (or none).</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>Draw only every n-th frame (1 draws every frame); updates and steps run every frame.</summary>
    public int RenderFrameInterval { get; set; } = 1;

    /// <summary>Whether this frame is drawn and presented.</summary>
    public bool WillRenderThisFrame => RenderFrameInterval <= 1 || Time.FrameCount % RenderFrameInterval == 0;

    /// <summary>Keeps running when the window loses focus (a game client must keep its link alive).</summary>
    public bool RunInBackground { get; set; } = true;

    public Color ClearColor { get; set; } = Color.Black;

    public bool QuitRequested => _quitting || App.QuitRequested;

    /// <summary>
    /// The player asked the window to close (its close button, Alt+F4). A handler that calls
    /// <see cref="WindowCloseRequest.Take"/> keeps the window open (to ask first, say); when none
    /// takes it the application quits.
    /// </summary>
    public event Action<WindowCloseRequest>? CloseRequested;

    public IReadOnlyList<Behaviour> Behaviours => _behaviours;

    /// <summary>Adds a behaviour; its Awake runs now.</summary>
    public T Add<T>(T behaviour) where T : Behaviour
    {
        behaviour.Attach(this);
        _behaviours.Add(behaviour);
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(Steps);
        try { behaviour.Awake(); }
        catch (Exception e) { Log.Warn($"{behaviour.GetType().Name}.Awake упал: {e}"); }
        finally { SynchronizationContext.SetSynchronizationContext(previous); }
        return behaviour;
    }

    public void AddSystem(IFrameSystem system) => _systems.Add(system);

    /// <summary>Runs at quit, after the behaviours' OnQuit (storage flushes itself here).</summary>
    public void OnQuit(Action hook) => _quitHooks.Add(hook);

    /// <summary>Asks the loop to end after the current frame.</summary>
    public void Quit() => _quitting = true;

    /// <summary>
    /// Starts a step on the main thread and goes on (a failure is logged); use
    /// <see cref="StepScheduler.Start(Func{Task}, string?)"/> to keep its task.
    /// </summary>
    public void StartStep(Func<Task> step, string? name = null) => Steps.Start(step, name);

    /// <summary>Starts a step that its handle can cancel (a window's loop that ends with the window).</summary>
    public StepHandle StartStep(Func<CancellationToken, Task> step, string? name = null) => Steps.StartCancellable(step, name);

    /// <summary>Runs frames until asked to quit or the window closes, then shuts down.</summary>
    public void Run()
    {
        while (!QuitRequested && !(Backend.ShouldClose && !CloseTaken()))
        {
            double frameStart = Clock.Seconds;
            RunFrame();
            Pace(frameStart);
        }
        Shutdown();
    }

    /// <summary>One whole frame.</summary>
    public void RunFrame()
    {
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(Steps);
        try
        {
            _events.Clear();
            Backend.CollectInput(_events);
            Input.BeginFrame(_events, Backend.ScreenHeight);
            Time.Advance(Clock);

            for (int i = 0; i < _behaviours.Count; i++)
            {
                var b = _behaviours[i];
                if (!b.Started)
                {
                    b.Started = true;
                    Call(b, static x => x.Start(), "Start");
                }
                Call(b, static x => x.Update(), "Update");
            }
            Steps.Pump();
            // Static lambdas over the system: a method group such as s.Dispatch would be a new delegate each frame.
            foreach (var s in _systems) Guard(s, static x => x.Dispatch(), "Dispatch");
            for (int i = 0; i < _behaviours.Count; i++) Call(_behaviours[i], static x => x.LateUpdate(), "LateUpdate");

            if (WillRenderThisFrame)
            {
                Backend.BeginFrame(ClearColor);
                foreach (var s in _systems) if (!s.DrawsOverScene) Guard(s, static x => x.Draw(), "Draw");
                Backend.BeginOverlay();
                foreach (var s in _systems) if (s.DrawsOverScene) Guard(s, static x => x.Draw(), "Draw");
                GuiPasses(repaint: true);
                Backend.Draw.Reset();
                Steps.PumpEndOfFrame();
                Backend.Present();
            }
            else
            {
                GuiPasses(repaint: false);
                Steps.PumpEndOfFrame();
                Backend.PresentAgain();
            }
            if (_prefs.IsValueCreated) _prefs.Value.Tick(Time.RealtimeSinceStartup);
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    /// <summary>Offers the window's close request to the game; true when something took it.</summary>
    public bool CloseTaken()
    {
        var request = new WindowCloseRequest();
        if (CloseRequested is { } handlers)
            foreach (var h in handlers.GetInvocationList())
            {
                try { ((Action<WindowCloseRequest>)h)(request); }
                catch (Exception e) { Log.Warn($"закрытие окна: обработчик упал: {e}"); }
            }
        if (!request.Taken) return false;
        Backend.KeepOpen();
        return true;
    }

    public void Shutdown()
    {
        if (_disposed) return;
        for (int i = 0; i < _behaviours.Count; i++) Call(_behaviours[i], static x => x.OnQuit(), "OnQuit");
        foreach (var hook in _quitHooks) Guard(hook, "quit");
        if (_prefs.IsValueCreated) Guard(_prefs.Value.Flush, "prefs");
        Dispose();
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Backend.Dispose();
    }

    private void Pace(double frameStart)
    {
        if (TargetFrameRate <= 0) return;
        // With vsync the swap waits for the blank, so the cap stops a millisecond short of the frame
        // time: it never holds a synced frame past its blank, yet still caps a screen whose driver
        // ignores vsync. A divider above 1 is reached this way too, the swap keeping frames on a blank.
        const double vsyncSlack = 0.001;
        double frame = 1.0 / TargetFrameRate;
        Backend.WaitUntil(() => Clock.Seconds, frameStart + (Backend.VsyncCount > 0 ? frame - vsyncSlack : frame));
    }

    private void GuiPasses(bool repaint)
    {
        if (_behaviours.Count == 0) return;
        Gui.RunFrame(_events, repaint, _onGui);
    }

    private void CallOnGui()
    {
        // A behaviour that uses the event hides it from the ones after it, as controls do in one pass.
        for (int i = 0; i < _behaviours.Count; i++) Call(_behaviours[i], static x => x.OnGui(), "OnGui");
    }

    private static void Call(Behaviour b, Action<Behaviour> call, string what)
    {
        try { call(b); }
        catch (Exception e) { Log.Warn($"{b.GetType().Name}.{what} упал: {e}"); }
    }

    private static void Guard<T>(T target, Action<T> call, string what)
    {
        try { call(target); }
        catch (Exception e) { Log.Warn($"{what} упал: {e}"); }
    }

    private static void Guard(Action call, string what)
    {
        try { call(); }
        catch (Exception e) { Log.Warn($"{what} упал: {e}"); }
    }
}

/// <summary>The player's wish to close the window, which the game may take instead of quitting.</summary>
public sealed class WindowCloseRequest
{
    public bool Taken { get; private set; }

    public void Take() => Taken = true;
}
