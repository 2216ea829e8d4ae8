namespace DeadshotOps.Game;

/// <summary>
/// The rail route's track switch: the blockers come in pairs, one pair per junction; throwing the switch shows the
/// blocker of the chosen side and its indicator, and hides the other pair member. Only the pair of the junction being
/// approached answers, and only while <see cref="ControllChecker.train_Trigger"/> says the junction is not passed yet.
/// </summary>
public sealed class SwtichController : Behaviour
{
    [ResetOnNewWorld, ThreadStatic] public static SwtichController? instance;

    /// <summary>The track blockers, in pairs per junction.</summary>
    public List<GameObject> RailRoad_Colliders = new();

    public Image? LeftTrackSelected;
    public Image? RightTrackSelected;

    /// <summary>The pair of the junction being approached.</summary>
    public GameObject? Left_Collider;

    public GameObject? Right_Collider;

    protected override void OnEnable()
    {
        instance = this;
        Controll_Assiging(0);
    }

    protected override void Start() => Controll_Assiging(0);

    /// <summary>The left and right entries of <see cref="RailRoad_Colliders"/> for a junction; null for a number with no pair.</summary>
    public static (int left, int right)? PairOf(int num) => num switch
    {
        0 => (0, 1),
        1 => (2, 3),
        2 => (4, 5),
        3 => (6, 7),
        4 => (8, 9),
        // the last two junctions share one pair
        5 or 6 => (9, 10),
        _ => null,
    };

    /// <summary>Chooses the blocker pair of junction <paramref name="num"/>; any other number keeps the pair there is.</summary>
    public void Controll_Assiging(int num)
    {
        if (PairOf(num) is not { } pair) return;
        if (pair.right >= RailRoad_Colliders.Count)
        {
            Debug.LogWarning("SwtichController: junction " + num + " needs blockers " + pair.left + " and " + pair.right + " but only "
                             + RailRoad_Colliders.Count + " are set; keeping the current pair.");
            return;
        }
        Left_Collider = RailRoad_Colliders[pair.left];
        Right_Collider = RailRoad_Colliders[pair.right];
    }

    /// <summary>Throws the switch: 0 for left, 1 for right; locked once the junction is passed.</summary>
    public void Left_Right_Switching(int num)
    {
        RailRouteLinks.ButtonSound();
        if (!ControllChecker.train_Trigger) return;
        switch (num)
        {
            case 0:
                Show(Left_Collider, true);
                Show(LeftTrackSelected, true);
                Show(Right_Collider, false);
                Show(RightTrackSelected, false);
                break;
            case 1:
                Show(Left_Collider, false);
                Show(LeftTrackSelected, false);
                Show(Right_Collider, true);
                Show(RightTrackSelected, true);
                break;
        }
    }

    private static void Show(GameObject? go, bool on)
    {
        if (go != null) go.SetActive(on);
    }

    private static void Show(Image? img, bool on)
    {
        if (img != null) img.gameObject.SetActive(on);
    }
}
