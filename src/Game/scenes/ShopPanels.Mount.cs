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
        // a column in the bottom-right corner, clear of the character on show
        Button(p, "GunShop", BottomRight, new Vector2(-40f, 250f), new Vector2(400f, 90f), "GUN SHOP", ButtonFace, () => Swap(main, guns), 40);
        Button(p, "Characters", BottomRight, new Vector2(-40f, 145f), new Vector2(400f, 90f), "CHARACTERS", ButtonFace, () => Swap(main, characters), 40);
        Button(p, "DailyReward", BottomRight, new Vector2(-40f, 40f), new Vector2(400f, 90f), "DAILY REWARD", ButtonFace, () => Swap(main, daily), 40);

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
