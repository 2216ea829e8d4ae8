using DeadshotOps.Engine;
using DeadshotOps.Engine.Testing;

namespace DeadshotOps.Game.Tests;

/// <summary>The player's rig carrying the whole line-up, on a floor, in a level whose controller never runs.</summary>
internal static class GunFixtures
{
    public sealed class Armed
    {
        public required PlayerKit kit;
        public required List<genericShooter> guns;
        public required GameManager level;

        public genericShooter this[int index] => guns[index];

        public T Gun<T>() where T : genericShooter
        {
            foreach (var g in guns)
            {
                if (g.GetType() == typeof(T)) return (T)g;
            }
            throw new InvalidOperationException("No " + typeof(T).Name + " in the line-up.");
        }
    }

    /// <summary>Index of the first gun of the line-up carrying a component of type <paramref name="member"/>.</summary>
    public static int IndexOf(Type member)
    {
        for (var i = 0; i < GunLineup.Count; i++)
        {
            if (GunLineup.Guns[i].member == member) return i;
        }
        throw new InvalidOperationException("No " + member.Name + " in the line-up.");
    }

    /// <summary>The rig with the first gun carrying <typeparamref name="T"/> brought out and ready, and that gun.</summary>
    public static (Armed armed, T gun) Holding<T>(TestWorld tw) where T : genericShooter
    {
        var armed = Ready(tw, IndexOf(typeof(T)));
        var gun = armed.Gun<T>();
        Assert.True(gun.gameObject.activeInHierarchy);
        return (armed, gun);
    }

    /// <summary>Holds a button for <paramref name="frames"/> frames, lets it go and steps once more.</summary>
    public static void Press(TestWorld tw, string button, int frames = 1)
    {
        tw.Input.InjectButton(button, true);
        tw.Step(frames);
        tw.Input.InjectButton(button, false);
        tw.Step();
    }

    /// <summary>
    /// The rig with every gun of the line-up, gun <paramref name="selected"/> brought out and ready (its selection
    /// and ready clip over).
    /// </summary>
    public static Armed Ready(TestWorld tw, int selected)
    {
        Prefs.SetInt(PrefKeys.SelectedGun, selected);
        var armed = tw.Build(() =>
        {
            var levelGo = new GameObject("GameManager");
            levelGo.SetActive(false);
            var gm = levelGo.AddComponent<GameManager>();
            GameManager.instance = gm;
            var floor = new GameObject("Floor");
            floor.transform.position = new Vector3(0f, -0.5f, 0f);
            floor.AddComponent<BoxCollider>().size = new Vector3(200f, 1f, 200f);

            var kit = PlayerRig.Build(Vector3.Zero, Quaternion.Identity);
            // the crosshair the guns show and hide
            kit.weapons.AIM = new GameObject("AIM");
            // the rig's own two guns step aside for the line-up
            kit.rifle.gameObject.SetActive(false);
            kit.pistol.gameObject.SetActive(false);
            var guns = GunLineup.BuildAll(kit.weaponroot, RigOf(kit));
            kit.weapons.GamePlayGuns = guns.ConvertAll(g => g.transform);
            return new Armed { kit = kit, guns = guns, level = gm };
        });
        tw.StepSeconds(1.6f);
        return armed;
    }

    public static GunRig RigOf(PlayerKit kit) => new()
    {
        arms = kit.armMaterial,
        sleeves = PlayerMaterials.NewSleeves(),
        weaponCamera = kit.weaponCamera,
        recoilCamera = kit.mainCamera.transform,
        grenadeThrower = kit.grenadeThrower,
        meleeArm = kit.meleeArm,
        rayfirer = kit.mainCamera.gameObject,
        player = kit.player,
        shell = EffectsPrefabs.Shell,
        mainBulletPos = kit.shots.BulletPosition,
    };

    /// <summary>A static box whose near face is <paramref name="distance"/> ahead of the player's eye.</summary>
    public static GameObject Wall(float distance, string tag = "Untagged")
    {
        var go = new GameObject("Wall") { tag = tag };
        go.transform.position = new Vector3(0f, 1.75f, distance + 0.5f);
        go.AddComponent<BoxCollider>().size = new Vector3(20f, 20f, 1f);
        return go;
    }

    public static void Hold(TestWorld tw, string button, float seconds)
    {
        tw.Input.InjectButton(button, true);
        tw.StepSeconds(seconds);
        tw.Input.InjectButton(button, false);
        tw.Step();
    }

    /// <summary>A press of one frame.</summary>
    public static void Tap(TestWorld tw, string button)
    {
        tw.Input.InjectButton(button, true);
        tw.Step();
        tw.Input.InjectButton(button, false);
        tw.Step();
    }
}
