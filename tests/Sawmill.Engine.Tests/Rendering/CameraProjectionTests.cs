/*
 * Verifies the conversions between world space and screen pixels in both directions. Shared
 * placements of camera, lens, screen and point feed two round trips, one through a screen point
 * with depth and one through a picking ray. The remaining tests fix the conventions the round
 * trips cannot reveal, such as which way Y grows, the sign of depth and the handling of unusable
 * settings. Cameras are made in the runtime owned by the test class.
 */
using System.Numerics;
using Sawmill.Engine.Rendering;

namespace Sawmill.Engine.Tests.Rendering;

public sealed class CameraProjectionTests : IDisposable
{
    private readonly GameRuntime _runtime = new();

    public void Dispose() => _runtime.Dispose();

    /// <summary>
    /// Builds a camera in the current runtime. An unrotated one looks along negative Z, so points
    /// in front of it have a smaller Z.
    /// </summary>
    private static Camera MakeCamera(Vector3 position, Vector3 euler, float fov = 60f)
    {
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.Transform.Position = position;
        camera.Transform.EulerAngles = euler;
        camera.FieldOfView = fov;
        return camera;
    }

    /// <summary>
    /// Compares by distance, because the projection and its inverse round in single precision.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual, float tolerance)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// The last row looks straight down from a height of 50, so the point at height 0.5 is 49.5
    /// deep. That covers a pitch of 90 degrees, where Euler angles degenerate.
    /// </summary>
    public static TheoryData<Vector3, Vector3, float, Vector2, Vector3> Placements => new()
    {
        // camera position, camera euler angles, fov, screen size, world point
        { Vector3.Zero, Vector3.Zero, 60f, new Vector2(540, 960), new Vector3(0.3f, -0.2f, -4f) },
        { new Vector3(0, 6, 9), new Vector3(-35, 0, 0), 45f, new Vector2(540, 960), new Vector3(1.5f, 0.8f, 0.5f) },
        { new Vector3(-3, 2, 4), new Vector3(-15, -40, 10), 70f, new Vector2(1920, 1080), new Vector3(0, 0, 0) },
        { new Vector3(10, -2, 0), new Vector3(5, 90, 0), 30f, new Vector2(800, 800), new Vector3(-20, -1, 2) },
        { new Vector3(0, 50, 0), new Vector3(-90, 0, 0), 60f, new Vector2(540, 960), new Vector3(4, 0.5f, -3) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void WorldToScreenAndBackReturnsThePoint(Vector3 position, Vector3 euler, float fov, Vector2 screen, Vector3 world)
    {
        var camera = MakeCamera(position, euler, fov);

        var onScreen = camera.WorldToScreenPoint(world, screen);
        var back = camera.ScreenToWorldPoint(onScreen, screen);

        Assert.True(onScreen.Z > 0, "the point is in front of the camera");
        // The Z of a screen point is the distance along the camera's forward axis, not the
        // straight-line distance. In the first row the point at Z = -4 has depth 4.
        Assert.Equal(Vector3.Dot(world - position, camera.Transform.Forward), onScreen.Z, 3);
        // Error grows with distance, so the tolerance does too: 0.001 up to depth 1, and about
        // 0.05 at depth 49.5.
        AssertClose(world, back, 1e-3f * MathF.Max(1f, onScreen.Z));
    }

    [Theory]
    [MemberData(nameof(Placements))]
    public void RayThroughTheProjectedPixelPassesThroughThePoint(Vector3 position, Vector3 euler, float fov, Vector2 screen, Vector3 world)
    {
        var camera = MakeCamera(position, euler, fov);

        var pixel = camera.WorldToScreenPoint(world, screen);
        var ray = camera.ScreenPointToRay(new Vector2(pixel.X, pixel.Y), screen);

        Assert.Equal(1f, ray.Direction.Length(), 4);
        // The ray starts on the near plane and not at the camera's position.
        Assert.Equal(camera.NearClipPlane, Vector3.Dot(ray.Origin - position, camera.Transform.Forward), 4);
        // Projecting onto the unit direction finds the nearest point of the ray, so the distance
        // checked next is how far the ray misses the target.
        var along = Vector3.Dot(world - ray.Origin, ray.Direction);
        AssertClose(world, ray.GetPoint(along), 1e-3f * MathF.Max(1f, along));
    }

    // The frustum edges land on the screen edges, with Y growing downwards like the pointer.
    [Theory]
    [InlineData(0f, 0f, 270f, 480f)]      // straight ahead: the centre
    [InlineData(0f, 1f, 270f, 0f)]        // top of the frustum: top row
    [InlineData(0f, -1f, 270f, 960f)]     // bottom
    [InlineData(1f, 0f, 540f, 480f)]      // right edge
    [InlineData(-1f, 1f, 0f, 0f)]         // top-left corner
    public void FrustumEdgesMapToScreenEdges(float ndcX, float ndcY, float pixelX, float pixelY)
    {
        var camera = MakeCamera(Vector3.Zero, Vector3.Zero, fov: 90f);
        var screen = new Vector2(540, 960);
        const float depth = 5f;
        // The field of view is vertical: at 90 degrees and depth 5 the half height is 5 * tan(45°)
        // = 5, and the half width is 5 * 540 / 960 = 2.8125. The row (0, 1) thus places the point
        // at (0, 5, -5), which lands on pixel (270, 0).
        var halfHeight = depth * MathF.Tan(MathF.PI / 4f);
        var halfWidth = halfHeight * screen.X / screen.Y;

        var point = camera.WorldToScreenPoint(new Vector3(ndcX * halfWidth, ndcY * halfHeight, -depth), screen);

        AssertClose(new Vector3(pixelX, pixelY, depth), point, 1e-2f);
    }

    [Fact]
    public void PointBehindTheCameraHasNegativeDepth()
    {
        // The camera at Z = 10 looks towards smaller Z, so the point at Z = 20 lies 10 units
        // behind it.
        var camera = MakeCamera(new Vector3(0, 0, 10), Vector3.Zero);
        Assert.True(camera.WorldToScreenPoint(new Vector3(0, 0, 20), new Vector2(540, 960)).Z < 0);
    }

    [Fact]
    public void ScaledCameraObjectProjectsLikeAnUnscaledOne()
    {
        var plain = MakeCamera(new Vector3(1, 2, 3), new Vector3(-20, 10, 0));
        var scaled = MakeCamera(new Vector3(1, 2, 3), new Vector3(-20, 10, 0));
        // An uneven scale would distort the view if it entered the view matrix. Only position and
        // rotation may count.
        scaled.Transform.LocalScale = new Vector3(3, 0.5f, 2);
        var world = new Vector3(0.5f, 0, -2);

        AssertClose(plain.WorldToScreenPoint(world, new Vector2(540, 960)), scaled.WorldToScreenPoint(world, new Vector2(540, 960)), 1e-3f);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 60f)]       // collapsed window
    [InlineData(540f, 960f, 0f, 0f, 60f)]   // zero clip planes
    [InlineData(540f, 960f, 5f, 1f, 60f)]   // far before near
    [InlineData(540f, 960f, 0.1f, 100f, float.NaN)]
    public void BadSettingsStillGiveFiniteResults(float width, float height, float near, float far, float fov)
    {
        var camera = MakeCamera(Vector3.Zero, Vector3.Zero, fov);
        camera.NearClipPlane = near;
        camera.FarClipPlane = far;
        var screen = new Vector2(width, height);

        var point = camera.WorldToScreenPoint(new Vector3(1, 1, -10), screen);
        var ray = camera.ScreenPointToRay(new Vector2(10, 10), screen);
        // A collapsed window makes this 0 / 0, so the aspect ratio passed in is NaN.
        var projection = camera.GetProjectionMatrix(width / height);

        Assert.True(float.IsFinite(point.X) && float.IsFinite(point.Y) && float.IsFinite(point.Z));
        Assert.True(float.IsFinite(ray.Direction.X) && float.IsFinite(ray.Origin.Z));
        // M11 depends on the field of view and aspect ratio, M33 and M43 on the clip planes, so
        // these entries show bad input from either source.
        Assert.True(float.IsFinite(projection.M11) && float.IsFinite(projection.M33) && float.IsFinite(projection.M43));
    }

    [Fact]
    public void ScreenSizeOverloadsUseTheRegistryScreen()
    {
        var camera = MakeCamera(new Vector3(0, 1, 5), new Vector3(-10, 0, 0));
        RenderWorld.For(_runtime).Cameras.ScreenSize = new Vector2(1280, 720);
        var world = new Vector3(0.2f, 0.4f, 0);

        // Exact equality is right here, since both calls should run the same arithmetic on the
        // same size.
        Assert.Equal(camera.WorldToScreenPoint(world, new Vector2(1280, 720)), camera.WorldToScreenPoint(world));
        Assert.Equal(new Vector2(1280, 720), camera.ScreenSize);
    }
}
