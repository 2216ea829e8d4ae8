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

        // the gun shop is a step of the road to a level: from the mode list and back to it
        BuildGunShop(refs.gunShopPanel, menu.BackBtnAction, () => menu.GunSelectionBtnAction("start"));
        Button(refs.modePanel.transform, "GunShop", BottomRight, new Vector2(-40f, 40f), new Vector2(360f, 90f), "GUN SHOP", Go,
            menu.Mode_to_GunSelection, 40);

        BuildCharacterShop(characters, () => Swap(characters, main));
        BuildDailyReward(daily, () => Swap(daily, main));
        var p = main.transform;
        Button(p, "Characters", Right, new Vector2(-70f, 60f), new Vector2(460f, 100f), "CHARACTERS", ButtonFace, () => Swap(main, characters), 44);
        Button(p, "DailyReward", Right, new Vector2(-70f, -60f), new Vector2(460f, 100f), "DAILY REWARD", ButtonFace, () => Swap(main, daily), 44);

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
