using DeadshotOps.Engine;
using DeadshotOps.Engine.Testing;

namespace DeadshotOps.Game.Tests;

public sealed class ShopMenuTests
{
    private static float Diagonal(GameObject model)
    {
        var box = default(Bounds);
        var any = false;
        foreach (var r in model.GetComponentsInChildren<MeshRenderer>())
        {
            if (!r.enabled || !r.gameObject.activeInHierarchy) continue;
            if (!any) box = r.bounds;
            else box.Encapsulate(r.bounds);
            any = true;
        }
        return box.size.Length();
    }

    [Fact]
    public void TheGunShopInTheMenuShowsTheGunsAtTheCommonSize()
    {
        using var tw = new TestWorld(scenes: GameScenes.Register);
        Prefs.SetString(PrefKeys.sysString, DailyRewardClock.Pack(DateTimeOffset.Now));
        Assert.True(tw.World.Scenes.LoadSceneNow("MainMenu"));
        tw.Step(2);
        var menu = MainMenuController.instance!;
        menu.MainMenuBtnAction("start");
        tw.Step();
        menu.Mode_to_GunSelection();
        tw.Step(2);
        var shop = GunSelectionController.instance!;
        var previews = new List<GunPreviewModel>();
        foreach (var n in new[] { 0, 5, 1 })
        {
            shop.GunsBtn(n);
            tw.Step(3);
            var place = shop.Guns[n].GetComponent<GunPreviewModel>()!;
            Assert.True(place.Model!.activeInHierarchy);
            Assert.InRange(Diagonal(place.Model), 0.4f, 1.25f);
            previews.Add(place);
        }
        // switching guns swaps the model at once: only the last one pressed is on the stand
        Assert.False(previews[0].gameObject.activeInHierarchy);
        Assert.False(previews[1].gameObject.activeInHierarchy);
    }
}
