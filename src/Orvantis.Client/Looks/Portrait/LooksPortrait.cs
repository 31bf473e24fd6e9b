/*
 * Turns a look into a square picture: Shoot moves it to a far-off studio, frames it by its length,
 * renders it once from above and returns a texture of straight colour. Studio supplies the camera
 * and light, kept in static fields and made anew when destroyed or when the scene changes.
 * WebLength supplies the length from a table read once, and Unpremultiply converts the pixels
 * before they are applied. Shoot uses up the look it is given, and borrows the scene's sun, fog
 * and lights for the one render.
 */
using System.Numerics;
using System.Text.Json;
using Orvantis.Engine.App;
using Orvantis.Engine.Media;
using Orvantis.Engine.Scene;
using Orvantis.Engine.Storage;

namespace Orvantis.Looks;

/// <summary>
/// The ship portrait of the fitting field: the look photographed from straight above, nose up, in a studio far from
/// everything else, with its own camera and light, into a square texture with a transparent background.
/// </summary>
public static class LooksPortrait
{
    public const float HULL_SHARE = 0.86f;
    public const int LAYER = 31;
    public static readonly Vector3 STUDIO = new(0, 200000, 0);
    public static readonly Vector3 starTurn = new(-50, 45, 0);

    public static Camera? cam;
    public static DirectionalLight? star;
    public static Dictionary<string, float>? lengths;

    public record Row(string key, float length);
    public record Table(Row[]? lengths);

    /// <summary>Where "LooksPortraits" is read from: the application's packaged resources.</summary>
    public static PackagedResources Resources { get; set; } = new();

    /// <summary>Makes the studio once per scene: a switched-off camera and light that see and light only <see cref="LAYER"/>.</summary>
    public static void Studio(SceneWorld world)
    {
        // A destroyed camera or light is still a non-null reference, so IsDestroyed is tested as
        // well; a camera from another scene also forces a new studio.
        if (cam is { IsDestroyed: false } c && c.World == world && star is { IsDestroyed: false }) return;
        var root = world.Create("looks portrait");
        root.Transform.Position = STUDIO;
        var co = world.Create("camera", root);
        co.Layer = LAYER;
        cam = co.Add<Camera>();
        // Stays off: Shoot asks for its single frame with Render.
        cam.Enabled = false;
        cam.Orthographic = true;
        cam.Clear = CameraClear.SolidColor;
        cam.ClearColor = new Color(0, 0, 0, 0);
        cam.CullingMask = 1 << LAYER;
        cam.Hdr = false;
        cam.PostProcessing = false;
        cam.Shadows = true;
        var so = world.Create("star", root);
        so.Layer = LAYER;
        star = so.Add<DirectionalLight>();
        star.Enabled = false;
        star.Shadows = ShadowKind.Soft;
    }

    /// <summary>Photographs the look into a new side × side texture; the look is destroyed whatever happens.</summary>
    public static Texture Shoot(SceneObject look, int side)
    {
        SceneWorld world = look.World;
        Studio(world);
        Camera c = cam!;
        DirectionalLight light = star!;
        var t = look.Transform;
        t.SetParent(null);
        t.Position = STUDIO;
        t.LocalRotation = Quaternion.Identity;
        t.LocalScale = Vector3.One;
        Layer(look);

        var ship = look.Get<LooksShip>();
        Vector3 ahead = ship != null ? ship.Ahead : -Vector3.UnitX;
        float length = WebLength(look.Name);
        // The table's length wins, then the ship's own; a look with neither is measured by its box
        // below.
        if (length <= 0 && ship != null) length = ship.length;
        // Starts as a point at the studio, so the box contains the look's origin even when no
        // renderer is visible.
        var box = new Bounds(STUDIO, Vector3.Zero);
        foreach (var r in look.GetAllInChildren<Renderer>(includeInactive: true))
            if (r.IsVisible) box.Encapsulate(r.WorldBounds);
        Vector3 e = box.Extents;
        float m = length > 0 ? length : MathF.Max(box.Size.X, box.Size.Z);
        float d = e.Length() + m;

        c.Transform.Position = STUDIO + Vector3.UnitY * d;
        // Looking down with the ship's heading as the camera's up puts the nose at the top of the
        // picture.
        c.Transform.Rotation = SceneMath.LookRotation(-Vector3.UnitY, ahead);
        // Half the height of the view: a length of 8.6 gives 8.6 / 0.86 / 2 = 5, so the view is 10
        // high and the ship takes 86% of it.
        c.OrthographicSize = m / HULL_SHARE / 2;
        c.NearClip = 0.01f;
        c.FarClip = 2 * d;
        // Turned relative to the camera, so the light falls from the same side of the picture
        // whichever way the ship heads.
        light.Transform.Rotation = c.Transform.Rotation * SceneMath.Euler(starTurn);

        // Only lights that were on are switched off and listed, so those already off stay off
        // afterwards.
        var off = new List<Component>();
        foreach (var l in world.Lights)
            if (l != light && l.Enabled) { l.Enabled = false; off.Add(l); }
        foreach (var l in world.Lamps)
            if (l.Enabled) { l.Enabled = false; off.Add(l); }
        DirectionalLight? sun = world.Sun;
        bool fog = world.Environment.Fog;

        side = Math.Max(side, 8);
        RenderTarget target = RenderTarget.GetTemporary(side, side, 24, 4);
        var tex = new Texture(side, side, "portrait " + look.Name) { WrapU = WrapMode.Clamp, WrapV = WrapMode.Clamp };
        try
        {
            light.Enabled = true;
            world.Sun = light;
            world.Environment.Fog = false;
            c.Target = target;
            c.Render();
            tex.SetPixels(target.Pixels);
        }
        catch
        {
            // The caller never receives the texture on failure, so it is freed here.
            tex.Destroy();
            throw;
        }
        finally
        {
            c.Target = null;
            RenderTarget.ReleaseTemporary(target);
            light.Enabled = false;
            world.Sun = sun;
            world.Environment.Fog = fog;
            foreach (var l in off)
                if (!l.IsDestroyed)
                {
                    if (l is DirectionalLight dl) dl.Enabled = true;
                    else if (l is SceneLight sl) sl.Enabled = true;
                }
            look.DestroyNow();
        }
        Unpremultiply(tex.Pixels);
        tex.Apply();
        return tex;
    }

    /// <summary>Undoes the blending's premultiplied alpha, so the picture blends over the field as straight colour.</summary>
    public static void Unpremultiply(Span<byte> rgba)
    {
        for (int i = 0; i + 3 < rgba.Length; i += 4)
        {
            int a = rgba[i + 3];
            if (a == 255) continue;
            if (a == 0)
            {
                rgba[i] = rgba[i + 1] = rgba[i + 2] = 0;
                continue;
            }
            // At alpha 128 a stored 64 becomes 127.5 and rounds to 128; a channel above its alpha,
            // say 200 at 100, gives 510 and is capped at 255.
            for (int k = 0; k < 3; k++)
                rgba[i + k] = (byte)Math.Min(255, Math.Round(rgba[i + k] * 255.0 / a, MidpointRounding.ToEven));
        }
    }

    /// <summary>The ship length the packaged table gives the look, 0 when it has none.</summary>
    public static float WebLength(string? key)
    {
        if (lengths == null)
        {
            // Assigned before reading, so a missing or malformed table is not tried again: the
            // dictionary stays empty and lookups give 0. Once it is set, changing Resources has no
            // effect.
            lengths = new Dictionary<string, float>(StringComparer.Ordinal);
            string? text = Resources.TryReadText("LooksPortraits");
            if (text != null)
                try
                {
                    // A repeated key keeps its last length; null rows and rows without a key are
                    // skipped.
                    foreach (var row in JsonSerializer.Deserialize<Table>(text)?.lengths ?? [])
                        if (row?.key != null) lengths[row.key] = row.length;
                }
                catch (JsonException e) { Log.Warn("длины кораблей для портрета не читаются: " + e.Message); }
        }
        return key != null && lengths.TryGetValue(key, out float v) ? v : 0;
    }

    /// <summary>
    /// Moves the object and, by recursion, its descendants to the studio layer; a child left on
    /// another layer would be culled from the picture.
    /// </summary>
    private static void Layer(SceneObject o)
    {
        o.Layer = LAYER;
        foreach (var child in o.Children) Layer(child);
    }
}
