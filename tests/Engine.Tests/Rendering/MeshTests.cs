/*
 * Checks the built-in shapes, their chains of coarser meshes, the scale maths used to pick a
 * detail level, the lock on shared meshes, and the merging of several meshes into one. Shape turns
 * a test row's name into a mesh, and the tests then examine its vertex, triangle and normal arrays
 * directly. Facing is checked by comparing the normal given by a triangle's winding with a
 * direction known to point outwards. Tests that expect a refused edit also open a TestWorld,
 * through which they read the logged error.
 */
namespace DeadshotOps.Engine.Tests;

public sealed class MeshTests
{
    public static TheoryData<string> Shapes => new() { "Cube", "Sphere", "Cylinder", "Capsule", "Plane", "Quad" };

    /// <summary>
    /// An unknown name falls through to the quad, so a misspelled row would test the quad without
    /// failing here.
    /// </summary>
    private static Mesh Shape(string name) => name switch
    {
        "Cube" => Mesh.Cube,
        "Sphere" => Mesh.Sphere,
        "Cylinder" => Mesh.Cylinder,
        "Capsule" => Mesh.Capsule,
        "Plane" => Mesh.Plane,
        _ => Mesh.Quad,
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Built_in_shapes_are_valid_cached_and_face_outwards(string name)
    {
        var m = Shape(name);
        Assert.Same(m, Shape(name));
        Assert.True(m.IsValid(out var problem), problem);
        Assert.True(m.triangleCount > 0);
        Assert.Equal(m.vertexCount, m.normals.Length);
        Assert.Equal(m.vertexCount, m.uv.Length);
        var v = m.vertices;
        var t = m.triangles;
        for (var i = 0; i < t.Length; i += 3)
        {
            // The cross product of two edges gives the side the winding faces. A positive dot
            // product with the summed corner normals means that winding and normals agree.
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            var n = m.normals[t[i]] + m.normals[t[i + 1]] + m.normals[t[i + 2]];
            Assert.True(Vector3.Dot(face, n) > 0f, name + " triangle " + i / 3 + " faces inwards");
        }
    }

    [Theory]
    [InlineData("Cube", 1f, 1f, 1f)]
    [InlineData("Sphere", 1f, 1f, 1f)]
    [InlineData("Cylinder", 1f, 2f, 1f)]
    [InlineData("Capsule", 1f, 2f, 1f)]
    [InlineData("Plane", 10f, 0f, 10f)]
    public void Built_in_shapes_have_their_documented_size(string name, float x, float y, float z)
    {
        var size = Shape(name).bounds.size;
        Assert.Equal(x, size.X, 2);
        Assert.Equal(y, size.Y, 2);
        Assert.Equal(z, size.Z, 2);
    }

    [Theory]
    // a limb: a capsule 0.16 thick and 0.47 long picks its detail by its thickness, however it is turned
    [InlineData("Capsule", 0.16f, 0.235f, 0.16f, 0f, 0.08f)]
    [InlineData("Capsule", 0.16f, 0.235f, 0.16f, 70f, 0.08f)]
    [InlineData("Capsule", 0.1f, 0.05f, 0.12f, 0f, 0.06f)]      // an oval neck: its wider side
    [InlineData("Cylinder", 0.025f, 0.13f, 0.025f, 90f, 0.0125f)] // a rifle barrel lying along the gun
    [InlineData("Sphere", 0.22f, 0.26f, 0.24f, 30f, 0.13f)]      // a head: its largest radius
    [InlineData("Cube", 1f, 2f, 1f, 0f, 1.7321f)]                // no round outline: its bounding radius at its largest scale
    public void A_shape_picks_its_detail_by_the_radius_of_its_round_outline(string name, float sx, float sy, float sz, float turn, float radius)
    {
        // Matrices apply left to right: scale, then turn, then move. A round shape has radius 0.5
        // at scale 1, so a capsule scaled 0.16 across gives 0.08, and the 0.1 by 0.12 oval gives
        // 0.06. The cube's bounding radius 0.866 times its largest scale 2 gives 1.7321.
        var placement = Matrix4x4.CreateScale(sx, sy, sz) * Matrix4x4.CreateRotationX(turn * MathF.PI / 180f) * Matrix4x4.CreateTranslation(3f, 1f, -2f);
        var m = Shape(name);
        Assert.Equal(radius, m.DetailRadiusIn(placement), 3);
        // its stand-ins measure the same, so a shape never flips between levels by its own stand-in's size
        for (var c = m.lowDetail; c != null; c = c.lowDetail) Assert.Equal(radius, c.DetailRadiusIn(placement), 3);
    }

    [Theory]
    [InlineData(1f, 1f, 1f, 3f)]
    [InlineData(1f, 0f, 1f, 2f)]
    [InlineData(0f, 1f, 0f, 3f)]
    [InlineData(0f, 0f, 0f, 0f)]
    public void The_scale_along_picked_axes_is_the_largest_of_those_axes_scales(float x, float y, float z, float expected)
    {
        // The axis scales are 2, 3 and 0.5, and a zero component leaves its axis out: (1, 0, 1)
        // picks the larger of 2 and 0.5, and all zeros give 0. The rotation and translation
        // applied afterwards must not affect the result.
        var m = Matrix4x4.CreateScale(2f, 3f, 0.5f) * Matrix4x4.CreateFromYawPitchRoll(0.4f, -1.1f, 0.3f) * Matrix4x4.CreateTranslation(9f, 9f, 9f);
        Assert.Equal(expected, RenderMath.MaxScaleAlong(m, new Vector3(x, y, z)), 4);
        Assert.Equal(RenderMath.MaxScale(m), RenderMath.MaxScaleAlong(m, Vector3.One), 5);
    }

    [Theory]
    [InlineData("Sphere", 2)]
    [InlineData("Cylinder", 2)]
    [InlineData("Capsule", 2)]
    [InlineData("Cube", 0)]
    [InlineData("Plane", 0)]
    [InlineData("Quad", 0)]
    public void Round_shapes_carry_ever_coarser_stand_ins_of_their_size_and_flat_ones_none(string name, int standIns)
    {
        var m = Shape(name);
        var chain = new List<Mesh>();
        // Follows lowDetail until it is null; flat shapes have none, so their chain is empty.
        for (var c = m.lowDetail; c != null; c = c.lowDetail) chain.Add(c);
        Assert.Equal(standIns, chain.Count);
        var finer = m;
        foreach (var coarse in chain)
        {
            Assert.True(coarse.IsValid(out var problem), problem);
            // Each level may have at most three quarters of the triangles of the level before it,
            // rounded down: after 100 triangles, 75 pass and 76 fail.
            Assert.InRange(coarse.triangleCount, 1, finer.triangleCount * 3 / 4);
            Assert.Equal(m.bounds.size.X, coarse.bounds.size.X, 2);
            Assert.Equal(m.bounds.size.Y, coarse.bounds.size.Y, 2);
            Assert.True(coarse.isReadOnly, "shared like the shape itself");
            var v = coarse.vertices;
            var t = coarse.triangles;
            for (var i = 0; i < t.Length; i += 3)
            {
                // The sum of the corner positions serves as the outward direction, which holds for
                // convex shapes centred on the origin and does not depend on the stored normals.
                var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
                Assert.True(Vector3.Dot(face, v[t[i]] + v[t[i + 1]] + v[t[i + 2]]) > 0f, coarse.name + " triangle " + i / 3 + " faces inwards");
            }
            finer = coarse;
        }
    }

    [Fact]
    public void A_mesh_marked_read_only_refuses_edits_like_a_built_in_one()
    {
        using var tw = new Testing.TestWorld();
        var m = MeshBuilder.Box("Shared box", Vector3.One);
        m.MarkReadOnly();
        // The assignment is ignored and logged, so the box keeps its 12 triangles, two for each of
        // six sides.
        m.triangles = new[] { 0, 1, 2 };
        Assert.Equal(12, m.triangleCount);
        Assert.True(tw.Logged("cannot be edited", LogLevel.Error));
    }

    [Fact]
    public void Built_in_shapes_refuse_edits_with_an_error()
    {
        using var tw = new Testing.TestWorld();
        // Built-in meshes are shared instances, so an edit that got through would affect every
        // other user of the cube.
        var before = Mesh.Cube.vertexCount;
        Mesh.Cube.vertices = new Vector3[3];
        Assert.Equal(before, Mesh.Cube.vertexCount);
        Assert.True(tw.Logged("cannot be edited", LogLevel.Error));
    }

    [Fact]
    public void Combine_appends_vertices_offsets_indices_and_bakes_placement_and_colour()
    {
        var parts = new[]
        {
            new CombineInstance(Mesh.Cube, Matrix4x4.CreateTranslation(10, 0, 0), Color.red),
            new CombineInstance(Mesh.Quad, Matrix4x4.CreateScale(2f) * Matrix4x4.CreateTranslation(0, 5, 0), Color.blue),
            new CombineInstance(Mesh.Cube, Matrix4x4.Identity, Color.white),
        };
        var m = Mesh.Combine(parts);
        // A cube has 24 vertices, four per side, and a quad has 4.
        Assert.Equal(24 + 4 + 24, m.vertexCount);
        Assert.Equal((12 + 2 + 12) * 3, m.triangles.Length);
        Assert.True(m.IsValid(out _));
        // The first cube reaches 0.5 past its centre at X = 10. The quad's half height 0.5 is
        // doubled and then raised by 5, giving 6.
        Assert.Equal(10.5f, m.bounds.max.X, 4);
        Assert.Equal(6f, m.bounds.max.Y, 4);
        Assert.Equal(Color.red, m.colors[0]);
        // Colours are stored per vertex: the first cube fills 0 to 23, so 24 is the quad's first.
        // Likewise its 12 triangles use indices 0 to 35, and the quad's six start at 36.
        Assert.Equal(Color.blue, m.colors[24]);
        // the quad's indices point at its own vertices, past the first cube's
        for (var i = 36; i < 42; i++) Assert.InRange(m.triangles[i], 24, 27);
    }

    [Fact]
    public void Combine_keeps_faces_outward_under_a_mirroring_scale()
    {
        // A negative scale on one axis mirrors the shape, which turns every triangle's winding
        // inside out unless Combine reverses it.
        var m = Mesh.Combine(new[] { new CombineInstance(Mesh.Cube, Matrix4x4.CreateScale(-1f, 1f, 1f), Color.white) });
        var v = m.vertices;
        var t = m.triangles;
        for (var i = 0; i < t.Length; i += 3)
        {
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            // For a cube centred on the origin, a triangle's centroid points outwards, so it can
            // judge both winding and normals.
            var centroid = (v[t[i]] + v[t[i + 1]] + v[t[i + 2]]) / 3f;
            Assert.True(Vector3.Dot(face, centroid) > 0f);
            Assert.True(Vector3.Dot(m.normals[t[i]], centroid) > 0f);
        }
    }

    [Fact]
    public void Invalid_indices_are_reported_not_thrown()
    {
        // Three vertices allow indices 0 to 2, so 5 is out of range. The second case has two
        // indices, which do not make a whole triangle.
        var m = new Mesh("broken") { vertices = new Vector3[3], triangles = new[] { 0, 1, 5 } };
        Assert.False(m.IsValid(out var problem));
        Assert.Contains("index 5", problem);
        m.triangles = new[] { 0, 1 };
        Assert.False(m.IsValid(out problem));
        m.RecalculateNormals(); // skips what it cannot use
        // The normals array still gets one entry per vertex, even though no triangle was usable.
        Assert.Equal(3, m.normals.Length);
    }
}
