using System.Numerics;
using System.Text.Json.Nodes;
using Orvantis.Engine.Media;
using Orvantis.Engine.Packs;
using Orvantis.Engine.Scene;
using Orvantis.Looks;

namespace Orvantis.Client;

// Docked, the view of the system gives way to the station's hall seen through its own camera, with the ship on the
// cradle and traffic passing; undocking puts the system's view back as it was.
public partial class Клиент
{
    /// <summary>Far below space, so the two scenes never share a view.</summary>
    public static readonly Vector3 DOCK_AT = new(0, -100000, 0);
    public static readonly Vector3 DOCK_EYE = new(40, 11, -31);
    public static readonly Vector3 DOCK_LOOK = new(-8, 6, 4);
    public const float DOCK_FOV = 48, DOCK_NEAR = 0.3f, DOCK_FAR = 9000, DOCK_SHIP_LEN = 47;

    public LooksHangar? dockHall;
    public string? dockStyle;
    public string? dockShip;
    public SceneObject? dockShipLook;
    public Camera? dockCamera;
    public PostVolume? dockVolume;
    public bool dockFog;
    public FogMode dockFogMode;
    public Color dockFogColour;
    public float dockFogDensity;
    public AmbientMode dockAmbientMode;
    public Color dockAmbient;

    // What the last frame read, so a frame with the same snapshot reads nothing again.
    private JsonObject? _dockPilotSeen;
    private string _dockStyleSeen = "free";
    private JsonNode? _dockShipSeen;
    private bool _dockShipModules;
    private readonly List<string> _dockCandidates = [];

    public void DockUpdate()
    {
        var pilot = срез?["pilot"] as JsonObject;
        if (pilot?["docked"] is not JsonValue d || d.GetValueKind() != System.Text.Json.JsonValueKind.True)
        {
            DockLeave();
            return;
        }
        if (!ReferenceEquals(pilot, _dockPilotSeen))
        {
            _dockPilotSeen = pilot;
            _dockStyleSeen = DockStyle(pilot);
        }
        string style = _dockStyleSeen;
        if (dockHall is null || !string.Equals(dockStyle, style, StringComparison.Ordinal))
        {
            // A pack whose description fails its check counts as missing: whatever is on screen stays.
            if (LooksBundle("hangars", style) is not { } pack || LooksHangar.Describe(pack) is null) return;
            DockLeave();
            DockEnter(pack, style);
            if (dockHall is null) return;
        }
        DockShip(срез?["ship"]);
        dockHall.Tick(Host.Time.DeltaTime);
    }

    /// <summary>The hangar style of the pilot's station: "free" for none, an empty one, or the training station's.</summary>
    public static string DockStyle(JsonObject? pilot)
    {
        string? s = pilot?["station_style"] is JsonValue v && v.TryGetValue(out string? text) ? text : null;
        return string.IsNullOrEmpty(s) || s == "train" ? "free" : s;
    }

    public void DockEnter(ArtPack pack, string style)
    {
        SceneEnvironment env = сцена.Environment;
        dockFog = env.Fog;
        dockFogMode = env.FogMode;
        dockFogColour = env.FogColor;
        dockFogDensity = env.FogDensity;
        dockAmbientMode = env.AmbientMode;
        dockAmbient = env.AmbientColor;

        SceneObject root = сцена.Create("dock");
        root.Transform.Position = DOCK_AT;
        dockHall = LooksHangar.Make(pack, root.Transform, Phone);
        if (dockHall is null)
        {
            root.DestroyNow();
            return;
        }
        dockHall.Traffic = DockTraffic;
        dockStyle = style;

        env.AmbientMode = AmbientMode.Flat;
        env.AmbientColor = new Color(0, 0, 0, 1);
        dockHall.Haze();

        SceneObject eye = сцена.Create("dock camera", root);
        eye.Layer = LooksHangar.LAYER;
        eye.Transform.LocalPosition = DOCK_EYE;
        eye.Transform.Rotation = SceneMath.LookRotation(root.Transform.TransformPoint(DOCK_LOOK) - eye.Transform.Position, Vector3.UnitY);
        Camera cam = eye.Add<Camera>();
        cam.Clear = CameraClear.SolidColor;
        cam.ClearColor = new Color(0, 0, 0, 1);
        cam.Orthographic = false;
        cam.FieldOfView = DOCK_FOV;
        cam.NearClip = DOCK_NEAR;
        cam.FarClip = DOCK_FAR;
        cam.Hdr = true;
        cam.PostProcessing = true;
        cam.CullingMask = 1 << LooksHangar.LAYER;
        dockCamera = cam;

        var profile = new PostProfile { ToneMapping = ToneMapping.Aces, PostExposure = MathF.Log2(MathF.Max(dockHall.Look.exposure, 0.001f)) };
        dockHall.Glow(profile.Bloom, LooksHangar.PIPELINE_GLOW);
        SceneObject frame = сцена.Create("dock frame", root);
        dockVolume = frame.Add<PostVolume>();
        dockVolume.Global = true;
        dockVolume.Profile = profile;

        dockHall.Probe();
        камера.Enabled = false;
        // The graphics settings know only the cameras there when they were applied: this one takes them now.
        GfxCameraAdd(cam);
        cam.Shadows = GfxQuality != "low";
        cam.PostProcessing = GfxQuality != "low";
    }

    public void DockLeave()
    {
        if (dockHall is null) return;
        if (dockHall.Transform.Parent?.Object is { } root) root.DestroyNow();
        else dockHall.Object.DestroyNow();
        if (SceneObject.Alive(dockShipLook)) dockShipLook!.DestroyNow();
        dockHall = null;
        dockStyle = null;
        dockShip = null;
        dockShipLook = null;
        dockCamera = null;
        dockVolume = null;
        _dockShipSeen = null;
        SceneEnvironment env = сцена.Environment;
        env.Fog = dockFog;
        env.FogMode = dockFogMode;
        env.FogColor = dockFogColour;
        env.FogDensity = dockFogDensity;
        env.AmbientMode = dockAmbientMode;
        env.AmbientColor = dockAmbient;
        камера.Enabled = true;
    }

    [ThreadStatic] private static List<Renderer>? _dockRenderers;

    /// <summary>Keeps the cradle model in step with the ship; while a new one cannot be built the old one stays.</summary>
    public void DockShip(JsonNode? ship)
    {
        if (dockHall is null) return;
        // The same snapshot and gear state as the last built model: nothing can have changed.
        if (dockShipLook is not null && ReferenceEquals(ship, _dockShipSeen) && _dockShipModules == looksModules) return;
        string? hull = ship?["hull"] is JsonValue h && h.TryGetValue(out string? s) ? s : null;
        var look = ship?["look"] as JsonObject;
        string key = hull + "|" + ShipLookKey(look);
        if (dockShipLook is not null && dockShip == key)
        {
            _dockShipSeen = ship;
            _dockShipModules = looksModules;
            return;
        }
        if (hull is null || ShipLookMake(hull, look) is not { } model) return;
        if (dockShipLook is not null)
        {
            dockHall.Dress(dockShipLook, false);
            dockShipLook.DestroyNow();
        }
        DockFit(model);
        model.Transform.Position = dockHall.Cradle;
        dockHall.Dress(model, true);
        dockShipLook = model;
        dockShip = key;
        _dockShipSeen = ship;
        _dockShipModules = looksModules;
    }

    /// <summary>
    /// Turns a cradle model about and scales it so the longer side of its horizontal footprint (its own position
    /// and the world bounds of its renderers) is <see cref="DOCK_SHIP_LEN"/>; a model with nothing to draw keeps its scale.
    /// </summary>
    public static void DockFit(SceneObject model)
    {
        Transform mt = model.Transform;
        mt.LocalRotation = SceneMath.Euler(0, 180, 0);
        Vector3 at = mt.Position;
        float x0 = at.X, x1 = at.X, z0 = at.Z, z1 = at.Z;
        List<Renderer> all = model.GetAllInChildren(_dockRenderers ??= [], includeInactive: true);
        foreach (Renderer r in all)
        {
            Bounds b = r.WorldBounds;
            x0 = MathF.Min(x0, b.Min.X); x1 = MathF.Max(x1, b.Max.X);
            z0 = MathF.Min(z0, b.Min.Z); z1 = MathF.Max(z1, b.Max.Z);
        }
        all.Clear();
        float side = MathF.Max(x1 - x0, z1 - z0);
        if (side > 0) mt.LocalScale *= DOCK_SHIP_LEN / side;
    }

    /// <summary>A new model of a random hull for the hall's lanes: of the station's own style at the rules' share, else of another.</summary>
    public SceneObject? DockTraffic(bool big)
    {
        if ((clientRules?["dock"] as JsonObject)?["traffic_own_share"] is not JsonValue sv || !sv.TryGetValue(out double share)) return null;
        if (looksIndex?["hulls"] is not JsonObject hulls) return null;
        bool own = Random.Shared.NextSingle() < share;
        _dockCandidates.Clear();
        foreach (var (name, node) in hulls)
        {
            if (node is not JsonObject e || e["big"] is not JsonValue bv || !bv.TryGetValue(out bool isBig) || isBig != big) continue;
            if (!e.ContainsKey("style")) continue;
            string? st = e["style"] is JsonValue stv && stv.TryGetValue(out string? text) ? text : null;
            if (string.Equals(st, dockStyle, StringComparison.Ordinal) != own) continue;
            if (dockHall is not null && dockHall.unusable.Contains(KeyOf(e))) continue;
            _dockCandidates.Add(name);
        }
        if (_dockCandidates.Count == 0) return null;
        string pick = _dockCandidates[Random.Shared.Next(0, _dockCandidates.Count)];
        return LooksBundle("hulls", pick) is { } pack ? LooksStore.Make(сцена, pack, looksFire) : null;
    }
}
