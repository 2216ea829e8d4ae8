using DeadshotOps.Engine;
using DeadshotOps.Engine.Testing;

namespace DeadshotOps.Game.Tests;

/// <summary>
/// A small hand-wired level: a controller with its labels and panels, a clock, spawn points on a line, start
/// points per mode, a player stand-in and a counting enemy template. Enough to play the level's rules headless.
/// </summary>
internal sealed class LevelRig
{
    public GameManager gm = null!;
    public TimerController clock = null!;
    public SpawnPointsGetter spawns = null!;
    public RewardManager rewards = null!;
    public Transform player = null!;
    public GameObject[] starts = new GameObject[4];
    public GameObject modeThreeStart = null!;
    public AudioSource music = null!;
    public AudioSource clicks = null!;
    public Text bodyCount = null!, headCount = null!, earned = null!, total = null!, totalReward = null!, levelNoShow = null!;
    public Text clockText = null!;
    public Image clockFill = null!;
    public Text[] stars = new Text[3];
    public GameObject pausePanel = null!, completePanel = null!, failPanel = null!, offerPanel = null!, headShotBanner = null!, grenadeButton = null!, gerGunstn = null!;
    public GameObject loadingPanel = null!;
    public GameObject starBonus = null!;
    public Button btn2x = null!;

    /// <summary>Every enemy the waves created, in creation order.</summary>
    public readonly List<GameObject> spawned = new();

    /// <summary>Builds the rig for one level, with <paramref name="enemies"/>/<paramref name="headShots"/>/<paramref name="seconds"/> as level <paramref name="level"/>'s tuning.</summary>
    public static LevelRig Build(TestWorld tw, int mode = 0, int level = 0, int enemies = 10, int headShots = 3, float seconds = 120f,
        float[]? spawnDistances = null, int levels = 30)
    {
        Prefs.SetInt(PrefKeys.ModeSelected, mode);
        Prefs.SetInt(PrefKeys.LevelNo, level);
        var rig = new LevelRig();
        tw.Build(() =>
        {
            rig.Wire(enemies, headShots, seconds, spawnDistances ?? DefaultDistances(), levels);
            return rig;
        });
        return rig;
    }

    // enough points in the band for several waves
    private static float[] DefaultDistances()
    {
        var d = new float[24];
        for (var i = 0; i < d.Length; i++) d[i] = 21f + i * 1.5f;
        return d;
    }

    private void Wire(int enemies, int headShots, float seconds, float[] spawnDistances, int levels)
    {
        var root = new GameObject("GameManager");
        music = root.AddComponent<AudioSource>();
        music.playOnAwake = false;
        music.clip = Tone("music", 5f);
        clicks = root.AddComponent<AudioSource>();
        clicks.playOnAwake = false;
        gm = root.AddComponent<GameManager>();
        rewards = root.AddComponent<RewardManager>();
        gm.Click = Tone("click", 0.05f);

        for (var i = 0; i < levels; i++)
        {
            gm.LevelEnemies.Add(10);
            gm.LevelHeadShotsCount.Add(3);
            gm.LevelTime.Add(120f);
        }
        var level = Prefs.GetInt(PrefKeys.LevelNo);
        if ((uint)level < (uint)levels)
        {
            gm.LevelEnemies[level] = enemies;
            gm.LevelHeadShotsCount[level] = headShots;
            gm.LevelTime[level] = seconds;
        }

        for (var m = 0; m < 4; m++)
        {
            var map = new GameObject("Map" + m);
            map.SetActive(false);
            gm.Maps.Add(map);
            var pre = new GameObject("Enemies" + m);
            pre.SetActive(false);
            gm.ModesEnemySpawnObjects.Add(pre);
            gm.SkyBoxes.Add(new SkyMaterial("Sky" + m, Color.blue, Color.white, Color.gray));
            starts[m] = new GameObject("Starts" + m);
            // six children: only the first five are start points
            for (var c = 0; c < 6; c++)
            {
                var s = new GameObject("Start" + m + "_" + c, starts[m].transform);
                s.transform.position = new Vector3(m * 1000 + c * 2, 0f, 0f);
            }
            gm.ModesPlayerPositions.Add(starts[m].transform);
        }
        modeThreeStart = new GameObject("ModeThreeStart");
        modeThreeStart.transform.SetPositionAndRotation(new Vector3(-500f, 1f, -500f), Mathf.Euler(0f, 45f, 0f));
        gm.curntPlayerSpwanPoint = modeThreeStart;

        var body = new GameObject("Player");
        // the real body, held still: these tests are about the level, not walking
        body.AddComponent<CharacterController>().enabled = false;
        body.AddComponent<playercontroller>().gravity = 0f;
        body.SetActive(false);
        player = body.transform;
        gm.Player = player;

        bodyCount = Label("Kills");
        headCount = Label("HeadShots");
        earned = Label("Earned");
        total = Label("Total");
        totalReward = Label("TotalReward");
        levelNoShow = Label("LevelNoShow");
        for (var s = 0; s < 3; s++) stars[s] = Label("Star" + s);
        gm.BodyCountsText = bodyCount;
        gm.HeadShotsCountText = headCount;
        gm.EarnedCoins = earned;
        gm.Total = total;
        gm.TotalReward = totalReward;
        gm.LevelNoShow = levelNoShow;
        gm.RewardTexts.AddRange(stars);
        gm.HeadShotShow = Label("HeadShotShow");
        gm.Kills = Label("KillsShow");
        gm.modeTxt = Label("Mode");
        gm.lvlTxt = Label("Level");
        gm.LevelNumber.Add(Label("LevelNumber"));

        pausePanel = Panel("Pause");
        completePanel = Panel("Complete");
        failPanel = Panel("Fail");
        offerPanel = Panel("Offer");
        headShotBanner = Panel("HeadShot");
        grenadeButton = Panel("GrenadeRefill");
        gerGunstn = Panel("GerGun");
        gerGunstn.SetActive(true);
        loadingPanel = Panel("Loading");
        starBonus = Panel("StarBonus");
        gm.StarBonusBtn = starBonus;
        gm.PausePanel = pausePanel;
        gm.MissionCompPanel = completePanel;
        gm.MissionFailPanel = failPanel;
        gm.rewardIntersitialPanal = offerPanel;
        gm.HeadShotObj = headShotBanner;
        gm.gernadeBtn = grenadeButton;
        gm.gerGunstn = gerGunstn;
        gm.LoadingPanel = loadingPanel;
        btn2x = new GameObject("2x").AddComponent<Button>();
        gm.btn2x = btn2x;

        var clockGo = new GameObject("Clock");
        clock = clockGo.AddComponent<TimerController>();
        clockText = Label("ClockText");
        clock.TimerText = clockText;
        var fillGo = new GameObject("ClockBar");
        clockFill = fillGo.AddComponent<Image>();
        clock.TimeImage = fillGo;
        var timerObject = new GameObject("TimerObject");
        timerObject.SetActive(false);
        clock.TimerObject = timerObject;

        var spawnRoot = new GameObject("SpawnPoints");
        spawns = spawnRoot.AddComponent<SpawnPointsGetter>();
        // the points lie along +Z from the player's start of the mode being played
        var origin = Prefs.GetInt(PrefKeys.ModeSelected) is var m3 && m3 == 3 ? modeThreeStart.transform.position
            : new Vector3(Math.Clamp(Prefs.GetInt(PrefKeys.ModeSelected), 0, 3) * 1000, 0f, 0f);
        foreach (var d in spawnDistances)
        {
            var p = new GameObject("Spawn", spawnRoot.transform);
            p.transform.position = origin + new Vector3(0f, 0f, d);
        }

        gm.TerroristEnemyPrefab = EnemyTemplate("Terrorist", Mathf.Euler(0f, 90f, 0f));
        gm.ZombieEnemyPrefab = EnemyTemplate("Zombie", Mathf.Euler(0f, 180f, 0f));
    }

    private Prefab EnemyTemplate(string name, Quaternion rotation) => new(name, () =>
    {
        var go = new GameObject(name);
        // noted as it comes into play: a level builds a wave's enemies ahead, switched off, while it loads
        go.AddComponent<TestEnemy>().spawned = spawned;
        return go;
    }, Vector3.Zero, rotation);

    private static Text Label(string name) => new GameObject(name).AddComponent<Text>();

    private static GameObject Panel(string name)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        return go;
    }

    private static AudioClip Tone(string name, float seconds) =>
        AudioSynth.ToClip(name, AudioSynth.Tone(Waveform.Sine, 440f, seconds, 0.2f));

    /// <summary>Kills the live enemy created first (the one a player would meet first).</summary>
    public void KillOne(bool headShot = false)
    {
        foreach (var e in spawned)
        {
            var s = e != null ? e.GetComponent<TestEnemy>() : null;
            if (s != null && !s.isDead)
            {
                s.Kill(headShot);
                return;
            }
        }
        throw new InvalidOperationException("no live enemy to kill");
    }

    public int LiveEnemies()
    {
        var n = 0;
        foreach (var e in spawned)
        {
            var s = e != null ? e.GetComponent<TestEnemy>() : null;
            if (s != null && !s.isDead) n++;
        }
        return n;
    }
}

/// <summary>
/// The smallest enemy for the level's fixtures: it takes the "Damage" message and, on death, reports to the level
/// controller's <c>CountDead</c>, the one thing the level needs of an enemy.
/// </summary>
public sealed class TestEnemy : Behaviour
{
    public float hitpoints = 100f;

    /// <summary>Where the rig notes each enemy that comes into play.</summary>
    public List<GameObject>? spawned;

    protected override void OnEnable() => spawned?.Add(gameObject);

    public bool isDead { get; private set; }

    public void Damage(float amount)
    {
        if (isDead || !float.IsFinite(amount)) return;
        hitpoints -= amount;
        if (hitpoints <= 0f) Kill(false);
    }

    /// <summary>Dies once and reports the kill.</summary>
    public void Kill(bool headShot)
    {
        if (isDead) return;
        isDead = true;
        GameManager.instance?.CountDead(headShot);
        Destroy(gameObject, 0.2f);
    }
}
