using System.Collections;

namespace DeadshotOps.Game;

/// <summary>
/// The first scene: asks once for the privacy policy, gives the ad network a head start with an app-open ad,
/// then loads the main menu behind the loading bar.
/// </summary>
public sealed class Splash : SceneLoadingScreen
{
    public const string MenuScene = "MainMenu";
    public const float GateSeconds = 1f;

    /// <summary>Real time the ad network gets to load the app-open ad.</summary>
    public const float AdWarmupSeconds = 7f;

    /// <summary>Real time after the app-open ad before the menu loads.</summary>
    public const float AfterAppOpenSeconds = 1.2f;

    public GameObject? PrivacypolicyPanel;
    public GameObject? LoadingScreen;

    protected override void Start()
    {
        Cursor.lockState = CursorLockMode.None;
        Cursor.visible = true;
        HideContinue();
        if (!Prefs.HasKey(PrefKeys.PrivacyChecked))
        {
            Show(PrivacypolicyPanel, true);
            Show(LoadingScreen, false);
            return;
        }
        Show(PrivacypolicyPanel, false);
        Show(LoadingScreen, true);
        if (Application.internetReachability != NetworkReachability.NotReachable) StartCoroutine(AdWarmup());
        else StartCoroutine(LoadMenu());
    }

    /// <summary>The privacy prompt's accept button.</summary>
    public void OK()
    {
        Prefs.SetInt(PrefKeys.PrivacyChecked, 1);
        Show(PrivacypolicyPanel, false);
        Show(LoadingScreen, true);
        StartCoroutine(AdWarmup());
    }

    /// <summary>The privacy prompt's link to the policy itself.</summary>
    public void OpenPolicy() => MenuLinks.Open(MenuLinks.PrivacyPolicy);

    private IEnumerator AdWarmup()
    {
        MenuServices.LoadAppOpen();
        yield return new WaitForSecondsRealtime(AdWarmupSeconds);
        MenuServices.ShowAppOpen();
        yield return new WaitForSecondsRealtime(AfterAppOpenSeconds);
        yield return LoadMenu();
    }

    private IEnumerator LoadMenu() => Loading(MenuScene, gameObject.name, false, GateSeconds);

    private static void Show(GameObject? go, bool on)
    {
        if (go != null) go.SetActive(on);
    }
}
