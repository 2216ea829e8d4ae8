using System.Collections;

namespace DeadshotOps.Game;

/// <summary>
/// The level clock: counts the level's time down on game time, shows it as "mm:ss" with a draining bar, and at
/// time-out shows the failed panel once per arming of <see cref="checkRI"/>.
/// </summary>
public sealed class TimerController : Behaviour
{
    [ResetOnNewWorld, ThreadStatic] public static TimerController? instance;

    public GameObject? TimerObject;
    public Text? TimerText;
    public float GameTime;
    public float minutes;
    public float seconds;
    public bool isStart;
    public bool timeOver;
    public GameObject? TimeImage;
    public float consumeTime;
    public float RecordTime;
    public bool checkRI;

    private Image? fill;
    private int shownMinutes = int.MinValue;
    private int shownSeconds = int.MinValue;

    // set on enable, before any first frame, so the level controller can start the clock from its own first frame
    protected override void OnEnable() => instance = this;

    protected override void Start()
    {
        checkRI = true;
        RecordTime = GameTime;
        fill = TimeImage != null ? TimeImage.GetComponent<Image>() : null;
    }

    public void StartTimer(float gameTime)
    {
        if (!float.IsFinite(gameTime))
        {
            Debug.LogWarning("Level clock started with " + gameTime + " s; using 60 s.");
            gameTime = 60f;
        }
        GameTime = gameTime;
        isStart = true;
        if (TimerObject != null) TimerObject.SetActive(true);
    }

    public void AddTime(int time) => GameTime += time;

    public void StopTimer()
    {
        isStart = false;
        timeOver = false;
    }

    protected override void Update()
    {
        var gm = GameManager.instance;
        // a won level, and a dead player waiting on the continue offer, stop the clock where it stands
        if ((gm != null && (gm.levelDone || gm.playerDown)) || !isStart || timeOver) return;
        GameTime -= Time.deltaTime;
        minutes = GameTime / 60f;
        seconds = GameTime % 60f;
        consumeTime = RecordTime > 0f ? GameTime / RecordTime : 0f;
        ShowTime((int)minutes, (int)seconds);
        if (fill != null) fill.fillAmount = Mathf.Clamp01(consumeTime);
        if (GameTime <= 0f && checkRI)
        {
            if (gm != null && gm.MissionFailPanel != null) gm.MissionFailPanel.SetActive(true);
            LevelLinks.ShowInterstitial();
            timeOver = true;
            checkRI = false;
            StartCoroutine(StartAnimation());
        }
    }

    public IEnumerator StartAnimation()
    {
        var anim = TimerObject != null ? TimerObject.GetComponent<Animation>() : null;
        if (anim != null) anim.enabled = true;
        yield return new WaitForSeconds(1f);
    }

    // the label changes once a second: rebuild its text only then
    private void ShowTime(int m, int s)
    {
        if (TimerText == null || (m == shownMinutes && s == shownSeconds)) return;
        shownMinutes = m;
        shownSeconds = s;
        TimerText.text = LabelFormat.Clock(m, s);
    }
}
