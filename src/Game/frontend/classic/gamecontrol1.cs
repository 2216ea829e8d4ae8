namespace DeadshotOps.Game;

/// <summary>The demo level's controls: restart the level, and quit when the touch button "Quit" is pressed.</summary>
public sealed class gamecontrol1 : Behaviour
{
    /// <summary>The demo level's scene; the classic level answers to it.</summary>
    public const string RestartScene = "corridors";

    public const string QuitButton = "Quit";

    // the on-screen button only makes its input once pressed: set it up so reading it before then is no surprise
    protected override void Awake()
    {
        var input = World.Current.GetSystem<InputSystem>();
        if (input.GetDefinition(QuitButton) == null) input.Define(QuitButton);
    }

    protected override void Update()
    {
        if (TouchInput.GetButtonDown(QuitButton)) Application.Quit();
    }

    public void restart() => SceneManager.LoadScene(RestartScene);
}
