/*
 * Checks the camera's conversions between world, screen and viewport, with and without tilt, in
 * both projections. The SceneFixture supplies a 1280 by 720 screen whose centre (640, 360) looks
 * at the world origin, and its lean is the camera's tilt in degrees. Screen y runs downwards while
 * world and viewport y run upwards. Several tests check one conversion against its inverse or
 * against a second route to the same ray.
 */
using System.Numerics;
using Orvantis.Engine.Scene;

namespace Orvantis.Engine.Tests.Scene;

public class CameraTests
{
    [Fact]
    public void TiltedOrthographicCameraCentreRayMeetsThePlaneAtItsTarget()
    {
        using var f = new SceneFixture(lean: 30);
        var ray = f.Camera.ScreenPointToRay(new Vector2(640, 360));
        Assert.True(MathF.Abs(ray.Direction.Z) > 1e-5f);
        // Solves origin.Z + t × direction.Z = 0 for t, the point where the ray crosses the plane z
        // = 0. The check above keeps the divisor away from zero.
        var hit = ray.GetPoint(-ray.Origin.Z / ray.Direction.Z);
        Assert.True(new Vector2(hit.X, hit.Y).Length() < 1e-3f, $"hit {hit}");
        // The camera sits below the origin and in front of the plane, so the top of the screen recedes.
        Assert.True(f.Camera.Transform.Position.Y < 0 && f.Camera.Transform.Position.Z < 0);
        var top = f.Camera.ScreenPointToRay(new Vector2(640, 0));
        var topHit = top.GetPoint(-top.Origin.Z / top.Direction.Z);
        // Without tilt the top edge would meet the plane at 26; leaning by 30° stretches that to
        // 26 / cos 30°, about 30.
        Assert.True(topHit.Y > 26, $"top of screen meets the plane at {topHit}");
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(30f)]
    public void WorldAndScreenRoundTripThroughTheCamera(float lean)
    {
        using var f = new SceneFixture(lean: lean);
        var s = f.Camera.WorldToScreenPoint(Vector3.Zero);
        Assert.Equal(640, s.X, 2);
        Assert.Equal(360, s.Y, 2);
        // Z carries the depth from the camera, which ScreenToWorldPoint needs to find the way back
        // to a single point.
        Assert.Equal(1000, s.Z, 1);
        var p = new Vector3(3, 5, 0);
        var sp = f.Camera.WorldToScreenPoint(p);
        var back = f.Camera.ScreenToWorldPoint(sp);
        Assert.True(Vector3.Distance(p, back) < 1e-2f, $"{p} → {sp} → {back}");
        // Ortho size is the half height: 26 units up from the centre is the top edge without tilt.
        if (lean == 0) Assert.Equal(0, f.Camera.WorldToScreenPoint(new Vector3(0, 26, 0)).Y, 2);
        Assert.True(sp.X > 640 && sp.Y < 360, "x right and y up in the world are right and up on screen");
    }

    [Fact]
    public void PerspectiveCameraProjectsAndCastsRays()
    {
        using var f = new SceneFixture(lean: 0);
        f.Camera.Orthographic = false;
        f.Camera.FieldOfView = 60;
        f.CameraObject.Transform.Position = new Vector3(0, 0, -10);
        // The field of view is vertical, so half of 60° reaches 10 × tan 30°, about 5.77 units, at
        // a distance of 10. That point must land on the top edge, y = 0.
        var edge = f.Camera.WorldToScreenPoint(new Vector3(0, 10 * MathF.Tan(MathF.PI / 6), 0));
        Assert.Equal(0, edge.Y, 1);
        var ray = f.Camera.ScreenPointToRay(new Vector2(1280, 360));
        Assert.True(ray.Direction.X > 0.5f);
        // These points are 100 and 10 units from the camera, so the offsets from the centre differ
        // tenfold; the check asks for a factor of five.
        var far = f.Camera.WorldToScreenPoint(new Vector3(1, 0, 90));
        var near = f.Camera.WorldToScreenPoint(new Vector3(1, 0, 0));
        Assert.True(far.X - 640 < (near.X - 640) / 5, "farther things look smaller");
    }

    [Fact]
    public void CameraAxesAndMainLookup()
    {
        using var f = new SceneFixture(lean: 30);
        Assert.Same(f.Camera, f.World.MainCamera);
        Assert.True(Vector3.Distance(Vector3.UnitX, f.Camera.Right) < 1e-5f);
        // Up leans towards the viewer with the tilt: its Y is cos 30°, about 0.87, and its Z is
        // negative.
        Assert.True(f.Camera.Up.Z < 0 && f.Camera.Up.Y > 0.8f);
        // MainCamera passes over disabled cameras, so with the only one switched off there is
        // none.
        f.Camera.Enabled = false;
        Assert.Null(f.World.MainCamera);
        Assert.Equal(0.1f, f.Camera.NearClip);
        Assert.Equal(2000f, f.Camera.FarClip);
    }

    /// <summary>
    /// The vertical axis flips between the two systems: v = 0.75 becomes y = (1 − 0.75) × 720 =
    /// 180, and v = 0 is the bottom row, 720.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, 640, 360)]
    [InlineData(0f, 0f, 0, 720)]
    [InlineData(1f, 1f, 1280, 0)]
    [InlineData(0.25f, 0.75f, 320, 180)]
    public void ViewportPointsCastTheRaysOfTheirScreenPoints(float u, float v, float x, float y)
    {
        using var f = new SceneFixture(lean: 30);
        f.Camera.Orthographic = false;
        var a = f.Camera.ViewportPointToRay(new Vector2(u, v));
        var b = f.Camera.ScreenPointToRay(new Vector2(x, y));
        Assert.True(Vector3.Distance(a.Origin, b.Origin) < 1e-4f && Vector3.Distance(a.Direction, b.Direction) < 1e-5f, $"{a} vs {b}");
    }
}
