using System.Collections;

namespace DeadshotOps.Game;

/// <summary>
/// The gameplay scene's level controller: sets the chosen mode and level up, spawns the enemy waves, tallies the
/// kills, decides the outcome, pays the reward and answers the in-level buttons. Runs its first frame before every
/// other component's, since the spawn points, the enemies and the clock read it then.
/// </summary>
[ExecutionOrder(-100)]
public sealed partial class GameManager : Behaviour
{
    /// <summary>The mode names in mode order, as the mode label shows them.</summary>
    public static readonly string[] ModeNames = { "SHIPYARD", "TERRORIST BASE", "CONTAINERS", "BLACK OPS" };

    /// <summary>Enemies are placed at spawn points strictly inside this band of distances from the player.</summary>
    public const float SpawnMinDistance = 19.5f;
    public const float SpawnMaxDistance = 60f;

    /// <summary>The delay before each wave, on game time.</summary>
    public const float WaveDelay = 2f;

    /// <summary>Waves are of three enemies, or of four in a level that needs more than seven kills.</summary>
    public const int SmallWave = 3;
    public const int BigWave = 4;
    public const int BigWavesAbove = 7;

    /// <summary>How many start points a mode offers the player; one is drawn for each level.</summary>
    public const int StartPointChoices = 5;

    /// <summary>The mode whose player starts at the scene's own start point, not one of the mode's list.</summary>
    public const int OwnStartPointMode = 3;

    // ---- class-wide: they outlive scene loads (one world runs on one thread) ----

    [ResetOnNewWorld, ThreadStatic] public static GameManager? instance;
    [ResetOnNewWorld, ThreadStatic] public static int gunsIndex;
    [ResetOnNewWorld, ThreadStatic] public static int getgunIndex;
    [ResetOnNewWorld, ThreadStatic] public static bool HeadShotVisual;

    // ---- scene-configured (and the state other components read) ----

    public GameObject? curntPlayerSpwanPoint;
    public GameObject? rewardIntersitialPanal;
    public GameObject? PausePanel;
    public GameObject? MissionCompPanel;
    public GameObject? MissionFailPanel;
    public GameObject? HeadShotObj;
    public Transform? Player;
    public bool levelDone;
    public List<SkyMaterial> SkyBoxes = new();
    public Text? LevelNoShow;
    public Text? FailLevelNoShow;
    public List<Transform> ModesPlayerPositions = new();
    public List<GameObject> ModesEnemySpawnObjects = new();
    public List<GameObject> Maps = new();
    public List<GameObject> MapsEffects = new();
    public List<int> LevelEnemies = new();
    public List<int> LevelHeadShotsCount = new();
    public List<float> LevelTime = new();
    public Prefab? TerroristEnemyPrefab;
    public Prefab? ZombieEnemyPrefab;
    public AudioClip? Click;
    public bool CanHeadShot;
    public bool levelfailcheck;
    public Toggle? AutoShootToggle;
    public Text? BodyCountsText;
    public Text? HeadShotsCountText;
    public Text? EarnedCoins;
    public List<Text> RewardTexts = new();
    public Text? TotalReward;
    public Material? ArmMaterial;
    public List<Texture2D> ArmsTextures = new();
    public int levelNo;
    public int headShotsCount;
    public int bodyShotsCount;
    public int enemyWaveLength;
    public int enemiesSpawned;
    public int totalKills;
    public int getTotal;
    public float gameplayTime;
    public AudioSource[] thisSources = Array.Empty<AudioSource>();
    public List<GameObject> Guns = new();
    public List<GameObject> GunsImage = new();
    public List<GameObject> ModesPlayerPos = new();
    public Text? HeadShotShow;
    public Text? Kills;
    public Text? Total;
    public Text? earnedCoins;
    public List<Text> LevelNumber = new();
    public GameObject? gernadeBtn;
    public GameObject? gerGunstn;
    public Text? modeTxt;
    public Text? lvlTxt;
    public GameObject? LoadingPanel;
    public Button? btn2x;
    public GameObject? Level1Loading;

    /// <summary>Shown when the count-up ends with all three stars; bound to <see cref="DoubleReward"/>.</summary>
    public GameObject? StarBonusBtn;

    // the mode and level actually played: the stored ones, or a safe fallback when the profile holds junk
    private int mode;
    private int level;
    private bool warnedTuning;
    private bool warnedPrefab;

    /// <summary>The mode being played (the stored "ModeSelected", or 0 when that is not a mode of this scene).</summary>
    public int modePlayed => mode;

    /// <summary>Backing of the stored "shoter"; nothing in the game reads it.</summary>
    public int shoter
    {
        get => Prefs.GetInt(PrefKeys.shoter, PrefKeys.shoterDefault);
        set => Prefs.SetInt(PrefKeys.shoter, value);
    }

    // ---- set-up ----

    protected override void OnEnable()
    {
        var storedLevel = Prefs.GetInt(PrefKeys.LevelNo);
        mode = CheckedMode(Prefs.GetInt(PrefKeys.ModeSelected));
        level = CheckedLevel(storedLevel);

        ShowEntry(Maps, mode);
        SetText(lvlTxt, LabelFormat.Number(level + 1));
        if (modeTxt != null && (uint)mode < (uint)ModeNames.Length) modeTxt.text = ModeNames[mode];
        Prefs.SetInt(PrefKeys.Gernade, 1);
        foreach (var g in GunsImage)
        {
            if (g != null) g.SetActive(false);
        }
        if (mode < SkyBoxes.Count && SkyBoxes[mode] != null) RenderSettings.skybox = SkyBoxes[mode];
        thisSources = GetComponents<AudioSource>();
        foreach (var label in LevelNumber) SetText(label, LabelFormat.Number(level + 1));
        Debug.Log("Level No PLayer Pref:" + storedLevel);
        var k = Random.Range(0, StartPointChoices);
        if (mode < ModesEnemySpawnObjects.Count && ModesEnemySpawnObjects[mode] != null) ModesEnemySpawnObjects[mode].SetActive(true);
        PlacePlayer(k);
        Debug.Log("Selected Mode : " + mode);
        Debug.Log("Map Selected:" + (mode < Maps.Count && Maps[mode] != null ? Maps[mode].name : "none"));
        if (Player != null) Player.gameObject.SetActive(true);
        if (Prefs.GetInt(PrefKeys.Music, PrefKeys.MusicDefault) == 1 && thisSources.Length > 0) thisSources[0].Play();
    }

    private void PlacePlayer(int k)
    {
        if (Player == null)
        {
            Debug.LogWarning("GameManager: no Player to place.");
            return;
        }
        if (mode == OwnStartPointMode)
        {
            if (curntPlayerSpwanPoint != null) Copy(curntPlayerSpwanPoint.transform, Player);
            else Debug.LogWarning("GameManager: no start point for mode 3; the player stays where it is.");
            return;
        }
        var parent = mode < ModesPlayerPositions.Count ? ModesPlayerPositions[mode] : null;
        if (parent == null || parent.childCount == 0)
        {
            Debug.LogWarning("GameManager: no start points for mode " + mode + "; the player stays where it is.");
        }
        else
        {
            // a parent with fewer than five start points still gives one of its own
            Copy(parent.GetChild(k < parent.childCount ? k : k % parent.childCount), Player);
        }
        Debug.Log("ModeSelected from ModeSelection : " + mode);
    }

    private static void Copy(Transform from, Transform to) => to.SetPositionAndRotation(from.position, from.rotation);

    protected override void Start()
    {
        instance = this;
        // a head shot of the level before that did not kill must not make this level's first kill a head shot
        EnemyDamageController.isHeadSot = false;
        Debug.Log("Level PlayerPref " + Prefs.GetInt(PrefKeys.LevelNo));
        var mark = Prefs.GetInt(PrefKeys.GunPurchased(Prefs.GetInt(PrefKeys.SelectedGun)));
        Debug.Log("Gun Name" + ((uint)mark < (uint)GunsImage.Count && GunsImage[mark] != null ? GunsImage[mark].name : ""));
        levelDone = false;
        Time.timeScale = 1f;
        levelNo = level;
        enemyWaveLength = EnemiesNeeded > BigWavesAbove ? BigWave : SmallWave;
        Invoke(nameof(SpawnEnemies), WaveDelay);
        RefreshCounters();
        var clock = TimerController.instance;
        if (clock != null) clock.StartTimer(TimeAllowed);
        else Debug.LogWarning("GameManager: no level clock in the scene.");
        ShootToggle(Prefs.GetInt(PrefKeys.AutoShoot, PrefKeys.AutoShootDefaultAutoFire) == 1);
        if (ArmMaterial != null && ArmsTextures.Count > 0) ArmMaterial.mainTexture = ArmsTextures[Random.Range(0, ArmsTextures.Count)];
    }

    /// <summary>The player is dead and the continue offer has not revived him (yet).</summary>
    public bool playerDown => playercontroller.instance is { } body && body.isDead;

    /// <summary>
    /// The level has stopped, for good or until a revive: won, the player dead, the clock run out, or failed. Nothing
    /// of the fight moves then: enemies stand down, kills and harm are not counted, the clock stands still.
    /// </summary>
    public bool levelOver => levelDone || levelfailcheck || playerDown || (TimerController.instance is { } clock && clock.timeOver);

    protected override void Update()
    {
        if (!levelOver) gameplayTime += Time.deltaTime;
        // the refill button stands in for the thrown grenade until one is given back
        if (gernadeBtn != null) gernadeBtn.SetActive(Prefs.GetInt(PrefKeys.Gernade, PrefKeys.GernadeDefault) != 1);
    }

    // ---- waves ----

    /// <summary>One wave: up to <see cref="enemyWaveLength"/> enemies, while the level's budget lasts.</summary>
    public void SpawnEnemies()
    {
        var getter = SpawnPointsGetter.instance;
        Vector3[] points;
        if (getter != null)
        {
            points = getter.GetPoints(enemyWaveLength, SpawnMinDistance, SpawnMaxDistance);
        }
        else
        {
            Debug.LogWarning("GameManager: no spawn points in the scene; the wave comes at the origin.");
            points = new Vector3[Math.Max(0, enemyWaveLength)];
        }
        var budget = EnemiesNeeded;
        for (var i = 0; i < points.Length; i++)
        {
            if (enemiesSpawned >= budget) continue;
            if (CreateEnemy(points[i])) enemiesSpawned++;
        }
    }

    private bool CreateEnemy(Vector3 at)
    {
        // soldiers in the first mode, zombies elsewhere, each turned as the other template stands
        var prefab = mode == 0 ? TerroristEnemyPrefab : ZombieEnemyPrefab;
        var turnedAs = mode == 0 ? ZombieEnemyPrefab : TerroristEnemyPrefab;
        if (prefab == null)
        {
            if (!warnedPrefab) Debug.LogError("GameManager: no enemy template for mode " + mode + "; nothing spawns.");
            warnedPrefab = true;
            return false;
        }
        EnemyPool.Spawn(prefab, at, (turnedAs ?? prefab).rotation);
        return true;
    }

    // ---- tuning of the level being played ----

    /// <summary>Kills needed to win, also the spawn budget.</summary>
    public int EnemiesNeeded => Tuning(LevelEnemies, levelNo, FallbackKillTarget);

    public int HeadShotsNeeded => Tuning(LevelHeadShotsCount, levelNo, 0);

    public float TimeAllowed => Tuning(LevelTime, levelNo, FallbackTimeAllowed);

    /// <summary>What a level missing from the tuning lists plays with.</summary>
    public const int FallbackKillTarget = 10;
    public const float FallbackTimeAllowed = 180f;

    private T Tuning<T>(List<T> list, int index, T fallback)
    {
        if ((uint)index < (uint)list.Count) return list[index];
        if (!warnedTuning) Debug.LogError("GameManager: the tuning lists have no entry for level " + index + "; using defaults.");
        warnedTuning = true;
        return fallback;
    }

    private int CheckedMode(int stored)
    {
        var count = Maps.Count > 0 ? Math.Min(Maps.Count, ModeNames.Length) : ModeNames.Length;
        if (stored >= 0 && stored < count) return stored;
        Debug.LogWarning("Stored mode " + stored + " is not a mode of this game; playing mode 0.");
        return 0;
    }

    private int CheckedLevel(int stored)
    {
        var count = LevelEnemies.Count;
        if (count == 0)
        {
            Debug.LogError("GameManager: no level tuning in the scene; playing level 0 with defaults.");
            return 0;
        }
        if (stored >= 0 && stored < count) return stored;
        var fallback = stored < 0 ? 0 : count - 1;
        Debug.LogWarning("Stored level " + stored + " is outside levels 0.." + (count - 1) + "; playing level " + fallback + ".");
        return fallback;
    }

    // ---- small helpers ----

    private static void SetText(Text? label, string value)
    {
        if (label != null) label.text = value;
    }

    private static void ShowEntry(List<GameObject> list, int index)
    {
        if ((uint)index < (uint)list.Count && list[index] != null) list[index].SetActive(true);
    }

    private static void Show(GameObject? go, bool on)
    {
        if (go != null) go.SetActive(on);
    }
}
