using System.Numerics;
using Orvantis.Engine.Media;
using Orvantis.Engine.Scene;

namespace Orvantis.Client;

// The star system's scene and its one orthographic camera, which leans back as the player zooms
// in: flat from above at size 40 and beyond, 30 degrees at size 4 and closer.
public partial class Клиент
{
    public const float CAMERA_LEAN_MAX = 30;
    public const float CAMERA_ZOOM_MIN = 4;
    public const float CAMERA_LEAN_FROM = 40;
    public const float CAMERA_DISTANCE = 1000;

    /// <summary>Anisotropic filtering forced on for every filtered texture.</summary>
    public const int ANISO_FORCED = 4;

    /// <summary>The space camera's clear colour.</summary>
    public static readonly Color ФОН_КАМЕРЫ = new(0.008f, 0.014f, 0.03f);

    /// <summary>The scene of the star system; made at start-up, before any retained window, so windows draw over it.</summary>
    public SceneWorld сцена = null!;

    /// <summary>The space camera, orthographic; its size eases towards <see cref="зум"/>.</summary>
    public Camera камера = null!;

    private void РендерПоУмолчанию()
    {
        // Antialiasing is the window's (asked for when it opens) and no mip levels are ever dropped;
        // what is left to set is the anisotropy every filtered texture gets at least.
        TextureSettings.ForcedAnisotropy = ANISO_FORCED;
    }

    private void КамераЗавести()
    {
        сцена ??= new SceneWorld(Host);
        var cam = сцена.MainCamera;
        if (cam == null)
        {
            cam = сцена.Create("Камера").Add<Camera>();
            cam.IsMain = true;
        }
        камера = cam;
        камера.Orthographic = true;
        камера.OrthographicSize = зум;
        камера.Transform.Position = new Vector3(0, 0, -10);
        камера.Clear = CameraClear.SolidColor;
        камера.ClearColor = ФОН_КАМЕРЫ;
        Host.ClearColor = ФОН_КАМЕРЫ;
    }

    /// <summary>The camera's size eases towards the zoom: fast at first, never overshooting.</summary>
    private void КамераК(float dt) =>
        камера.OrthographicSize += (зум - камера.OrthographicSize) * Math.Clamp(8 * dt, 0, 1);

    /// <summary>The camera's tilt in degrees for its current size.</summary>
    public float CameraLean => Наклон(камера.OrthographicSize);

    /// <summary>The tilt for an orthographic size: 30° at 4 and below, falling linearly to 0° at 40.</summary>
    public static float Наклон(float size)
    {
        float t = (size - CAMERA_ZOOM_MIN) / (CAMERA_LEAN_FROM - CAMERA_ZOOM_MIN);
        return t < 0 ? CAMERA_LEAN_MAX : CAMERA_LEAN_MAX - CAMERA_LEAN_MAX * MathF.Min(t, 1);
    }

    /// <summary>Turns the camera back by the tilt and keeps it 1000 units from the origin along its view.</summary>
    public void CameraPlace()
    {
        var rot = SceneMath.AxisAngle(-CameraLean, Vector3.UnitX);
        var t = камера.Transform;
        t.Rotation = rot;
        t.Position = Vector3.Transform(new Vector3(0, 0, -CAMERA_DISTANCE), rot);
        камера.NearClip = 0.1f;
        камера.FarClip = 2000f;
    }

    /// <summary>The scene point on the plane z = 0 under a screen point (pixels, top left).</summary>
    public Vector2 ScenePoint(Vector2 screen)
    {
        var ray = камера.ScreenPointToRay(screen);
        // A ray along the plane never meets it: its own (x, y) is the nearest honest answer.
        if (MathF.Abs(ray.Direction.Z) < 1e-5f) return new Vector2(ray.Origin.X, ray.Origin.Y);
        var hit = ray.GetPoint(-ray.Origin.Z / ray.Direction.Z);
        return new Vector2(hit.X, hit.Y);
    }
}
