using DeadshotOps.Engine;
using DeadshotOps.Engine.Testing;

namespace DeadshotOps.Game.Tests;

public sealed class EnemyLookTests
{
    public static TheoryData<string> Kinds() => new() { "Terrorist", "Zombie" };

    private static Prefab Template(string kind) => kind == "Terrorist" ? EnemyTemplates.Terrorist : EnemyTemplates.Zombie;

    private static Prefab Ragdoll(string kind) => kind == "Terrorist" ? EnemyTemplates.TerroristRagdoll : EnemyTemplates.ZombieRagdoll;

    // the body's own look: not the ground shadow, with the switched-off muzzle flash
    private static List<MeshRenderer> Looks(GameObject go) =>
        go.GetComponentsInChildren<MeshRenderer>(true).Where(r => r.GetComponent<BlobShadow>() == null).ToList();

    /// <summary>A two-bone fixture: an arm turned and moved off the root, a leg beside it.</summary>
    private sealed record Fixture(Transform arm, Transform leg, Material cloth, Material skin);

    private static Fixture Bones()
    {
        var root = new GameObject("Root");
        root.transform.position = new Vector3(4f, 0f, -2f);
        var arm = Humanoid.Node("UpperArmL", root.transform, new Vector3(-0.25f, 1.44f, 0f));
        arm.localRotation = Mathf.Euler(-30f, 15f, 10f);
        var leg = Humanoid.Node("ThighL", root.transform, new Vector3(-0.1f, 0.9f, 0f));
        return new Fixture(arm, leg, new Material("Cloth", Color.gray), new Material("Skin", Color.white));
    }

    // the parts of the fixture's look, in the order they are added
    private static readonly (string joint, string material, Mesh mesh, Vector3 position, Vector3 size, Vector3? euler)[] FixtureParts =
    {
        ("arm", "cloth", Mesh.Capsule, new Vector3(0f, -0.135f, 0f), new Vector3(0.115f, 0.165f, 0.115f), null),
        ("arm", "skin", Mesh.Cube, new Vector3(0f, -0.3f, 0f), new Vector3(0.08f, 0.09f, 0.09f), null),
        ("arm", "cloth", Mesh.Sphere, new Vector3(0f, 0.01f, 0f), new Vector3(0.17f, 0.12f, 0.17f), new Vector3(0f, 0f, 38f)),
        ("arm", "cloth", Mesh.Cube, new Vector3(0.02f, -0.2f, 0.06f), new Vector3(0.11f, 0.1f, 0.04f), new Vector3(15f, 0f, 0f)),
        ("leg", "cloth", Mesh.Capsule, new Vector3(0f, -0.195f, 0f), new Vector3(0.16f, 0.235f, 0.16f), null),
    };

    private static void Dress(Fixture f)
    {
        var looks = new LookSet();
        foreach (var p in FixtureParts)
        {
            looks.Add(p.joint == "arm" ? f.arm : f.leg, p.mesh, p.material == "cloth" ? f.cloth : f.skin, p.position, p.size, p.euler);
        }
        looks.Build();
    }

    /// <summary>Where a part's vertices stand in the world when it hangs under its joint as a primitive of its own.</summary>
    private static IEnumerable<Vector3> OwnPlace(Transform joint, Mesh mesh, Vector3 position, Vector3 size, Vector3? euler)
    {
        var local = Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromQuaternion(euler is { } e ? Mathf.FromEuler(e) : Quaternion.Identity)
            * Matrix4x4.CreateTranslation(position);
        var world = local * joint.localToWorldMatrix;
        return mesh.vertices.Select(v => Vector3.Transform(v, world));
    }

    private static void AssertSamePlaces(IEnumerable<Vector3> expected, IEnumerable<Vector3> actual)
    {
        var e = expected.ToList();
        var a = actual.ToList();
        Assert.Equal(e.Count, a.Count);
        for (var i = 0; i < e.Count; i++) Assert.True(Vector3.Distance(e[i], a[i]) < 1e-5f, "vertex " + i + " is at " + a[i] + ", not " + e[i]);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_merged_look_keeps_every_parts_place_and_material_and_follows_its_bone(bool boneMovedAfter)
    {
        using var tw = new TestWorld();
        var f = tw.Build(() =>
        {
            var f = Bones();
            Dress(f);
            return f;
        });
        if (boneMovedAfter)
        {
            // the pose driver turns the joint: the merged piece goes with it, as each part did
            f.arm.localRotation = Mathf.Euler(70f, -20f, 5f);
            f.arm.parent!.position += new Vector3(1f, 0f, 3f);
        }

        var onArm = f.arm.GetComponentsInChildren<MeshRenderer>();
        Assert.Equal(2, onArm.Length);
        var cloth = Assert.Single(onArm, r => r.material == f.cloth);
        var clothParts = FixtureParts.Where(p => p.joint == "arm" && p.material == "cloth").ToList();
        var expected = clothParts.SelectMany(p => OwnPlace(f.arm, p.mesh, p.position, p.size, p.euler));
        AssertSamePlaces(expected, cloth.mesh!.vertices.Select(v => Vector3.Transform(v, cloth.transform.localToWorldMatrix)));
        Assert.Equal(clothParts.Sum(p => p.mesh.triangleCount), cloth.mesh.triangleCount);

        // normals in the joint's space, unit length, as each part's shape gave them
        var sphere = clothParts.FindIndex(p => p.mesh == Mesh.Sphere);
        var offset = clothParts.Take(sphere).Sum(p => p.mesh.vertexCount);
        var p0 = clothParts[sphere];
        var toJoint = Matrix4x4.CreateScale(p0.size) * Matrix4x4.CreateFromQuaternion(Mathf.FromEuler(p0.euler!.Value));
        Matrix4x4.Invert(toJoint, out var inv);
        for (var i = 0; i < Mesh.Sphere.vertexCount; i += 17)
        {
            var want = Vector3.Normalize(Vector3.TransformNormal(Mesh.Sphere.normals[i], Matrix4x4.Transpose(inv)));
            Assert.True(Vector3.Distance(want, cloth.mesh.normals[offset + i]) < 1e-4f, "normal " + i);
        }
    }

    [Fact]
    public void Parts_on_different_bones_or_in_different_materials_stay_apart_and_a_lone_part_keeps_its_primitive()
    {
        using var tw = new TestWorld();
        var f = tw.Build(() =>
        {
            var f = Bones();
            Dress(f);
            return f;
        });

        // the leg's capsule shares the cloth but not the bone: a renderer of its own, under the leg
        var leg = Assert.Single(f.leg.GetComponentsInChildren<MeshRenderer>());
        Assert.Same(Mesh.Capsule, leg.mesh);
        Assert.Same(f.cloth, leg.material);
        Assert.Same(f.leg, leg.transform.parent);
        var part = FixtureParts[4];
        Assert.Equal(part.position, leg.transform.localPosition);
        Assert.Equal(part.size, leg.transform.localScale);
        AssertSamePlaces(OwnPlace(f.leg, part.mesh, part.position, part.size, part.euler),
            leg.mesh!.vertices.Select(v => Vector3.Transform(v, leg.transform.localToWorldMatrix)));

        // the hand's skin shares the bone but not the material: still the shared cube, in the batch of every cube
        var hand = Assert.Single(f.arm.GetComponentsInChildren<MeshRenderer>(), r => r.material == f.skin);
        Assert.Same(Mesh.Cube, hand.mesh);
        Assert.Same(f.arm, hand.transform.parent);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_copy_of_an_enemy_draws_the_same_merged_pieces_one_per_joint_and_material(string kind)
    {
        using var tw = new TestWorld();
        var (a, b) = tw.Build(() => (
            Component.Instantiate(Template(kind), Vector3.Zero, Quaternion.Identity),
            Component.Instantiate(Template(kind), new Vector3(5f, 0f, 2f), Quaternion.Identity)));

        var looksA = Looks(a);
        var looksB = Looks(b);
        Assert.Equal(looksA.Select(r => (r.mesh, r.material)), looksB.Select(r => (r.mesh, r.material)));
        // one renderer per joint and material: nothing left to merge
        Assert.Equal(looksA.Count, looksA.Select(r => (r.transform.parent, r.material)).Distinct().Count());
        var merged = looksA.Where(r => r.mesh != Mesh.Cube && r.mesh != Mesh.Sphere && r.mesh != Mesh.Capsule && r.mesh != LookSet.LimbCapsule && r.mesh != Mesh.Cylinder).ToList();
        Assert.NotEmpty(merged);
        Assert.All(merged, r =>
        {
            // the merged piece sits on its joint itself, and far away it draws a coarse stand-in of itself
            Assert.Equal(Matrix4x4.Identity, Matrix4x4.CreateScale(r.transform.localScale) * Matrix4x4.CreateFromQuaternion(r.transform.localRotation)
                * Matrix4x4.CreateTranslation(r.transform.localPosition));
            Assert.True(r.mesh!.isReadOnly, r.mesh.name + " is shared by every copy");
            for (var (finer, coarse) = (r.mesh, r.mesh.lowDetail); coarse != null; (finer, coarse) = (coarse, coarse.lowDetail))
            {
                Assert.True(coarse.triangleCount < finer.triangleCount, coarse.name + " has fewer triangles than " + finer.name);
                Assert.True(coarse.isReadOnly, coarse.name);
            }
            // it goes coarse where its largest part alone would have, not by the size of the whole piece
            Assert.InRange(r.mesh.detailRadius, 0.01f, r.mesh.bounds.extents.Length() * 1.8f);
        });
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_piece_an_enemy_wears_is_fogged_per_vertex_being_small(string kind)
    {
        using var tw = new TestWorld();
        var enemy = tw.Build(() => Component.Instantiate(Template(kind), Vector3.Zero, Quaternion.Identity));
        // fog worked out at the corners is right only across small pieces: nothing an enemy wears is a metre across
        Assert.All(Looks(enemy).Where(r => r.gameObject.name != "MuzzleFlash"), r =>
        {
            Assert.True(r.material!.fogPerVertex, r.material.name);
            Assert.InRange(r.mesh!.bounds.extents.Length() * RenderMath.MaxScale(r.transform.localToWorldMatrix), 0f, 1f);
        });
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void The_ragdoll_wears_the_very_pieces_of_the_live_enemy(string kind)
    {
        using var tw = new TestWorld();
        var (live, ragdoll) = tw.Build(() => (
            Component.Instantiate(Template(kind), Vector3.Zero, Quaternion.Identity),
            Component.Instantiate(Ragdoll(kind), new Vector3(5f, 0f, 0f), Quaternion.Identity)));

        static List<(Mesh?, Material?)> Pieces(GameObject go) => Looks(go).Select(r => (r.mesh, r.material))
            .OrderBy(p => p.mesh!.name).ThenBy(p => p.material!.name).ToList();
        Assert.Equal(Pieces(live), Pieces(ragdoll));
        // every piece went to a loose body; none stays on the switched-off skeleton
        Assert.All(Looks(ragdoll).Where(r => r.gameObject.name != "MuzzleFlash"), r => Assert.True(r.gameObject.activeInHierarchy, r.mesh!.name));
    }

    [Fact]
    public void Ground_shadows_blend_in_any_order_one_colour_whose_strength_alone_varies()
    {
        using var tw = new TestWorld();
        var shadows = tw.Build(() =>
        {
            PlayerFixtures.Floor();
            return new[] { 0f, 3f }.Select(height =>
            {
                var o = new GameObject("Thing");
                o.transform.position = new Vector3(height, height, 0f);
                return BlobShadow.Attach(o, 0.5f).GetComponent<MeshRenderer>()!;
            }).ToList();
        });
        tw.Step(2);

        // the renderer draws every shadow in view in one call, in no particular order: that holds only while the
        // shadows are one colour and differ in strength alone
        Assert.All(shadows, r => Assert.True(r.enabled, "over the ground"));
        Assert.All(shadows, r => Assert.Same(FeedbackArt.ShadowMaterial, r.material));
        Assert.True(FeedbackArt.ShadowMaterial.blendsInAnyOrder);
        Assert.All(shadows, r => Assert.Equal((1f, 1f, 1f), (r.color.r, r.color.g, r.color.b)));
        Assert.True(shadows[1].color.a < shadows[0].color.a, "the higher thing's shadow is paler");
    }

    [Fact]
    public void A_limb_keeps_the_capsules_outline_and_stand_ins_with_half_its_triangles()
    {
        var limb = LookSet.LimbCapsule;
        var capsule = Mesh.Capsule;
        Assert.True(limb.IsValid(out var problem), problem);
        Assert.Equal(capsule.bounds.size.X, limb.bounds.size.X, 4);
        Assert.Equal(capsule.bounds.size.Y, limb.bounds.size.Y, 4);
        Assert.InRange(limb.triangleCount, 1, capsule.triangleCount / 2);
        // the side seen from anywhere: every vertex of the capsule's straight part is one of the limb's
        var side = capsule.vertices.Where(v => MathF.Abs(MathF.Abs(v.Y) - 0.5f) < 1e-4f).ToList();
        Assert.NotEmpty(side);
        Assert.All(side, v => Assert.Contains(limb.vertices, w => Vector3.Distance(v, w) < 1e-5f));
        Assert.Same(capsule.lowDetail, limb.lowDetail);
        Assert.True(limb.isReadOnly);
    }

    public static TheoryData<string, float> MergedPieces() => new()
    {
        // a box that looks the same at every level does not hold the piece at full detail; the sphere does, by its radius
        { "big box + small sphere", 0.05f },
        // a limb by its thickness, however it is turned
        { "turned limb + box", 0.08f },
        { "sphere + thick capsule", 0.15f },
        { "two boxes", 0f },
    };

    [Theory]
    [MemberData(nameof(MergedPieces))]
    public void A_merged_piece_picks_its_detail_by_its_largest_round_part(string parts, float radius)
    {
        // sizes of this test's own, so the pieces are not ones a real look made first
        var list = parts switch
        {
            "big box + small sphere" => new List<LookPart> { new(Mesh.Cube, Vector3.Zero, Quaternion.Identity, new Vector3(1.01f)), new(Mesh.Sphere, Vector3.UnitY, Quaternion.Identity, new Vector3(0.1f)) },
            "turned limb + box" => new List<LookPart> { new(LookSet.LimbCapsule, Vector3.Zero, Mathf.Euler(0f, 0f, 50f), new Vector3(0.16f, 0.2351f, 0.16f)), new(Mesh.Cube, Vector3.UnitX, Quaternion.Identity, new Vector3(0.5f)) },
            "sphere + thick capsule" => new List<LookPart> { new(Mesh.Sphere, Vector3.Zero, Quaternion.Identity, new Vector3(0.2f)), new(Mesh.Capsule, Vector3.UnitZ, Quaternion.Identity, new Vector3(0.3f, 0.1f, 0.2f)) },
            _ => new List<LookPart> { new(Mesh.Cube, Vector3.Zero, Quaternion.Identity, new Vector3(0.71f)), new(Mesh.Cube, Vector3.UnitY, Quaternion.Identity, new Vector3(0.33f)) },
        };
        var mesh = LookSet.Merged(list, "Test " + parts);
        if (radius == 0f)
        {
            Assert.Null(mesh.lowDetail);
            return;
        }
        Assert.NotNull(mesh.lowDetail);
        for (var m = mesh; m != null; m = m.lowDetail) Assert.Equal(radius, m.DetailRadiusIn(Matrix4x4.Identity), 3);
    }
}
