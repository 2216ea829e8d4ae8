/*
 * Assembles a display figure from primitive meshes. Build picks a palette, makes fresh materials,
 * has Humanoid create the skeleton under a new root, then hangs shapes on its bones in each bone's
 * local space. The rifle is built before the final Pose call because the component that call
 * returns must be given it.
 */
namespace DeadshotOps.Game;

/// <summary>
/// The menu's character on show: a primitive soldier in one of a few outfits (by the chosen character), holding a
/// rifle, idling. No colliders and no brain: it is only looked at.
/// </summary>
internal static class MenuCharacter
{
    // uniform, vest and cap colours of the outfits, by character number
    private static readonly Color[][] Outfits =
    {
        new[] { new Color(0.32f, 0.36f, 0.24f), new Color(0.22f, 0.25f, 0.17f), new Color(0.2f, 0.22f, 0.16f) },
        new[] { new Color(0.66f, 0.57f, 0.42f), new Color(0.5f, 0.42f, 0.3f), new Color(0.58f, 0.5f, 0.36f) },
        new[] { new Color(0.2f, 0.22f, 0.27f), new Color(0.1f, 0.11f, 0.13f), new Color(0.12f, 0.12f, 0.14f) },
        new[] { new Color(0.42f, 0.44f, 0.48f), new Color(0.24f, 0.27f, 0.3f), new Color(0.6f, 0.15f, 0.12f) },
    };

    public static GameObject Build(Vector3 at, int character)
    {
        // The cast turns a negative number into a huge one, so a single comparison guards both
        // ends: -1 and 4 both fall back to outfit 0.
        var palette = Outfits[(uint)character < (uint)Outfits.Length ? character : 0];
        var cloth = new Material("MenuUniform", palette[0]) { pattern = SurfacePattern.Noise, patternScale = 3f, patternColor = palette[1] };
        var vest = new Material("MenuVest", palette[1]);
        var cap = new Material("MenuCap", palette[2]);
        var skin = new Material("MenuSkin", new Color(0.78f, 0.6f, 0.47f));
        var boots = new Material("MenuBoots", new Color(0.12f, 0.1f, 0.09f));
        var metal = new Material("MenuRifle", new Color(0.16f, 0.17f, 0.18f));

        var root = new GameObject("Character");
        root.transform.position = at;
        root.AddComponent<Animator>();
        var rig = Humanoid.Skeleton(root);

        Humanoid.Look(rig.hips, Mesh.Cube, cloth, Vector3.Zero, new Vector3(0.36f, 0.18f, 0.22f));
        var t = rig.torso;
        Humanoid.Look(t, Mesh.Cube, cloth, new Vector3(0f, 0.33f, 0f), new Vector3(0.38f, 0.54f, 0.21f));
        // Wider and deeper than the torso block (0.42 by 0.27 against 0.38 by 0.21), so the vest
        // encloses the cloth instead of sharing its faces.
        Humanoid.Look(t, Mesh.Cube, vest, new Vector3(0f, 0.37f, 0.005f), new Vector3(0.42f, 0.34f, 0.27f));
        Humanoid.Look(t, Mesh.Capsule, skin, new Vector3(0f, 0.61f, 0f), new Vector3(0.1f, 0.05f, 0.1f));
        var h = rig.head;
        Humanoid.Look(h, Mesh.Sphere, skin, new Vector3(0f, 0.16f, 0f), new Vector3(0.21f, 0.25f, 0.23f));
        Humanoid.Look(h, Mesh.Sphere, cap, new Vector3(0f, 0.25f, -0.005f), new Vector3(0.245f, 0.13f, 0.26f));
        // A dark strip across the face, borrowing the boot material; its front at z 0.123 stands
        // just proud of the head's 0.115.
        Humanoid.Look(h, Mesh.Cube, boots, new Vector3(0f, 0.19f, 0.108f), new Vector3(0.16f, 0.04f, 0.03f));
        foreach (var (upper, fore) in new[] { (rig.upperArmL, rig.forearmL), (rig.upperArmR, rig.forearmR) })
        {
            Humanoid.Limb(upper, cloth, 0.03f, 0.33f, 0.115f);
            Humanoid.Limb(fore, cloth, 0.02f, 0.27f, 0.1f);
            Humanoid.Look(fore, Mesh.Cube, skin, new Vector3(0f, -0.3f, 0f), new Vector3(0.08f, 0.09f, 0.09f));
        }
        foreach (var (thigh, shin) in new[] { (rig.thighL, rig.shinL), (rig.thighR, rig.shinR) })
        {
            Humanoid.Limb(thigh, cloth, 0.04f, 0.47f, 0.16f);
            Humanoid.Limb(shin, cloth, 0.02f, 0.38f, 0.13f);
            // Centred 0.045 forward, so the boot reaches 0.175 ahead of the shin but only 0.085
            // behind.
            Humanoid.Look(shin, Mesh.Cube, boots, new Vector3(0f, -0.39f, 0.045f), new Vector3(0.12f, 0.1f, 0.26f));
        }

        // Parented to the torso, not a hand, so the rifle follows the body's movement; the parts
        // below are placed relative to this node.
        var rifle = Humanoid.Node("Rifle", t, new Vector3(0.11f, 0.4f, 0.2f));
        Humanoid.Look(rifle, Mesh.Cube, metal, new Vector3(0f, 0f, 0.1f), new Vector3(0.05f, 0.09f, 0.36f));
        // Turned 90° about X to lay the cylinder's long axis along the rifle.
        Humanoid.Look(rifle, Mesh.Cylinder, metal, new Vector3(0f, 0.015f, 0.44f), new Vector3(0.025f, 0.13f, 0.025f), new Vector3(90f, 0f, 0f));
        Humanoid.Look(rifle, Mesh.Cube, metal, new Vector3(0f, -0.1f, 0.15f), new Vector3(0.04f, 0.16f, 0.07f), new Vector3(15f, 0f, 0f));
        Humanoid.Look(rifle, Mesh.Cube, metal, new Vector3(0f, -0.02f, -0.17f), new Vector3(0.045f, 0.08f, 0.22f));
        Humanoid.Pose(rig, HumanoidStyle.Soldier).rifle = rifle;
        return root;
    }
}
