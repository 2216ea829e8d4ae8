namespace DeadshotOps.Game;

// The live 3-D view behind the menu: one of the maps under its sky, a camera drifting slowly round,
// and the chosen character standing ready with a rifle.
public static partial class MainMenuScene
{
    /// <summary>Where the character stands on the shipyard map, and where the view circles from.</summary>
    public static readonly Vector3 StandPoint = new(0f, 0f, 0f);

    /// <summary>Builds the backdrop and returns the character (the controller's <c>Character</c>).</summary>
    private static GameObject Backdrop()
    {
        var map = ShipyardMap.Build();
        map.root.SetActive(true);
        RenderSettings.skybox = map.sky;
        // a menu needs no fighting: the map's enemies and pickups stay out
        if (map.enemies != null) map.enemies.SetActive(false);
        var stand = map.starts.childCount > 0 ? map.starts.GetChild(0).position : StandPoint;

        var camGo = new GameObject("MenuCamera");
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 42f;
        cam.farClipPlane = 220f;
        camGo.AddComponent<AudioListener>();
        var drift = camGo.AddComponent<MenuCameraDrift>();
        drift.focus = stand + new Vector3(0f, 1.2f, 0f);
        // the character turns its back to the map, so the view behind it is the map, not the open edge
        drift.centerAngle = 180f + 18f;

        var character = SelectedCharacterDisplay.Build(stand);
        character.transform.rotation = Mathf.Euler(0f, 180f, 0f);
        return character;
    }
}
