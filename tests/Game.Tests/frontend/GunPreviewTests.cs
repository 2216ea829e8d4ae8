using DeadshotOps.Engine;
using DeadshotOps.Engine.Testing;

namespace DeadshotOps.Game.Tests;

public sealed class GunPreviewTests
{
    // The gun on the stand is built when first shown, without hands or the parts parked out of the first-person
    // view (a sniper's stripper clip), with its gun switched off, centred on the stand and as big as the stand
    // allows, whatever size its view model has.
    [Theory]
    [MemberData(nameof(GunCases.EveryGun), MemberType = typeof(GunCases))]
    public void Every_gun_stands_centred_at_a_common_size_without_hands(int index)
    {
        using var tw = new TestWorld();
        var place = tw.Build(() =>
        {
            var go = new GameObject("Place");
            go.transform.position = new Vector3(0f, 50f, 0f);
            go.AddComponent<GunPreviewModel>().gunIndex = index;
            return go.GetComponent<GunPreviewModel>()!;
        });
        tw.Step(3);
        var model = place.Model!;
        Assert.NotNull(model);
        Assert.All(model.GetComponentsInChildren<genericShooter>(true), s => Assert.False(s.enabled));
        var box = default(Bounds);
        var any = false;
        foreach (var r in model.GetComponentsInChildren<MeshRenderer>())
        {
            if (!r.enabled || !r.gameObject.activeInHierarchy) continue;
            Assert.DoesNotContain("Shop", r.sharedMaterial!.name);
            if (!any) box = r.bounds;
            else box.Encapsulate(r.bounds);
            any = true;
        }
        Assert.True(any);
        var diagonal = box.size.Length();
        // as big as the stand allows: the common diagonal, unless the gun would be too tall for it
        Assert.True(diagonal <= place.displaySize * 1.02f && box.size.Y <= place.displayHeight * 1.02f);
        Assert.True(diagonal >= place.displaySize * 0.98f || box.size.Y >= place.displayHeight * 0.98f);
        Assert.InRange(Vector3.Distance(box.center, place.transform.position), 0f, 0.02f);
        Assert.DoesNotContain(tw.Log, l => l.Level >= LogLevel.Warning);
        if (GunLineup.Get(index).name == "Sniper Rifle") Assert.False(model.transform.Find("model")!.Find("stripperClip")!.GetComponent<MeshRenderer>()!.enabled);
    }
}
