/*
 * Gives scene tests a headless host, a world and a main camera, with helpers to add sprites and
 * read back what was drawn. A test sets up objects, runs frames on Host, then looks at Drawn or
 * IndexOf, which follow the backend's records. Disposing the fixture disposes the host, so each
 * test holds it in a using statement.
 */
using System.Numerics;
using Orvantis.Engine.App;
using Orvantis.Engine.Media;
using Orvantis.Engine.Scene;

namespace Orvantis.Engine.Tests.Scene;

/// <summary>A headless host with a scene and the space camera's set-up: orthographic, tilted, 1000 units out.</summary>
internal sealed class SceneFixture : IDisposable
{
    /// <summary>
    /// The view reaches size units up and down and size × width / height sideways: by default 26
    /// and about 46.
    /// </summary>
    public SceneFixture(int width = 1280, int height = 720, float lean = 30, float size = 26)
    {
        Host = new HeadlessHost(width, height);
        World = new SceneWorld(Host.Engine);
        CameraObject = World.Create("Камера");
        Camera = CameraObject.Add<Camera>();
        Camera.IsMain = true;
        Camera.OrthographicSize = size;
        Lean(lean);
    }

    public HeadlessHost Host { get; }
    public SceneWorld World { get; }
    public SceneObject CameraObject { get; }
    public Camera Camera { get; }

    /// <summary>
    /// Rotates the camera's offset with the camera, so the view axis passes through the origin at
    /// any angle. A lean of 30 puts it at about (0, −500, −866).
    /// </summary>
    public void Lean(float degrees)
    {
        var rot = SceneMath.AxisAngle(-degrees, Vector3.UnitX);
        CameraObject.Transform.LocalRotation = rot;
        CameraObject.Transform.LocalPosition = Vector3.Transform(new Vector3(0, 0, -1000), rot);
    }

    public static Texture Square(string name, int size = 8)
    {
        var t = new Texture(size, size, name);
        Array.Fill(t.Pixels, (byte)255);
        t.Apply();
        return t;
    }

    /// <summary>
    /// Without a texture, the sprite gets a white square named after it, so records can be told
    /// apart by texture. A null material leaves the renderer's own in place.
    /// </summary>
    public SpriteRenderer Sprite(string name, Vector3 at, int order, Texture? tex = null, Material? material = null)
    {
        var o = World.Create(name);
        o.Transform.Position = at;
        var r = o.Add<SpriteRenderer>();
        r.Sprite = Orvantis.Engine.Scene.Sprite.UnitWide(tex ?? Square(name));
        r.SortingOrder = order;
        if (material != null) r.Material = material;
        return r;
    }

    public IReadOnlyList<Orvantis.Engine.Backend.SceneDrawRecord> Drawn => Host.Backend.SceneDrawn;

    /// <summary>
    /// The index is the place in draw order, so a smaller one was drawn earlier. Returns −1 when
    /// nothing of that name was drawn, and the first match when names repeat.
    /// </summary>
    public int IndexOf(string name)
    {
        for (int i = 0; i < Drawn.Count; i++)
            if (Drawn[i].Object == name) return i;
        return -1;
    }

    public void Dispose() => Host.Dispose();
}
