using System.Numerics;
using System.Text.Json.Nodes;
using Orvantis.Engine.App;
using Orvantis.Engine.Media;
using Orvantis.Engine.Scene;
using Orvantis.Looks;

namespace Orvantis.Client;

// The surface of a planet or moon: the same scene as in space, with the nebula and the stars swapped for the
// body's ground around its base. The ground is generated when the shared ground material and the server's
// rules are both at hand, else the body's map lies flat under the scene.
public partial class Клиент
{
    public const string BASE_PREFIX = "база: ";
    public const float GROUND_Z = 8;
    public const float BODY_KM_PLANET = 3000;
    public const float BODY_KM_MOON = 900;
    public const int GROUND_ORDER = -50;
    public static readonly Color GROUND_TINT = new(0.6156863f, 0.6666667f, 0.7137255f, 1);

    public LooksGround? looksGround;
    public GroundRules? groundRules;
    /// <summary>The system and body last given to the generated ground.</summary>
    public string groundBody = "";
    /// <summary>The flat fallback's renderer, on the object "земля".</summary>
    public SpriteRenderer? ground;
    public Texture? groundFlatMap;
    /// <summary>Whether the nebula and the stars are hidden (on a surface).</summary>
    public bool spaceHidden;

    // The rules object last judged: rules the generator cannot use are refused (and logged) once, not every frame.
    private JsonNode? _groundRulesJudged;
    private string? _surfacePointsOf;

    /// <summary>Each frame while a snapshot is held: the backdrop, the place column, the ground and the marks.</summary>
    public void SurfaceUpdate()
    {
        string? body = SurfaceBody;
        // Space and each surface have their own points under the same system: the old ones go at once.
        if (body != _surfacePointsOf)
        {
            _surfacePointsOf = body;
            Подмести(_безТочек, "т:");
        }
        SurfaceSpace(body == null);
        PlaceColumn();
        GroundMenuWatch();
        BuildPlaceUpdate();
        if (body == null)
        {
            GroundHide();
            return;
        }
        var pilot = срез?["pilot"] as JsonObject;
        string system = Т(pilot?["system"]);
        Texture? map = LooksMap(system, body, "surface", out _);
        if (!опораЕсть)
        {
            string entrance = Т(pilot?["entrance"]);
            if (entrance.Length == 0 || SurfacePoint(entrance) is not { } at)
            {
                GroundHide();
                return;
            }
            опора = new Д2(Dbl(at["x"], 0), -Dbl(at["y"], 0));
            опораЕсть = true;
        }
        if (map == null)
        {
            GroundHide();
            return;
        }
        Д2 centre = SurfacePoint(BASE_PREFIX + body) is { } b ? new Д2(Dbl(b["x"], 0), -Dbl(b["y"], 0)) : опора;
        float radius = SurfaceRadius(body);
        SurfaceRulesRead();
        Vector3 place = Экран(centre.x, centre.y, GROUND_Z);
        if (LooksStore.Ground != null && groundRules != null) GroundLooksPlace(place, GroundKey(system, body), map, radius);
        else GroundFlat(place, map, radius);
        SurfaceMarks();
    }

    // The body key is made again only when the system or the body text changes.
    private string? _keySystem, _keyBody, _key;

    private string GroundKey(string system, string body)
    {
        if (!ReferenceEquals(system, _keySystem) || !ReferenceEquals(body, _keyBody))
            (_keySystem, _keyBody, _key) = (system, body, system + "|" + body);
        return _key!;
    }

    /// <summary>The radius of a body by its name: a moon's 900 km, any other body's 3000 km.</summary>
    public static float SurfaceRadius(string body) => body.Contains("луна", StringComparison.Ordinal) ? BODY_KM_MOON : BODY_KM_PLANET;

    /// <summary>The overview point of that name, or none.</summary>
    public JsonObject? SurfacePoint(string name)
    {
        if ((срез?["overview"] as JsonObject)?["points"] is not JsonArray points) return null;
        for (int i = 0; i < points.Count; i++)
            if (points[i] is JsonObject o && Т(o["name"]) == name) return o;
        return null;
    }

    /// <summary>Takes the ground rules once, when the material and the client rules are both here.</summary>
    private void SurfaceRulesRead()
    {
        if (LooksStore.Ground == null || groundRules != null || clientRules == null) return;
        JsonNode? given = clientRules["ground"];
        if (given == null || ReferenceEquals(given, _groundRulesJudged)) return;
        _groundRulesJudged = given;
        groundRules = GroundRules.From(given, out string? problem);
        if (problem != null) Log.Warn("[Looks] ground: rules refused, the flat map is shown (" + problem + ")");
    }

    /// <summary>Shows (true) or hides the nebula and every background star; nothing when that is already so.</summary>
    public void SurfaceSpace(bool space)
    {
        if (spaceHidden == !space) return;
        spaceHidden = !space;
        if (фонР != null && !фонР.IsDestroyed) фонР.Object.SetActive(space);
        foreach (var s in звёзды)
            if (SceneObject.Alive(s.т)) s.т.SetActive(space);
    }

    public void GroundHide()
    {
        if (looksGround != null && SceneObject.Alive(looksGround.Object)) looksGround.Object.SetActive(false);
        if (ground != null && SceneObject.Alive(ground.Object)) ground.Object.SetActive(false);
    }

    /// <summary>The generated ground at the centre: made once, given a new map only for a new body.</summary>
    public void GroundLooksPlace(Vector3 at, string key, Texture map, float radius)
    {
        if (ground != null && SceneObject.Alive(ground.Object)) ground.Object.SetActive(false);
        if (looksGround == null || !SceneObject.Alive(looksGround.Object))
        {
            looksGround = LooksGround.Make(сцена, null, LooksStore.Ground!);
            looksGround.Object.Get<MeshRenderer>()!.SortingOrder = GROUND_ORDER;
            looksGround.Rules(groundRules!);
            groundBody = "";
        }
        if (key != groundBody)
        {
            looksGround.Body(map, radius);
            groundBody = key;
        }
        looksGround.Object.SetActive(true);
        looksGround.Transform.LocalPosition = at;
        looksGround.Alpha = 1;
        looksGround.View(камера);
    }

    /// <summary>The body's map lying flat under the scene, one circumference wide, centred on the ground centre.</summary>
    public void GroundFlat(Vector3 at, Texture map, float radius)
    {
        if (looksGround != null && SceneObject.Alive(looksGround.Object)) looksGround.Object.SetActive(false);
        if (ground == null || !SceneObject.Alive(ground.Object))
        {
            var o = сцена.Create("земля");
            ground = o.Add<SpriteRenderer>();
            ground.SortingOrder = GROUND_ORDER;
            ground.Color = GROUND_TINT;
            groundFlatMap = null;
        }
        if (!ReferenceEquals(map, groundFlatMap))
        {
            ground.Sprite = Sprite.UnitWide(map, "земля");
            groundFlatMap = map;
        }
        ground.Object.SetActive(true);
        var t = ground.Transform;
        t.LocalPosition = at;
        float s = 2 * MathF.PI * radius;
        t.LocalScale = new Vector3(s, s, s);
    }
}
