using static DeadshotOps.Game.HudKit;

namespace DeadshotOps.Game;

// Puts the shops and the daily reward into the main menu's empty panels, with the buttons that lead to them.
public static partial class ShopPanels
{
    public static void Mount(MenuRefs refs)
    {
        var menu = refs.menu;
        var characters = refs.characterShopPanel;
        var daily = refs.dailyRewardPanel;
        var main = refs.mainPanel;

        // the menu's frame of the gun shop has its back and play buttons; the shop's select button plays as well
        var guns = refs.gunShopPanel;
        BuildGunShop(guns, null, () => menu.GunSelectionBtnAction("start"));

        BuildCharacterShop(characters, () => Swap(characters, main));
        BuildDailyReward(daily, () => Swap(daily, main));
        var p = main.transform;
        Button(p, "GunShop", Right, new Vector2(-70f, 120f), new Vector2(460f, 100f), "GUN SHOP", ButtonFace, () => Swap(main, guns), 44);
        Button(p, "Characters", Right, new Vector2(-70f, 0f), new Vector2(460f, 100f), "CHARACTERS", ButtonFace, () => Swap(main, characters), 44);
        Button(p, "DailyReward", Right, new Vector2(-70f, -120f), new Vector2(460f, 100f), "DAILY REWARD", ButtonFace, () => Swap(main, daily), 44);

        var start = menu.gameObject.AddComponent<ShopsOnMenuStart>();
        start.DailyRewardPanel = daily;
        start.MainMenuPanel = main;
    }

    private static void Swap(GameObject hide, GameObject show)
    {
        MainMenuController.instance?.ClickEffect();
        hide.SetActive(false);
        show.SetActive(true);
    }
}
