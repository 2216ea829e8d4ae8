namespace DeadshotOps.Game;

/// <summary>
/// Picks one of the rail route's three camera views (0 inside the carriage, 1 and 2 outside) and, on the route
/// whose "Mode_no" is <see cref="LitMode"/>, the train's interior or exterior lights to go with it.
/// </summary>
public sealed class CameraChaing : Behaviour
{
    /// <summary>"Mode_no" of the route whose lights follow the view.</summary>
    public const int LitMode = 4;

    public const float TargetDelay = 0.3f;

    /// <summary>The camera views; at least three.</summary>
    public List<GameObject> cameraTargets = new();

    public GameObject? TrainInteror;
    public GameObject? TrainInteriorLights;
    public GameObject? TrainExteriorLights;

    protected override void OnEnable() => Invoke(nameof(CameraTarget), TargetDelay);

    protected override void Start() => Invoke(nameof(CameraTarget), TargetDelay);

    /// <summary>Leaves only view 0 up.</summary>
    public void CameraTarget()
    {
        Show(1, false);
        Show(2, false);
    }

    /// <summary>The view buttons: 0, 1 or 2; any other number changes nothing.</summary>
    public void CameraSwitching(int num)
    {
        RailRouteLinks.ButtonSound();
        if (num is < 0 or > 2) return;
        for (var i = 0; i < 3; i++) Show(i, i == num);
        var inside = num == 0;
        if (TrainInteror != null) TrainInteror.SetActive(inside);
        if (Prefs.GetInt(PrefKeys.Mode_no) != LitMode) return;
        if (TrainInteriorLights != null) TrainInteriorLights.SetActive(inside);
        if (TrainExteriorLights != null) TrainExteriorLights.SetActive(!inside);
    }

    private void Show(int view, bool on)
    {
        if (view < cameraTargets.Count && cameraTargets[view] != null) cameraTargets[view].SetActive(on);
        else if (view >= cameraTargets.Count) Debug.LogWarning("CameraChaing: no camera view " + view + " (" + cameraTargets.Count + " are set).");
    }
}
