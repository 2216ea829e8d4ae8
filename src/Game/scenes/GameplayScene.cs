namespace DeadshotOps.Game;

/// <summary>
/// The gameplay scene: the level controller with the 30 levels' tuning, the screen and its panels, the level
/// clock, the four maps with their start and spawn points and pre-placed enemies, the player, and the loader of
/// the next level. Every scene-configured field is wired here.
/// </summary>
public static partial class GameplayScene
{
    public const string Name = "Gameplay";

    /// <summary>The name a level loads the next one under.</summary>
    public const string Alias = "GamePlay";

    public static void Build(World world)
    {
        AudioWarmup.Begin();
        // the level controller first: the screen's buttons are bound to it
        var controller = new GameObject("GameManager");
        var music = controller.AddComponent<AudioSource>();
        music.playOnAwake = false;
        music.loop = true;
        music.volume = 0.5f;
        var clicks = controller.AddComponent<AudioSource>();
        clicks.playOnAwake = false;
        // the stored music and effect volumes, not fixed ones
        var volumes = controller.AddComponent<GamePlaySound>();
        volumes.music = music;
        volumes.sound = clicks;
        var gm = controller.AddComponent<GameManager>();
        controller.AddComponent<RewardManager>();
        Levels.Fill(gm.LevelEnemies, gm.LevelHeadShotsCount, gm.LevelTime);
        gm.Click = LevelAudio.Click;

        var hud = Hud.Build(gm);
        CombatFeedback.Build();
        WireScreen(gm, hud);
        WireClock(hud);

        gm.TerroristEnemyPrefab = TerroristTemplate();
        gm.ZombieEnemyPrefab = ZombieTemplate();
        // maps the last level never showed come back as they were built
        var keep = world.GetSystem<LevelKeep>();
        // and what a load builds anew settles before the first wave
        world.GetSystem<LoadSettler>();
        MapRefs[] maps =
        {
            keep.TakeMap(0) ?? ShipyardMap.Build(), keep.TakeMap(1) ?? TerroristBaseMap.Build(),
            keep.TakeMap(2) ?? ContainersMap.Build(), keep.TakeMap(3) ?? BlackOpsMap.Build(),
        };
        for (var i = 0; i < maps.Length; i++) WireMap(gm, maps[i], i, music, keep);
        gm.curntPlayerSpwanPoint = maps[3].singleStart;

        var rig = BuildPlayerRig(hud);
        gm.Player = rig.player;
        rig.player.gameObject.AddComponent<SurfaceFootsteps>();
        gm.ArmMaterial = rig.armMaterial;
        gm.ArmsTextures.AddRange(rig.armTextures.Count > 0 ? rig.armTextures : ArmTextures());

        ContinueOffer(hud);

        var loader = new GameObject("LevelLoader").AddComponent<LoadingLevelController>();
        loader.LoadingImage = hud.loadingPanel;
        loader.LoadingSlider = hud.loadingBar;
        loader.TabToContinueBtn = hud.tapToContinue;

        var controls = controller.AddComponent<LevelControls>();
        controls.panels.AddRange(new[] { hud.pausePanel, hud.completePanel, hud.failPanel, hud.offerPanel, hud.loadingPanel });
        // keys and pad reach the panels' buttons, starting on each panel's main action
        FocusScope.On(hud.pausePanel, "Resume");
        FocusScope.On(hud.completePanel, "Next", "NewNext");
        FocusScope.On(hud.failPanel, "Continue");
        FocusScope.On(hud.offerPanel, "NoThanks");
        // a press the player began in the fight does not click the panel that just came up
        foreach (var panel in new[] { hud.pausePanel, hud.completePanel, hud.failPanel, hud.offerPanel }) panel.AddComponent<PanelArming>();
    }

    private static void WireScreen(GameManager gm, HudRefs hud)
    {
        gm.rewardIntersitialPanal = hud.offerPanel;
        gm.PausePanel = hud.pausePanel;
        gm.MissionCompPanel = hud.completePanel;
        gm.MissionFailPanel = hud.failPanel;
        gm.HeadShotObj = hud.headShotBanner;
        gm.LevelNoShow = hud.levelNoShow;
        gm.FailLevelNoShow = hud.failLevelNoShow;
        gm.AutoShootToggle = hud.autoShoot;
        gm.BodyCountsText = hud.bodyCount;
        gm.HeadShotsCountText = hud.headCount;
        gm.EarnedCoins = hud.earnedCoins;
        gm.RewardTexts.AddRange(hud.rewardTexts);
        gm.TotalReward = hud.totalReward;
        gm.HeadShotShow = hud.headShotShow;
        gm.Kills = hud.kills;
        gm.Total = hud.total;
        gm.earnedCoins = hud.earnedCoins;
        gm.LevelNumber.Add(hud.levelText);
        gm.LevelNumber.Add(hud.failLevelNoShow);
        gm.Guns.AddRange(hud.gunIcons);
        gm.GunsImage.AddRange(hud.gunIcons);
        gm.gernadeBtn = hud.grenadeRefill;
        gm.gerGunstn = hud.gunOffer;
        gm.modeTxt = hud.modeText;
        gm.lvlTxt = hud.levelText;
        gm.LoadingPanel = hud.loadingPanel;
        gm.btn2x = hud.doubleCoins;
        gm.StarBonusBtn = hud.starBonus;
        gm.Level1Loading = hud.level1Loading;
    }

    private static void WireClock(HudRefs hud)
    {
        var clock = new GameObject("LevelClock").AddComponent<TimerController>();
        clock.TimerObject = hud.timerObject;
        clock.TimerText = hud.timerText;
        clock.TimeImage = hud.timerBar;
        // the clock's pulse at time-out
        var pulse = hud.timerObject.AddComponent<Animation>();
        pulse.playAutomatically = true;
        pulse.AddClip(TimeOutPulse(), "TimeOut");
        pulse.clip = pulse.GetClip("TimeOut");
        pulse.enabled = false;
    }

    private static AnimationClip TimeOutPulse()
    {
        // the time label shakes
        var clip = new AnimationClip("TimeOut") { wrapMode = WrapMode.Loop };
        clip.AddEulerKey("TimerText", 0f, Vector3.Zero)
            .AddEulerKey("TimerText", 0.08f, new Vector3(0f, 0f, 8f))
            .AddEulerKey("TimerText", 0.24f, new Vector3(0f, 0f, -8f))
            .AddEulerKey("TimerText", 0.32f, Vector3.Zero);
        return clip;
    }

    private static void WireMap(GameManager gm, MapRefs map, int mode, AudioSource music, LevelKeep keep)
    {
        gm.Maps.Add(map.root);
        gm.SkyBoxes.Add(map.sky);
        gm.ModesPlayerPositions.Add(map.starts);
        gm.ModesPlayerPos.Add(map.starts.gameObject);
        map.atmosphere.music = LevelAudio.MusicFor(mode);
        map.atmosphere.musicSource = music;

        if (!keep.TakeContents(map, out var props))
        {
            var enemies = new GameObject("Enemies", map.root.transform);
            enemies.SetActive(false);
            foreach (var (position, yaw, soldier) in map.guards)
            {
                var template = soldier ? gm.TerroristEnemyPrefab : gm.ZombieEnemyPrefab;
                if (template != null) Component.Instantiate(template, position, Mathf.Euler(0f, yaw, 0f), enemies.transform);
            }
            map.enemies = enemies;

            props = new GameObject("Props", map.root.transform);
            foreach (var (position, kind) in map.pickups) PlacePickup(props.transform, position, kind);
            foreach (var position in map.explosives) PlaceExplosive(props.transform, position);
        }
        gm.ModesEnemySpawnObjects.Add(map.enemies);
        gm.MapsEffects.Add(props);
        keep.Remember(mode, map, props);
    }

    /// <summary>A few camouflage patterns for the player's sleeves.</summary>
    private static List<Texture2D> ArmTextures()
    {
        var list = new List<Texture2D>();
        Color[][] palettes =
        {
            new[] { new Color(0.33f, 0.36f, 0.24f), new Color(0.45f, 0.42f, 0.3f), new Color(0.2f, 0.22f, 0.16f) },
            new[] { new Color(0.72f, 0.62f, 0.46f), new Color(0.6f, 0.5f, 0.36f), new Color(0.45f, 0.38f, 0.28f) },
            new[] { new Color(0.18f, 0.2f, 0.24f), new Color(0.3f, 0.32f, 0.36f), new Color(0.1f, 0.1f, 0.12f) },
        };
        for (var p = 0; p < palettes.Length; p++)
        {
            var t = new Texture2D(16, 16, "Camo" + p) { smooth = false };
            for (var y = 0; y < 16; y++)
            {
                for (var x = 0; x < 16; x++) t.SetPixel(x, y, palettes[p][(x / 3 + y / 4 + (x * y) % 3) % 3]);
            }
            t.Apply();
            list.Add(t);
        }
        return list;
    }
}
