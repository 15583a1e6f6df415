/*
 * Checks how a camera maps between world space, screen pixels and clip space, and how a scene
 * picks, orders and filters its cameras. Except for the bare projection test, each test takes its
 * camera from MakeCamera, which starts a fresh World and sets the screen to 1280 by 720, so (640,
 * 360) is the centre in the expected numbers. Further objects have to be created after that call,
 * because they join whichever World is current.
 */
using System.Numerics;
using Dinoscope.Engine.Core;
using Dinoscope.Engine.Rendering;

namespace Dinoscope.Engine.Tests.Rendering;

public class CameraMathTests
{
    /// <summary>
    /// The World is constructed only for its effect of becoming the current one, which the
    /// GameObject made next joins. Screen size is static, so it is set on every call and not
    /// inherited from an earlier test. The euler angles are in degrees, with X tilting down and Y
    /// turning right.
    /// </summary>
    private static Camera MakeCamera(Vector3 position, Vector3 euler, float fov = 60f, int width = 1280, int height = 720)
    {
        new World();
        Screen.Width = width;
        Screen.Height = height;
        var go = new GameObject("cam");
        go.Transform.Position = position;
        go.Transform.EulerAngles = euler;
        var cam = go.AddComponent<Camera>();
        cam.FieldOfView = fov;
        return cam;
    }

    [Theory]
    // direction in camera space → which side of the screen centre it lands on (origin lower-left, y up)
    [InlineData(0f, 0f, 0, 0)]
    [InlineData(3f, 0f, 1, 0)]
    [InlineData(-3f, 0f, -1, 0)]
    [InlineData(0f, 2f, 0, 1)]
    [InlineData(0f, -2f, 0, -1)]
    public void PointsLandOnTheExpectedSideOfTheScreen(float right, float up, int sx, int sy)
    {
        // a camera turned 90° right and tilted 20° down, so the test does not only cover the identity
        var cam = MakeCamera(new Vector3(5, 2, -3), new Vector3(20, 90, 0));
        var t = cam.Transform;
        // The offsets run along the camera's own axes, so moving 3 to the right or 2 up leaves the
        // depth at 10. That is what Z reports: distance along the view axis, not the straight-line
        // distance to the point.
        Vector3 world = t.Position + t.Forward * 10f + t.Right * right + t.Up * up;
        Vector3 s = cam.WorldToScreenPoint(world);
        Assert.Equal(10f, s.Z, 3);
        // Rounding to 2 decimals first keeps float noise from counting as a side: 640.003 gives
        // 0.003, which rounds to 0 and has sign 0.
        Assert.Equal(sx, Math.Sign(MathF.Round(s.X - 640f, 2)));
        Assert.Equal(sy, Math.Sign(MathF.Round(s.Y - 360f, 2)));
    }

    [Fact]
    public void TheEdgeOfTheViewIsTheEdgeOfTheScreen()
    {
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero, fov: 60f);
        // straight up at the half field of view lands on the top edge
        float tan = MathF.Tan(30f * MathX.Deg2Rad);
        // The field of view is the vertical angle. At depth 10 half of it reaches 10 * tan 30° =
        // 5.77 units up, and the sideways reach is that times 16/9, about 10.26.
        Vector3 top = cam.WorldToScreenPoint(new Vector3(0, tan * 10f, 10f));
        Assert.Equal(720f, top.Y, 2);
        // the horizontal half-angle follows the aspect
        Vector3 right = cam.WorldToScreenPoint(new Vector3(tan * 10f * 1280f / 720f, 0, 10f));
        Assert.Equal(1280f, right.X, 2);
        // +X world is right of centre for an unrotated camera (left-handed, +Z forward)
        Assert.True(cam.WorldToScreenPoint(new Vector3(1, 0, 10)).X > 640f);
    }

    [Theory]
    [InlineData(640f, 360f)]
    [InlineData(10f, 700f)]
    [InlineData(1200f, 33f)]
    public void ScreenPointToRayRoundTrips(float x, float y)
    {
        var cam = MakeCamera(new Vector3(-4, 7, 12), new Vector3(15, -140, 0), fov: 45f);
        var ray = cam.ScreenPointToRay(new Vector2(x, y));
        Assert.Equal(1f, ray.Direction.Length(), 4);
        // The direction has length 1, so this point is 25 units along the ray. Any point on the
        // ray must project back to the pixel it started from.
        Vector3 p = ray.GetPoint(25f);
        Vector3 s = cam.WorldToScreenPoint(p);
        Assert.Equal(x, s.X, 1);
        Assert.Equal(y, s.Y, 1);
        Assert.True(s.Z > cam.NearClipPlane);
        // and the same through the world point at a chosen depth
        Vector3 w = cam.ScreenToWorldPoint(new Vector3(x, y, 8f));
        Vector3 back = cam.WorldToScreenPoint(w);
        Assert.Equal(x, back.X, 1);
        Assert.Equal(y, back.Y, 1);
        Assert.Equal(8f, back.Z, 3);
    }

    [Fact]
    public void ViewportRectAndTargetTextureSetThePixelRect()
    {
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        cam.Rect = new Vector4(0.5f, 0f, 0.5f, 0.5f);
        // Rect is in fractions of the screen: half of 1280 gives x = 640 and width 640, half of
        // 720 gives height 360. The centre is then 640 + 320 = 960 across and 180 up.
        Assert.Equal(new Vector4(640, 0, 640, 360), cam.PixelRect);
        // the centre of the view is the centre of its rectangle
        Vector3 c = cam.WorldToScreenPoint(new Vector3(0, 0, 5));
        Assert.Equal(960f, c.X, 2);
        Assert.Equal(180f, c.Y, 2);
        cam.Rect = new Vector4(0, 0, 1, 1);
        // With a target texture the pixel size comes from the texture and no longer from the
        // screen, so the aspect is 256 / 128 = 2 and the centre is (128, 64). Rect went back to
        // the full view first, or it would cut this down too.
        cam.TargetTexture = new RenderTexture(256, 128, "map");
        Assert.Equal(2f, cam.Aspect, 4);
        Assert.Equal(new Vector3(128, 64, 5), cam.WorldToScreenPoint(new Vector3(0, 0, 5)));
    }

    [Fact]
    public void ProjectionMapsNearAndFarToTheClipRange()
    {
        var p = Camera.Projection(60f, 16f / 9f, 0.5f, 200f);
        // Transform leaves a homogeneous vector, so Z means nothing until it is divided by W.
        // After that the near plane sits at -1 and the far plane at 1.
        Vector4 near = Vector4.Transform(new Vector4(0, 0, 0.5f, 1), p);
        Vector4 far = Vector4.Transform(new Vector4(0, 0, 200f, 1), p);
        Assert.Equal(-1f, near.Z / near.W, 4);
        Assert.Equal(1f, far.Z / far.W, 4);
    }

    [Fact]
    public void MainIsTheEnabledCameraTaggedMainCamera()
    {
        var first = MakeCamera(Vector3.Zero, Vector3.Zero);
        // An untagged camera is not picked as a fallback, even when it is the only one.
        Assert.Null(Camera.Main);
        var go = new GameObject("player cam") { Tag = Camera.MainCameraTag };
        var main = go.AddComponent<Camera>();
        Assert.Same(main, Camera.Main);
        main.Enabled = false;
        Assert.Null(Camera.Main);
        first.GameObject.Tag = Camera.MainCameraTag;
        Assert.Same(first, Camera.Main);
    }

    [Fact]
    public void CamerasAreDrawnByDepthAndOnlyWhileEnabled()
    {
        var a = MakeCamera(Vector3.Zero, Vector3.Zero);
        var b = new GameObject("b").AddComponent<Camera>();
        var c = new GameObject("c").AddComponent<Camera>();
        a.Depth = 5; b.Depth = -1; c.Depth = 5;
        var list = new List<Camera>();
        RenderScene.Current.SortedCameras(list);
        // Lower depth is drawn first. The tie at 5 between a and c keeps their creation order, so
        // the sort must be stable for equal depths.
        Assert.Equal(new[] { b, a, c }, list);
        b.GameObject.SetActive(false);
        RenderScene.Current.SortedCameras(list);
        // The same list is passed again and holds exactly two cameras, so the call replaces the
        // contents and does not append. Deactivating the GameObject is enough to drop its camera.
        Assert.Equal(new[] { a, c }, list);
    }

    [Fact]
    public void CullingMaskSelectsLayers()
    {
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        // Each layer is one bit, so this mask is 1 + 1024. Layer 31 tests the top bit of a 32-bit
        // mask.
        cam.CullingMask = (1 << 0) | (1 << 10);
        Assert.True(cam.DrawsLayer(0));
        Assert.True(cam.DrawsLayer(10));
        Assert.False(cam.DrawsLayer(31));
    }

    [Fact]
    public void FrustumKeepsWhatIsInViewAndCullsTheRest()
    {
        var cam = MakeCamera(Vector3.Zero, new Vector3(0, 90, 0), fov: 60f); // looking along +X
        var f = cam.GetFrustum(far: 100f);
        Assert.True(f.Intersects(new Bounds(new Vector3(20, 0, 0), Vector3.One)));
        Assert.False(f.Intersects(new Bounds(new Vector3(-20, 0, 0), Vector3.One)));    // behind
        Assert.False(f.Intersects(new Bounds(new Vector3(150, 0, 0), Vector3.One)));    // past the far limit
        // At depth 10 the view reaches about 10.26 units to each side, so z = 30 is well outside.
        // The big box has the same centre but stretches back at least to z = 0.
        Assert.False(f.Intersects(new Bounds(new Vector3(10, 0, 30), Vector3.One)));    // far off to the side
        Assert.True(f.Intersects(new Bounds(new Vector3(10, 0, 30), new Vector3(2, 2, 60)))); // big box reaching in
    }

    [Fact]
    public void DepthOfFieldFocusesOnItsTarget()
    {
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        var target = new GameObject("target");
        target.Transform.Position = new Vector3(3, 1, 12);
        cam.DepthOfField.Focus = target.Transform;
        cam.DepthOfField.FocalSize = 4f;
        float focus = cam.DepthOfField.FocusDistance(cam);
        // Focus is the target's depth along the view, 12, not its distance of about 12.4. The
        // point at 13.5 is within the sharp zone around it.
        Assert.Equal(12f, focus, 4);
        Assert.Equal(0f, cam.DepthOfField.BlurAt(13.5f, focus));
        Assert.True(cam.DepthOfField.BlurAt(40f, focus) > 0f);
    }
}
