namespace DeadshotOps.Game;

/// <summary>The demo level's controls: restart the level, and quit when the touch button "Quit" is pressed.</summary>
public sealed class gamecontrol1 : Behaviour
{
    /// <summary>The demo level's scene; the classic level answers to it.</summary>
    public const string RestartScene = "corridors";

    public const string QuitButton = "Quit";

    protected override void Update()
    {
        if (TouchInput.GetButtonDown(QuitButton)) Application.Quit();
    }

    public void restart() => SceneManager.LoadScene(RestartScene);
}
