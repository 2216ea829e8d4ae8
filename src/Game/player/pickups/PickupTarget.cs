namespace DeadshotOps.Game;

/// <summary>Finds the player's weapon selector for the simple pickups.</summary>
internal static class PickupTarget
{
    public static weaponselector? Find(ref GameObject? player)
    {
        player ??= GameObject.Find("playerController");
        return player != null ? player.GetComponent<weaponselector>() : null;
    }
}
