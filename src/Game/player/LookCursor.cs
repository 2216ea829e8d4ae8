namespace DeadshotOps.Game;

/// <summary>
/// The pointer lock of the look. The back key toggles a free pointer; while the game is stopped (pause, a message,
/// the outcome panels after input is taken away) the pointer is always free so the panels can be clicked.
/// </summary>
internal static class LookCursor
{
    public static bool Update(bool stop)
    {
        var body = playercontroller.instance;
        if (Time.timeScale <= 0f || (body != null && !body.respondstoInput))
        {
            // the panel that stopped play owns the pointer; the lock comes back when play goes on
            Cursor.lockState = CursorLockMode.None;
            Cursor.visible = true;
            return false;
        }
        // one flip per press: a held key would otherwise flip it every frame and land anywhere
        if (TouchInput.GetKeyDown(KeyCode.Escape)) stop = !stop;
        if (stop)
        {
            Cursor.lockState = CursorLockMode.Confined;
            Cursor.visible = true;
        }
        else
        {
            Cursor.lockState = CursorLockMode.Locked;
            Cursor.visible = false;
        }
        return stop;
    }
}
