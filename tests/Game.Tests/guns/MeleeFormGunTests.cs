/*
 * Swings weapons derived from MeleeFormGun at a target 1.5 units ahead that records the damage it
 * receives. Each wait is the gun's own strikeDelay plus 0.05 s, so the tests follow a change of
 * that delay. One test goes through the fire button for each listed type, the other through the
 * melee button.
 */
using DeadshotOps.Engine;
using DeadshotOps.Engine.Testing;

namespace DeadshotOps.Game.Tests;

// What the melee weapons share: blows after their delay, nothing spent, the melee button.
public sealed class MeleeFormGunTests
{
    /// <summary>
    /// The number is how many blows one swing lands; the bat's 2 covers a swing that hits more than
    /// once.
    /// </summary>
    public static TheoryData<Type, int> Strikes() => new()
    {
        { typeof(knife), 1 },
        { typeof(baseballbat), 2 },
        { typeof(flashlight), 1 },
        { typeof(shield), 1 },
    };

    [Theory]
    [MemberData(nameof(Strikes))]
    public void A_melee_weapon_lands_its_blows_after_its_delay_and_spends_nothing(Type member, int blows)
    {
        using var tw = new TestWorld();
        var index = GunFixtures.IndexOf(member);
        var armed = GunFixtures.Ready(tw, index);
        var gun = (MeleeFormGun)armed.guns[index];
        var wall = tw.Build(() => GunScene.Target(1.5f));
        GunFixtures.Press(tw, "Fire1");
        // The press has already been processed, so an empty list shows the blow waits for its
        // delay.
        Assert.Empty(wall.received);
        tw.StepSeconds(gun.strikeDelay + 0.05f);
        // each blow is a strike of shot resolution: "Damage" 50 upwards
        Assert.Equal(blows, wall.Count(50f));
        Assert.Equal(1, gun.currentammo);
        Assert.Equal(-1, armed.kit.weapons.WeaponsAmmo[index]);
    }

    [Fact]
    public void The_melee_button_swings_the_weapon_in_hand_instead_of_the_knife()
    {
        using var tw = new TestWorld();
        var (armed, gun) = GunFixtures.Holding<baseballbat>(tw);
        var wall = tw.Build(() => GunScene.Target(1.5f));
        GunFixtures.Press(tw, "Melee");
        tw.StepSeconds(gun.strikeDelay + 0.05f);
        Assert.False(armed.kit.meleeArm.activeSelf);
        Assert.Equal(gun.blows, wall.Count(50f));
    }
}
