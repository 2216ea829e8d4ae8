namespace DeadshotOps.Game;

/// <summary>
/// The classic menus address their scenes by index in a build list of their own: 0 is the classic menu, 1 the
/// classic level. Those indices are placed after the main game's scenes, which keep index 1 for the main menu; an
/// index outside the classic list leads back to the classic menu, with a warning.
/// </summary>
public static class ClassicSceneIndex
{
    public const int Menu = 0;
    public const int Level = 1;

    /// <summary>The classic scenes in their own order.</summary>
    public static readonly string[] Scenes = { ClassicScenes.MenuName, ClassicScenes.LevelName };

    /// <summary>The build index a classic index stands for; -1 when the classic scenes are not in the build.</summary>
    public static int BuildIndex(int classicIndex)
    {
        if ((uint)classicIndex >= (uint)Scenes.Length)
        {
            Debug.LogWarning("Classic scene index " + classicIndex + " is not in the classic build list; loading " + Scenes[Menu] + ".");
            classicIndex = Menu;
        }
        var def = World.Current.Scenes.Resolve(Scenes[classicIndex]);
        if (def != null) return def.buildIndex;
        Debug.LogError("The classic scene '" + Scenes[classicIndex] + "' is not in the build.");
        return -1;
    }

    /// <summary>Starts the background load of a classic index; null when there is nothing to load.</summary>
    public static AsyncOperation? LoadAsync(int classicIndex)
    {
        var index = BuildIndex(classicIndex);
        return index < 0 ? null : SceneManager.LoadSceneAsync(index);
    }
}
