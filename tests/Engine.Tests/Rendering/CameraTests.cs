/*
 * Checks how a camera maps between world, viewport and screen space, which camera counts as the
 * main one, the order cameras are listed for drawing, and what happens to unusable lens settings.
 * Each test builds its cameras with MakeCamera inside the TestWorld held in a field, then reads
 * them directly, through the static Camera members or through RenderRegistry.Current. xUnit
 * creates a new instance of the class for each test case and disposes it afterwards, so each case
 * gets its own world.
 */
using DeadshotOps.Engine.Testing;

namespace DeadshotOps.Engine.Tests;

public sealed class CameraTests : IDisposable
{
    private readonly TestWorld tw = new();

    public void Dispose() => tw.Dispose();

    /// <summary>
    /// Tag, position and rotation are set before the Camera component is added, so it starts on an
    /// object already in place; the field of view has to follow because it belongs to the
    /// component.
    /// </summary>
    private Camera MakeCamera(string name, Vector3 position, Vector3 euler, string tag = Tags.Untagged, float fov = 60f)
    {
        return tw.Build(() =>
        {
            var go = new GameObject(name) { tag = tag };
            go.transform.position = position;
            go.transform.eulerAngles = euler;
            var c = go.AddComponent<Camera>();
            c.fieldOfView = fov;
            return c;
        });
    }

    /// <summary>
    /// Each row holds a camera position, its Euler angles in degrees, and a viewport point: X and Y
    /// are fractions of the screen and Z is the depth in front of the camera. The last row pitches
    /// by 89 degrees, just short of vertical.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> Views => new()
    {
        { Vector3.Zero, Vector3.Zero, new Vector3(0.5f, 0.5f, 10f) },
        { new Vector3(3, 2, -5), new Vector3(20, 45, 0), new Vector3(0.1f, 0.9f, 3f) },
        { new Vector3(-7, 1, 4), new Vector3(-35, 200, 10), new Vector3(0.95f, 0.05f, 50f) },
        { new Vector3(0, 10, 0), new Vector3(89, 0, 0), new Vector3(0.3f, 0.6f, 0.5f) },
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void Viewport_points_and_rays_round_trip(Vector3 position, Vector3 euler, Vector3 viewport)
    {
        var cam = MakeCamera("cam", position, euler, fov: 50f);

        var world = cam.ViewportToWorldPoint(viewport);
        var back = cam.WorldToViewportPoint(world);
        Assert.Equal(viewport.X, back.X, 3);
        Assert.Equal(viewport.Y, back.Y, 3);
        Assert.Equal(viewport.Z, back.Z, 3);

        // the ray through that viewport point passes through the world point
        var ray = cam.ViewportPointToRay(viewport);
        var toPoint = world - ray.origin;
        // With a unit direction, this dot product is the distance along the ray to the point
        // nearest the target. GetPoint(along) therefore misses the target only by the sideways
        // error, and a positive value rules out a target behind the origin.
        var along = Vector3.Dot(toPoint, ray.direction);
        Assert.True(along > 0f);
        Assert.True(Vector3.Distance(ray.GetPoint(along), world) < 1e-3f);
        // it starts on the near plane
        Assert.Equal(cam.nearClipPlane, cam.WorldToViewportPoint(ray.origin).Z, 3);
    }

    [Fact]
    public void Screen_points_are_pixels_from_the_bottom_left_and_behind_is_negative_depth()
    {
        var cam = MakeCamera("cam", Vector3.Zero, Vector3.Zero);
        Assert.Equal(1920f / 1080f, cam.aspect, 4);

        // The screen is 1920 by 1080, so its centre is (960, 540). A point to the right and above
        // must exceed both, and its Z stays the depth in world units, here 5.
        var rightUp = cam.WorldToScreenPoint(new Vector3(1, 1, 5));
        Assert.True(rightUp.X > 960f && rightUp.Y > 540f);
        Assert.Equal(5f, rightUp.Z, 4);
        Assert.True(cam.WorldToViewportPoint(new Vector3(0, 0, -3)).Z < 0f);

        var centre = cam.ScreenPointToRay(new Vector3(960, 540, 0));
        Assert.True(Vector3.Distance(centre.direction, Vector3.UnitZ) < 1e-4f);
    }

    [Fact]
    public void Main_is_the_first_enabled_camera_tagged_MainCamera_and_follows_changes()
    {
        Assert.Null(Camera.main);
        // Made before the tagged cameras but left untagged, so it is passed over at first. Once it
        // is tagged further down, its earlier creation puts it ahead of second.
        var gun = MakeCamera("weapon", Vector3.Zero, Vector3.Zero);
        var first = MakeCamera("first", Vector3.Zero, Vector3.Zero, Tags.MainCamera);
        var second = MakeCamera("second", Vector3.Zero, Vector3.Zero, Tags.MainCamera);
        Assert.Same(first, Camera.main);

        first.enabled = false;
        Assert.Same(second, Camera.main);
        first.enabled = true;
        Assert.Same(first, Camera.main); // creation order, not enable order

        first.gameObject.tag = Tags.Untagged;
        Assert.Same(second, Camera.main);
        gun.gameObject.tag = Tags.MainCamera;
        Assert.Same(gun, Camera.main);

        // This leaves first as the lone enabled camera, but it lost its tag above: main is null
        // while allCameras still lists it.
        gun.gameObject.SetActive(false);
        second.gameObject.SetActive(false);
        Assert.Null(Camera.main);
        Assert.Equal(1, Camera.allCamerasCount);
        Assert.Same(first, Camera.allCameras[0]);
    }

    [Fact]
    public void Cameras_draw_in_depth_order()
    {
        // Creation order is weapon, main, bullet, and bullet keeps its default depth. The expected
        // order differs from creation order, so an unsorted list would fail.
        var weapon = MakeCamera("weapon", Vector3.Zero, Vector3.Zero);
        weapon.depth = 1f;
        var main = MakeCamera("main", Vector3.Zero, Vector3.Zero, Tags.MainCamera);
        main.depth = -1f;
        var bullet = MakeCamera("bullet", Vector3.Zero, Vector3.Zero);
        var order = new List<Camera>();
        RenderRegistry.Current.GetCamerasByDepth(order);
        Assert.Equal(new[] { main, bullet, weapon }, order);
    }

    [Fact]
    public void Bad_field_of_view_and_clip_planes_fall_back_to_usable_values()
    {
        var cam = MakeCamera("cam", Vector3.Zero, Vector3.Zero);
        // NaN leaves the 60 that MakeCamera set and logs a warning, while the finite but excessive
        // 500 is clamped to 179.
        cam.fieldOfView = float.NaN;
        Assert.Equal(60f, cam.fieldOfView);
        Assert.True(tw.Logged("field of view NaN ignored", LogLevel.Warning));
        cam.fieldOfView = 500f;
        Assert.Equal(179f, cam.fieldOfView);
        // Only the relation 0 < near < far is checked, not the exact replacement values.
        cam.nearClipPlane = -1f;
        cam.farClipPlane = 0f;
        Assert.True(cam.nearClipPlane > 0f && cam.farClipPlane > cam.nearClipPlane);
    }
}
