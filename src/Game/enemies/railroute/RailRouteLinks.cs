namespace DeadshotOps.Game;

/// <summary>Where the rail route reaches the gameplay sound: the button click of the scene's gameplay sound component.</summary>
public static class RailRouteLinks
{
    public static void ButtonSound() => GamePlaySound.instance?.Btn_Sounds();
}
