/*
 * Checks that the view and projection matrices put world points where they belong in normalized
 * device coordinates, agree with the camera's own viewport maths, keep a consistent winding, and
 * yield a usable culling frustum. ViewProjection builds the combined matrix for these tests, and
 * RenderMath.ToNdc carries points through it. The winding test hands each mesh to
 * AssertAllVisibleFacesClockwise, which assumes a camera at the world origin.
 */
namespace DeadshotOps.Engine.Tests;

/// <summary>The GL matrices the backend draws with: left-handed world in, correct side of the screen out.</summary>
public sealed class ProjectionTests
{
    /// <summary>
    /// The view comes first in the product because System.Numerics treats points as row vectors.
    /// The field of view is fixed at 60 degrees and the aspect at 16:9, and the numbers expected
    /// below depend on both.
    /// </summary>
    private static Matrix4x4 ViewProjection(Vector3 pos, Vector3 euler, float near = 0.3f, float far = 100f) =>
        RenderMath.GlViewMatrix(pos, Mathf.FromEuler(euler)) * RenderMath.GlPerspective(60f, 16f / 9f, near, far);

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0f, 90f)]
    [InlineData(30f, -135f)]
    public void Right_up_and_depth_land_where_the_world_says(float pitch, float yaw)
    {
        var pos = new Vector3(2, 1, -3);
        var rot = Mathf.FromEuler(new Vector3(pitch, yaw, 0));
        var vp = ViewProjection(pos, new Vector3(pitch, yaw, 0));
        // The camera's own axes in world space; test points are placed along them, so the same
        // checks hold for each pitch and yaw.
        var fwd = Vector3.Transform(Vector3.UnitZ, rot);
        var right = Vector3.Transform(Vector3.UnitX, rot);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var ahead = pos + fwd * 10f;

        // Ten units ahead, the visible half height is 10 * tan(30°), about 5.8, and the half width
        // about 10.3. An offset of 2 therefore lands near 0.19 across or 0.35 up, clear of the 0.1
        // threshold.
        Assert.True(RenderMath.ToNdc(ahead + right * 2f, vp).X > 0.1f);
        Assert.True(RenderMath.ToNdc(ahead - right * 2f, vp).X < -0.1f);
        Assert.True(RenderMath.ToNdc(ahead + up * 2f, vp).Y > 0.1f);
        var centre = RenderMath.ToNdc(ahead, vp);
        Assert.Equal(0f, centre.X, 4);
        Assert.Equal(0f, centre.Y, 4);
        // GL depth runs from -1 on the near plane to 1 on the far plane, here at distances 0.3 and
        // 100.
        Assert.Equal(-1f, RenderMath.ToNdc(pos + fwd * 0.3f, vp).Z, 3);
        Assert.Equal(1f, RenderMath.ToNdc(pos + fwd * 100f, vp).Z, 3);
    }

    [Fact]
    public void Matches_the_cameras_own_viewport_maths()
    {
        var pos = new Vector3(1, 2, 3);
        var euler = new Vector3(15, 40, 0);
        var vp = ViewProjection(pos, euler);
        var p = new Vector3(4, 3, 12);
        var ndc = RenderMath.ToNdc(p, vp);
        // Takes the same point by the other route, through camera space to a viewport running from
        // 0 to 1. The device coordinates run from -1 to 1, so they are halved and shifted by 0.5
        // before comparing.
        var local = Vector3.Transform(p, RenderMath.ViewMatrix(pos, Mathf.FromEuler(euler)));
        var viewport = RenderMath.CameraToViewport(local, 60f, 16f / 9f);
        Assert.Equal(viewport.X, ndc.X * 0.5f + 0.5f, 4);
        Assert.Equal(viewport.Y, ndc.Y * 0.5f + 0.5f, 4);
    }

    [Fact]
    public void Front_faces_come_out_clockwise_on_screen_so_the_backend_culls_gl_front_faces()
    {
        // the camera at the origin looks along +Z at a quad facing it; a cube seen from outside likewise
        var vp = ViewProjection(Vector3.Zero, Vector3.Zero);
        AssertAllVisibleFacesClockwise(Mesh.Quad, Matrix4x4.CreateTranslation(0, 0, 5), vp, expectVisible: 2);
        // Turned by 0.5 radians and moved off centre, the cube shows two sides, which makes four
        // triangles.
        AssertAllVisibleFacesClockwise(Mesh.Cube, Matrix4x4.CreateRotationY(0.5f) * Matrix4x4.CreateTranslation(0.5f, -0.3f, 6), vp, expectVisible: 4);
    }

    private static void AssertAllVisibleFacesClockwise(Mesh mesh, Matrix4x4 model, Matrix4x4 vp, int expectVisible)
    {
        var v = mesh.vertices;
        var t = mesh.triangles;
        var clockwise = 0;
        var counter = 0;
        for (var i = 0; i < t.Length; i += 3)
        {
            var a = RenderMath.ToNdc(Vector3.Transform(v[t[i]], model), vp);
            var b = RenderMath.ToNdc(Vector3.Transform(v[t[i + 1]], model), vp);
            var c = RenderMath.ToNdc(Vector3.Transform(v[t[i + 2]], model), vp);
            // Twice the signed area on screen, with Y pointing up: negative means clockwise. For
            // (0, 0), (0, 1), (1, 0) it is 0 * 0 - 1 * 1 = -1.
            var area = (b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y);
            var worldNormal = Vector3.Cross(Vector3.Transform(v[t[i + 1]], model) - Vector3.Transform(v[t[i]], model),
                Vector3.Transform(v[t[i + 2]], model) - Vector3.Transform(v[t[i]], model));
            // The camera sits at the origin, so the negated vertex position points from the vertex
            // to the camera; any other camera position would make this test wrong.
            var toCamera = -Vector3.Transform(v[t[i]], model);
            if (Vector3.Dot(worldNormal, toCamera) <= 0f) continue; // facing away: culled either way
            if (area < 0f) clockwise++;
            else counter++;
        }
        Assert.Equal(0, counter);
        // Without this minimum, a mesh with no visible triangles would pass, since the
        // counter-clockwise count would be zero as well.
        Assert.True(clockwise >= expectVisible, "visible triangles: " + clockwise);
    }

    [Fact]
    public void Frustum_keeps_what_is_ahead_and_drops_what_is_behind_or_beside()
    {
        var f = Frustum.FromViewProjection(ViewProjection(Vector3.Zero, Vector3.Zero));
        Assert.True(f.Intersects(new Vector3(0, 0, 10), 1f));
        Assert.False(f.Intersects(new Vector3(0, 0, -10), 1f));
        // At depth 10 the view reaches about 10.3 to the side, so a sphere of radius 1 at X = 50
        // is well outside.
        Assert.False(f.Intersects(new Vector3(50, 0, 10), 1f));
        // The centre lies behind the camera, but radius 1 reaches forward to Z = 0.5, past the
        // near plane at 0.3.
        Assert.True(f.Intersects(new Vector3(0, 0, -0.5f), 1f)); // a sphere around the camera
        Assert.False(f.Intersects(new Vector3(0, 0, 150), 1f)); // past the far plane
    }
}
