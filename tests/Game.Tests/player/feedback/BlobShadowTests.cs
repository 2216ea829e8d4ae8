/*
 * Checks the blob shadow under an object: it stays on the floor, shrinks and fades as its owner
 * rises, and is not drawn over empty space or when the setting is off. Each test attaches a
 * shadow, changes the owner or the setting, and steps the world so the shadow can follow.
 */
using DeadshotOps.Engine;
using DeadshotOps.Engine.Testing;

namespace DeadshotOps.Game.Tests;

public sealed class BlobShadowTests
{
    [Fact]
    public void The_shadow_lies_on_the_ground_under_its_owner_and_shrinks_as_it_rises()
    {
        using var tw = new TestWorld();
        var (owner, shadow) = tw.Build(() =>
        {
            PlayerFixtures.Floor();
            var o = new GameObject("Thing");
            o.transform.position = new Vector3(2f, 0f, 3f);
            return (o, BlobShadow.Attach(o, 0.4f));
        });
        tw.Step(2);
        var look = shadow.GetComponent<MeshRenderer>()!;
        Assert.True(look.enabled);
        Assert.InRange(shadow.transform.position.Y, 0f, 0.1f);
        Assert.Equal(2f, shadow.transform.position.X, 3);
        // The size at ground level, kept as the measure for the raised owner below.
        var onGround = shadow.transform.localScale.X;

        owner.transform.position = new Vector3(2f, 3f, 3f);
        tw.Step(2);
        Assert.InRange(shadow.transform.position.Y, 0f, 0.1f);
        Assert.True(shadow.transform.localScale.X < onGround);
        Assert.True(look.color.a < 1f);

        // over nothing (off the floor's edge, far below) it goes
        owner.transform.position = new Vector3(500f, 0f, 0f);
        tw.Step(2);
        Assert.False(look.enabled);
    }

    [Fact]
    public void Switched_off_in_the_settings_no_shadow_is_drawn()
    {
        using var tw = new TestWorld();
        var shadow = tw.Build(() =>
        {
            PlayerFixtures.Floor();
            return BlobShadow.Attach(new GameObject("Thing"), 0.4f);
        });
        // Switched off after the shadow was attached, so the setting must be obeyed by a shadow
        // that already exists.
        Prefs.SetInt(FeedbackOptions.ShadowsKey, 0);
        tw.Step(2);
        Assert.False(shadow.GetComponent<MeshRenderer>()!.enabled);
    }
}
