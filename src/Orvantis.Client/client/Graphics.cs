using System.Numerics;
using System.Text.Json.Nodes;
using Orvantis.Engine.App;
using Orvantis.Engine.Scene;
using Orvantis.Engine.Storage;

namespace Orvantis.Client;

// Graphics quality and frame pacing: four stored preferences become the scene's render scale, the
// window's antialiasing, each camera's effects, a frame-rate target with a matching vsync divider,
// and a battery saver that draws only every second or fourth frame while nothing happens.
public partial class Клиент
{
    public const string PREF_GFX_QUALITY = "gfx_quality";
    public const string PREF_GFX_SCALE = "gfx_scale";
    public const string PREF_GFX_FPS = "gfx_fps";
    public const string PREF_GFX_BATTERY = "gfx_battery";

    public static readonly string[] GFX_QUALITY = ["low", "medium", "high"];
    public static readonly string[] GFX_QUALITY_WORDS = ["низкое", "среднее", "высокое"];
    public static readonly float[] GFX_SCALES = [0.5f, 0.75f, 1.0f];
    public static readonly int[] GFX_FPS = [30, 60];

    public const float GFX_REAPPLY_S = 2;
    public const float GFX_IDLE_S = 5;
    public const int GFX_IDLE_EVERY = 2;
    public const int GFX_AWAY_EVERY = 4;

    public float gfxApplied = float.NegativeInfinity;
    public float gfxStill;
    public Vector3 gfxMouse;

    internal readonly Dictionary<Camera, GfxCamera> gfxCameras = new(ReferenceEqualityComparer.Instance);
    private readonly List<Camera> _gfxGone = [];
    private GfxState? _gfx;

    /// <summary>What the graphics settings decided, for the window, the cameras and tests.</summary>
    public GfxState Gfx => _gfx ??= new GfxState(this);

    // Read every frame by the saver; the command line and the platform never change.
    private bool? _gfxPhone;
    private bool GfxPhone => _gfxPhone ??= Phone;

    public string GfxQuality => GfxQualityOf(Host.Prefs, GfxPhone);
    public float GfxScale => GfxScaleOf(Host.Prefs, GfxPhone);
    public int GfxFps => GfxFpsOf(Host.Prefs, GfxPhone);
    public bool GfxBattery => Host.Prefs.GetInt(PREF_GFX_BATTERY, GfxPhone ? 1 : 0) == 1;

    /// <summary>The rule of <see cref="Phone"/> (a mobile platform, or the launch option "-phone"), for the window made before the client.</summary>
    public static bool GfxPhoneOf(AppInfo app) => app.IsMobilePlatform || app.Args.Skip(1).Contains("-phone", StringComparer.Ordinal);

    // A stored value outside the offered choices (an old or hand-edited file, a 0 that would divide
    // the frame rate) reads as the platform's default.
    public static string GfxQualityOf(PreferenceStore prefs, bool phone)
    {
        string q = prefs.GetString(PREF_GFX_QUALITY, "");
        return Array.IndexOf(GFX_QUALITY, q) >= 0 ? q : phone ? "medium" : "high";
    }

    public static float GfxScaleOf(PreferenceStore prefs, bool phone)
    {
        float fallback = phone ? 0.75f : 1f;
        float s = prefs.GetFloat(PREF_GFX_SCALE, fallback);
        foreach (float v in GFX_SCALES)
            if (MathF.Abs(v - s) < 1e-4f) return v;
        return fallback;
    }

    public static int GfxFpsOf(PreferenceStore prefs, bool phone)
    {
        int fallback = phone ? 30 : 60;
        int f = prefs.GetInt(PREF_GFX_FPS, fallback);
        return Array.IndexOf(GFX_FPS, f) >= 0 ? f : fallback;
    }

    /// <summary>Whether the player set the quality (the settings window stores it), rather than taking the platform's default.</summary>
    public static bool GfxQualityChosen(PreferenceStore prefs) => Array.IndexOf(GFX_QUALITY, prefs.GetString(PREF_GFX_QUALITY, "")) >= 0;

    /// <summary>Antialiasing samples of the window for a quality: 4 for "high", else 1 (none).</summary>
    public static int GfxMsaaFor(string quality) => quality == "high" ? 4 : 1;

    /// <summary>
    /// Takes a camera that lives outside the client's scene into the graphics settings; the scene's
    /// own cameras are found at every application. It gets the settings at the next application.
    /// </summary>
    public void GfxCameraAdd(Camera camera)
    {
        if (!gfxCameras.ContainsKey(camera)) gfxCameras[camera] = new GfxCamera(camera, ReferenceEquals(camera, камера));
    }

    public void GraphicsApply()
    {
        string q = GfxQuality;
        var gfx = Gfx;
        gfx.Quality = q;
        Host.Backend.RenderScale = GfxScale;
        gfx.MsaaWanted = GfxMsaaFor(q);
        if (сцена != null)
            foreach (var c in сцена.Cameras) GfxCameraAdd(c);
        foreach (var c in gfxCameras.Keys)
            if (c.IsDestroyed) _gfxGone.Add(c);
        foreach (var c in _gfxGone) gfxCameras.Remove(c);
        _gfxGone.Clear();
        foreach (var cam in gfxCameras.Values)
        {
            cam.Shadows = q != "low";
            cam.PostProcessing = q != "low" && (cam.PostProcessing || !cam.IsSpace);
            cam.Antialiasing = q switch
            {
                "high" => GfxAntialiasing.Smaa,
                "medium" => GfxAntialiasing.Fxaa,
                _ => GfxAntialiasing.None,
            };
            if (cam.IsSpace) continue;
            cam.Camera.PostProcessing = cam.PostProcessing;
            cam.Camera.Shadows = cam.Shadows;
        }
        GraphicsPace();
        gfxApplied = (float)Host.Time.UnscaledTime;
    }

    public void GraphicsPace()
    {
        int fps = GfxFps;
        var (num, den) = Host.Backend.RefreshRate;
        int r = den > 0 ? (int)Math.Round((double)num / den, MidpointRounding.ToEven) : 0;
        Host.Backend.VsyncCount = GfxVsyncDivider(fps, r, Host.RenderFrameInterval);
        Host.TargetFrameRate = fps;
    }

    /// <summary>
    /// Blanks per frame: the target must divide the refresh rate into fewer than five blanks, and only
    /// while every frame is drawn; otherwise 0 (unsynchronised, capped by the frame-rate target).
    /// </summary>
    public static int GfxVsyncDivider(int fps, int refreshHz, int renderInterval)
    {
        if (refreshHz <= 0 || renderInterval != 1 || fps <= 0) return 0;
        int h = refreshHz / fps;
        return refreshHz == fps * h && h < 5 ? h : 0;
    }

    public void GraphicsTick()
    {
        float now = (float)Host.Time.UnscaledTime;
        if (now - gfxApplied >= GFX_REAPPLY_S) GraphicsApply();
        bool saver = GfxBattery;
        Gfx.BatterySaver = saver;
        int wanted = 1;
        if (saver)
        {
            var input = Host.Input;
            var mouse = new Vector3(input.MousePosition, 0);
            bool active = input.AnyKey
                          || input.TouchCount > 0
                          || Vector3.DistanceSquared(mouse, gfxMouse) > 1e-10f
                          || input.WheelDelta != 0
                          || (срез?["scene"] is JsonObject && GfxShipsMoving());
            gfxStill = active ? 0 : gfxStill + Host.Time.UnscaledDeltaTime;
            gfxMouse = mouse;
            wanted = !Host.Backend.HasFocus ? GFX_AWAY_EVERY : gfxStill >= GFX_IDLE_S ? GFX_IDLE_EVERY : 1;
        }
        if (wanted == Host.RenderFrameInterval) return;
        Host.RenderFrameInterval = wanted;
        GraphicsPace();
    }

    /// <summary>Any drawn ship or wing drone under way (its last reported speed above 0).</summary>
    private bool GfxShipsMoving()
    {
        foreach (var ship in корабли.Values)
            if (ship.скорость > 0) return true;
        return false;
    }
}
