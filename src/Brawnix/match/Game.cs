using System.Collections;
using Brawnix.AI;
using Brawnix.Arena;
using Brawnix.Content;
using Brawnix.Control;
using Brawnix.Data;
using Brawnix.Platform;
using Brawnix.Platform.Physics;
using Brawnix.Platform.Rendering;
using Brawnix.Platform.UI;
using Brawnix.Stickman;
using Brawnix.Weapons;
using Microsoft.Xna.Framework;

namespace Brawnix.Match;

/// <summary>
/// The spine of the gameplay scene: switches between the main menu and a match, builds a match (four
/// stickmen, an arena, the quick-play ladder), runs the count-down, hands out the starting weapons,
/// drops weapons and exploding crates on timers, reacts to every death, moves the level from wave to
/// wave through new arenas (the next one sliding in under the fighters), offers the player one revive
/// per wave, and ends the level with a win or a loss.
///
/// Everything timed runs as routines of this component: the count-down, the wave change and the end
/// of the level wait in game time (a pause holds them), the slow motion of a cleared wave lasts one
/// second of real time. The match's own time scale and physics step change together through
/// <see cref="SetMatchSpeed"/>; a pause is a flag over them, so the end of a slow motion never undoes
/// a pause and resuming restores whatever speed the match should be running at.
///
/// One instance per gameplay scene, in its services (<see cref="instance"/>); it is also the scene's
/// match rules (punch damage, the player's stickman, missions), its <see cref="IFightLevel"/> for the
/// computer fighters and the player controller's <see cref="IPlayerMatch"/>.
/// </summary>
public sealed class Game : Component, IPlayerMatch, IMatchRules, IFightLevel
{
    public enum GameplayMode { QUICK_PLAY = 0 }

    /// <summary>The active scene's match controller, or none.</summary>
    public static Game? instance => Scene.Active?.Services.Get<Game>();

    public const int FighterCount = 4;
    /// <summary>Spawn points above this height are lowered to it when an arena is made.</summary>
    public const float MaxSpawnHeight = 2.5f;
    /// <summary>Height the crates of the crate routine start from.</summary>
    public const float CrateDropHeight = 6f;
    /// <summary>Half the side of a falling crate.</summary>
    public const float CrateHalfSize = 0.4f;
    /// <summary>Percent of waves with falling crates.</summary>
    public float crateWaveChance = 15f;
    /// <summary>Where a wave's new arena starts its slide from (world units along the play plane).</summary>
    public static readonly Vector2 SlideFrom = new(-100f, 0f);
    /// <summary>Below this height the player's main body has fallen out: no revive is offered.</summary>
    public const float FallenOutHeight = -10f;

    /// <summary>Where falling out begins: the bottom of the view when the scene has its edges (what
    /// falls past it meets the killing floor just below, so its main body stops far above −10), else
    /// <see cref="FallenOutHeight"/>.</summary>
    public float FallenOutLine
    {
        get
        {
            if (edges == null || edges.IsDestroyed || edges.screenSize == Vector2.Zero) return FallenOutHeight;
            return MathF.Max(FallenOutHeight, edges.cameraPos.Y - edges.screenSize.Y);
        }
    }

    /// <summary>Coins a revive costs on the revive offer.</summary>
    public const int ReviveCoins = 1000;

    public static readonly string[] Taunts =
        ["Good!", "You got'em", "Get rekt", "Next! Please", "Too Easy", "I want more!", "Look at me!", "Master of stickman"];
    public const string WinText = "Level Completed!", LoseText = "Level Failed!";

    // ---- set up by whoever builds the scene ----
    /// <summary>Every arena of quick play (ids and groups; the arena records build them).</summary>
    public Map[] mapPrefabs = Array.Empty<Map>();
    /// <summary>The arena records the arenas of <see cref="mapPrefabs"/> are built from.</summary>
    public IReadOnlyList<ArenaRecord> arenas = Array.Empty<ArenaRecord>();
    public QuickplayMode gameSession = null!;
    public CharacterInformation?[] players { get; private set; } = new CharacterInformation?[FighterCount];
    public Map? playingMap;
    public Controller playerController = null!;
    public bool AllowComputer = true;
    public Routine? countCoro, endgameCoro, nextGameCoro, spawnWeaponCoro, SpawnExplodingBoxCoro;

    public IMenuUI menuUI = null!;
    public IIngameUI ingameUI = null!;
    public IBackpackUI backpackUI = null!;
    public IWatchVideoContinue watchToContinue = null!;
    public IShopCoinUI shopcoin = null!;
    public IMusicBox musicBox = null!;
    public IScreenBlur blur = null!;
    public IMenuVisualEffect visualEffect = null!;
    public IMapBackground mapBackground = null!;
    public IPlumoBridge plumo = null!;

    // room for a long wave's drops, so the lists never grow during a fight
    public readonly List<Weapon> weaponCreated = new(128);
    public readonly List<Weapon> previousSpawn = new(16);
    /// <summary>Drop points of the timed weapon drop: the arena's own drop points.</summary>
    public Transform[] weaponSpawns => playingMap != null && !playingMap.IsDestroyed ? playingMap.dropPosition : Array.Empty<Transform>();
    public Color[] playerColors = (Color[])FighterPalette.Bodies.Clone();
    public Color[] gunMaterials = (Color[])FighterPalette.Guns.Clone();
    public Color defaultGunMat { get; set; } = MatchRules.DefaultGunColor;
    /// <summary>How many backdrop pictures there are to draw from.</summary>
    public int bgSprites = 4;
    /// <summary>The picture shown behind the arena (an index below <see cref="bgSprites"/>), −1 before the first.</summary>
    public int shownBackground = -1;
    public float reDropTime = 18f;
    public bool inGameplay;
    /// <summary>True while the main menu is up (from <see cref="LoadMenu"/> to <see cref="LoadGameplay"/>).</summary>
    public bool inMenu;
    public DailyMissionController? dailyMission { get; set; }
    public ShowDamage? damageDisplay { get; set; }
    public int FreePlayingWeaponID = -1;
    public WeatherSelector? weather;
    /// <summary>The screen's edges (the walls and roof a falling crate must start inside).</summary>
    public CreateEdge? edges;
    public ParticleColorChanger? colorChanger;
    public GameplayMode playingMode;
    public int levelID;
    public bool isWinQuickPlay;
    public float sinceSpawnBox = 5f;
    public bool alreadyShowRespawn;
    public bool callingEndGame;
    public float sinceSpawnWeapon;
    public bool allowSpawn;
    /// <summary>Crates dropped by the crate routine.</summary>
    public readonly List<GameObject> createdBox = new(256);   // a crate every 1.5 s of a long wave
    /// <summary>Builds one falling crate (the arena's "Bomb" crate look), or none: no crates fall.</summary>
    public Prefab? explodingBox;

    /// <summary>The development shortcuts H and O (bound only with --dev).</summary>
    public bool devShortcuts = true;

    // ---- pause and the match's own speed ----
    /// <summary>True while the match is paused (time stands still, the controls are hidden).</summary>
    public bool paused { get; private set; }
    /// <summary>The time scale and physics step the match runs at when it is not paused.</summary>
    public float matchTimeScale { get; private set; } = 1f;
    public float matchStep { get; private set; } = Time.NormalStep;
    bool controlsOnBeforePause, controlsShownBeforePause, hadFocus;

    /// <summary>Raised at each wave change, after the new arena is made (the wave count so far).</summary>
    public event Action<int>? OnWaveStarted;
    /// <summary>Raised when the fight of a wave begins (after the count-down).</summary>
    public event Action? OnFightStarted;
    /// <summary>Raised when the end routine shows the result (level played, won).</summary>
    public event Action<int, bool>? OnLevelEnded;
    /// <summary>Raised after the old match is cleared, before a new level builds its fighters and arena.</summary>
    public event Action? OnLevelCleared;
    /// <summary>Raised when the last enemy of a wave falls or the level ends (the fight of the wave is over).</summary>
    public event Action? OnWaveEnded;
    /// <summary>Weapons the timed drop has let fall, crates the crate routine has dropped (since the controller was made).</summary>
    public int weaponsDropped, cratesDropped;
    /// <summary>Raised when the revive offer opens.</summary>
    public event Action? OnReviveOffered;

    // ---- the timed drop's guns, made ahead ----
    /// <summary>Loose guns of each catalogue id kept switched off for the timed drop, refilled at every
    /// level start and wave change, so a drop in the middle of a fight builds nothing.</summary>
    public int dropReserve = 4;
    Stack<Weapon>[] dropShelves = Array.Empty<Stack<Weapon>>();
    /// <summary>Falling crates kept switched off for the crate routine (refilled like the guns): one every
    /// 1.5 s over the longest wave, so a wave of crates never builds one mid-fight.</summary>
    public int crateReserve = 84;
    /// <summary>Projectiles of each gun's kind (and of what they leave behind) made before the first
    /// fight, so shots mid-fight take them from the pool instead of making new ones.</summary>
    public int projectileReserve = 20;
    /// <summary>Of what the projectiles leave behind (hit sparks, blasts, puffs), shared by every kind:
    /// a burst from several guns at once leaves more of them than any one kind has out.</summary>
    public int leftoverReserve = 32;
    bool projectilesReserved;
    readonly Stack<GameObject> crateShelf = new(32);
    int[] shelfLayer = Array.Empty<int>();

    // ---- waits and scratch, made once ----
    readonly WaitForSeconds halfSecond = new(0.5f), waitSlide = new(0.8f), waitEnd = new(2.5f);
    readonly WaitForSeconds countWait = new(0.75f);
    readonly WaitForSecondsRealtime slowMotion = new(1f);
    readonly List<Bullet> projectileScratch = new(64);
    readonly List<PooledObject> pooledScratch = new(64);
    readonly List<Explosion> blastScratch = new(16);
    readonly List<int> ownedWeapons = new(16);
    Action? reviveCallback, declineCallback;
    Action? showCallRespawn, checkMissions;

    // ---- properties read by others ----
    public float StickmanHandDamage => gameSession.GetStickmanBaseHandDamage();
    public int GameSessionLevel => gameSession.Level;
    public CharacterInformation? PlayerStickman => players[0];
    int AlivePlayers
    {
        get
        {
            int n = 0;
            for (int i = 0; i < players.Length; i++) if (players[i] is { isAlive: true } p && !p.IsDestroyed) n++;
            return n;
        }
    }
    int WeaponCount => Storage.instance?.weapons.Count ?? 0;

    /// <summary>
    /// Builds the match controller and what it plays in: the camera rig with its shake, the screen
    /// edges, the weather and the backdrop effects, the damage numbers and the player's controls.
    /// The scene's physics must be attached by the caller. Screens not given get quiet stand-ins.
    /// </summary>
    public static Game Create(Scene scene, DailyMissionController? missions = null, IReadOnlyList<ArenaRecord>? arenas = null)
    {
        arenas ??= QuickPlayArenas(GameContent.Shipped.Arenas);
        if (Storage.instance == null) Catalogue.Create(scene);
        var rig = new GameObject("CameraRig", null, scene);
        rig.AddComponent<RigidBody>().useGravity = false;
        var camera = new GameObject("Main Camera", rig).AddComponent<WorldCamera>();
        rig.AddComponent<CameraShakeController>();
        var edges = new GameObject("Edges", null, scene).AddComponent<CreateEdge>();

        var backdropRoot = new GameObject("Backdrop", null, scene);
        var backdrop = new ParticleColorChanger
        {
            allParticles = ParticlePresets.Backdrops(backdropRoot),
            allGrads = ParticlePresets.BackdropGradients(),
        };
        backdropRoot.AddComponent(backdrop);
        var weatherRoot = new GameObject("Weather", null, scene);
        var weather = weatherRoot.AddComponent<WeatherSelector>();
        weather.Weather = ParticlePresets.Weather(weatherRoot);

        var numbers = new GameObject("MatchNumbers", null, scene);
        numbers.AddComponent<UIRoot>().SortOrder = 1;
        var display = ShowDamage.Create(numbers, camera);

        var panel = ControlPanel.CreateWithRoot(scene, sortOrder: 2);

        var none = new NoScreens();
        var game = new Game
        {
            mapPrefabs = ArenaTemplates(arenas),
            arenas = arenas,
            dailyMission = missions,
            damageDisplay = display,
            weather = weather,
            edges = edges,
            colorChanger = backdrop,
            playerController = panel.controller,
            menuUI = none, ingameUI = none, backpackUI = none, watchToContinue = none, shopcoin = none,
            musicBox = none, blur = none, visualEffect = none, mapBackground = none, plumo = none,
            explodingBox = CratePrefab(),
        };
        new GameObject("Game", null, scene).AddComponent(game);
        panel.controller.HideController(true);
        return game;
    }

    /// <summary>The arenas levels are fought in: every arena but the practice arena (all of them when
    /// there is no other).</summary>
    public static IReadOnlyList<ArenaRecord> QuickPlayArenas(IReadOnlyList<ArenaRecord> all)
    {
        var list = new List<ArenaRecord>(all.Count);
        foreach (var a in all) if (a.id != PracticeStage.ArenaId) list.Add(a);
        return list.Count > 0 ? list : all;
    }

    /// <summary>Id and group of every arena record, in the order they are listed.</summary>
    public static Map[] ArenaTemplates(IReadOnlyList<ArenaRecord> arenas)
    {
        var list = new Map[arenas.Count];
        for (int i = 0; i < arenas.Count; i++) list[i] = new Map { id = arenas[i].id, backgroundID = arenas[i].group };
        return list;
    }

    /// <summary>The falling crate: the arena's "Bomb" crate, 0.8 across, set off by a hit or a blast.</summary>
    static Prefab CratePrefab()
    {
        var record = new HazardRecord { kind = HazardBuilder.CrateKind, name = "BombCrate", at = [0f, 0f], size = [2f * CrateHalfSize, 2f * CrateHalfSize] };
        var look = new BlockLook();
        return new Prefab("BombCrateDrop", root => HazardBuilder.Build(root, record, look));
    }

    // ---- life ----

    protected internal override void Awake()
    {
        var services = gameObject.scene.Services;
        services.Set(this);
        services.Set<IFightLevel>(this);
        MatchRules.Current = this;
        gameSession = new QuickplayMode(mapPrefabs);
        gameSession.OnLevelPointChange += ShowLevelProgress;
        shopcoin.ShowCoinTopRight(true);
        showCallRespawn = ShowCallRespawn;
        checkMissions = CheckMissions;
        reviveCallback = OnReviveChosen;
        declineCallback = OnDeclineChosen;
    }

    protected internal override void Start()
    {
        // the first outfit is always owned
        Prefs.SetInt(StoredKeys.OutfitPrefix + "0", 0);
        LoadMenu(true);
    }

    protected internal override void OnDestroy()
    {
        if (gameSession != null) gameSession.OnLevelPointChange -= ShowLevelProgress;
        for (int i = 0; i < players.Length; i++) Unsubscribe(players[i]);
        var services = gameObject.scene.Services;
        if (services.Get<Game>() == this) services.Remove(this);
        if (services.Get<IFightLevel>() == this) services.Remove<IFightLevel>(this);
        if (MatchRules.Current == this) MatchRules.Current = null;
        if (paused) Platform.Audio.AudioSystem.Paused = false;
        if (paused || Time.TimeScale != 1f) { paused = false; SetMatchSpeed(1f, Time.NormalStep); }
    }

    void ShowLevelProgress(float current, float target) => ingameUI.ShowLevelProgress(target > 0f ? current / target : 0f);

    public void ShowPowerUpCount() => ingameUI.ShowPowerUpCount();

    public void ShowBlur(bool show) => blur.enabled = show;

    /// <summary>Sets the layer of <paramref name="target"/> and of everything under it.</summary>
    public static void SetCharacterLayer(GameObject target, int layer) => target.SetLayerRecursively(layer);

    // ---- menu and match set-up ----

    public void LoadMenu(bool start)
    {
        menuUI.LevelCaption = "Level " + (gameSession.Level + 1);
        ShowBlur(false);
        if (start) ShowRandomBackground();
        inGameplay = false;
        inMenu = true;
        shopcoin.ShowCoinTopRight(true);
        StopMatchRoutines();
        ClearOlds();
        if (paused)
        {
            paused = false;
            ingameUI.ShowPause(false);
            Platform.Audio.AudioSystem.Paused = false;
        }
        SetMatchSpeed(1f, Time.NormalStep);
        watchToContinue.HidePanel();
        playerController.HideController(true);
        menuUI.Show();
        ingameUI.Hide();
        visualEffect.ShowVisualMenu(start);
        Invoke(nameof(CheckMissions), checkMissions!, 0.1f);
        plumo.ShowPromotion();
    }

    void CheckMissions() => dailyMission?.CheckMissions();

    public void LoadGameplay(GameplayMode mode, int levelID)
    {
        ReserveProjectiles();
        ShowBlur(true);
        this.levelID = levelID;
        playingMode = mode;
        inMenu = false;
        visualEffect.Hide();
        menuUI.Hide();
        ingameUI.Show();
        StartNewGame();
        plumo.HidePromotion();
    }

    /// <summary>Destroys what is left of the last match: fighters, weapons, crates, the arena, projectiles.</summary>
    public void ClearOlds()
    {
        for (int i = 0; i < players.Length; i++)
        {
            var p = players[i];
            if (p != null && !p.IsDestroyed)
            {
                Unsubscribe(p);
                GameObject.Destroy(p.gameObject);
            }
            players[i] = null;
        }
        DestroyWeapons();
        DestroyCrates();
        ClearProjectiles();
        // blasts, sparks and puffs still playing go back to their pools too: nothing of the old match stays
        pooledScratch.Clear();
        gameObject.scene.FindObjectsOfType(pooledScratch);
        for (int i = 0; i < pooledScratch.Count; i++) pooledScratch[i].Release();
        pooledScratch.Clear();
        // and the blasts of crates that went off, lingering on their own
        blastScratch.Clear();
        gameObject.scene.FindObjectsOfType(blastScratch);
        for (int i = 0; i < blastScratch.Count; i++)
        {
            var go = blastScratch[i].gameObject;
            if (go.Parent == null && go.GetComponent<PooledObject>() == null) GameObject.Destroy(go);
        }
        blastScratch.Clear();
        if (playingMap != null && !playingMap.IsDestroyed) GameObject.Destroy(playingMap.gameObject);
        playingMap = null;
    }

    public void StartNewGame()
    {
        isWinQuickPlay = false;
        callingEndGame = false;
        backpackUI.InitBackPack(OwnedWeapons());
        playerController.gameObject.SetActive(true);
        shopcoin.ShowCoinTopRight(false);
        ClearOlds();
        StopMatchRoutines();
        OnLevelCleared?.Invoke();
        ingameUI.ShowPreGame();
        SpawnPlayers();
        gameSession.ResetSessionData();
        CreateSession();
        for (int i = 0; i < FighterCount; i++)
        {
            var p = players[i];
            if (p?.tweener == null || playingMap == null || i >= playingMap.spawnPosition.Length) continue;
            p.tweener.enabled = false;
            p.tweener.transform.LocalPosition = playingMap.spawnPosition[i].Position;
        }
        // held still behind the pre-game screen and through the count-down, once they have landed on
        // their spawn points and taken their stance (a stickman is built straight and poses itself)
        fightStarted = false;
        StartRoutine(HoldStillOnceSettled());
        ingameUI.ShowPowerUpCount();
        RefillDropShelves();
        RefillCrateShelf();
        spawnWeaponCoro = StartRoutine(SpawnWeaponRoutine(reDropTime));
        allowSpawn = false;
        watchToContinue.HidePanel();
        ingameUI.ShowLevelProgress(0f);
        var outfit = OutfitAt(PersistenData.UsingOutfit);
        ingameUI.ShowPlayingInfo(gameSession.Level, outfit?.name ?? "");
        var health = players[0]?.GetComponent<CharacterHealth>();
        if (health != null) health.OnHealthChange += ingameUI.ShowHealthUI;
        ingameUI.ShowHealthFill(1f);
        FreePlayingWeaponID = -1;
        inGameplay = true;
    }

    /// <summary>Game seconds a new fighter gets to land and take its stance before it is held still.</summary>
    public const float SettleSeconds = 1f;
    readonly WaitForSeconds settleWait = new(SettleSeconds);
    bool fightStarted;

    IEnumerator HoldStillOnceSettled()
    {
        yield return settleWait;
        if (fightStarted) yield break;
        for (int i = 0; i < FighterCount; i++) players[i]?.Freeze(true);
    }

    void SpawnPlayers()
    {
        var scene = gameObject.scene;
        for (int i = 0; i < FighterCount; i++)
        {
            var hub = StickmanTemplate.Create(scene, Vector2.Zero, i, playerColors[i]);
            OutfitLooks.Dress(hub, Storage.instance?.outfits);   // the outfit worn shows on the figure
            players[i] = hub;
            var health = hub.GetComponent<CharacterHealth>();
            if (health != null) health.OnStickmanDie += OnStickmanDie;
            hub.gameObject.name = i == 0 ? "You" : "Enemy " + (i + 1);
            hub.SetColor(playerColors[i], gunMaterials[i]);
            var c = playerColors[i];
            ingameUI.SetFighterColor(i, new Color(c.R, c.G, c.B, (byte)160), c);
            SetCharacterLayer(hub.gameObject, GameLayers.FighterLayer(i));
        }
        playerController.SetControl(players[0]!, (IPlayerMatch)this);
        for (int i = 0; i < FighterCount; i++)
        {
            var health = players[i]!.GetComponent<CharacterHealth>();
            if (i == 0) health?.SetHealthBar(1f, FighterPalette.PlayerBar);
            else health?.SetHealthBar(0.75f, FighterPalette.EnemyBar);
        }
        for (int i = 1; i < FighterCount; i++)
        {
            var ai = players[i]!.GetComponent<AIController>() ?? players[i]!.gameObject.AddComponent<AIController>();
            ai.enabled = AllowComputer;
            ai.RegisterEnemies(players);
        }
        var playerHealth = players[0]!.GetComponent<CharacterHealth>();
        if (playerHealth != null) playerHealth.damageReduceMultiplier = 0.75f;

        var outfits = Storage.instance?.outfits;
        if (outfits != null && outfits.Count > 0)
        {
            if (OutfitAt(PersistenData.UsingOutfit) is { } mine) players[0]!.SetOutFit(mine);
            for (int i = 1; i < FighterCount; i++) players[i]!.SetOutFit(outfits[GameRandom.Range(0, outfits.Count)]);
        }
    }

    static OutfitData? OutfitAt(int index)
    {
        var outfits = Storage.instance?.outfits;
        return outfits != null && index >= 0 && index < outfits.Count ? outfits[index] : null;
    }

    /// <summary>Start of the level and of every wave: health, the computer fighters reset, input off, the arena.</summary>
    void CreateSession()
    {
        SetPlayersHealth();
        for (int i = 1; i < FighterCount; i++)
        {
            var ai = players[i]?.GetComponent<AIController>();
            if (ai == null) continue;
            ai.ResetDelay();
            ai.ResetTarget();
        }
        playerController.HideController(false);
        SpawnMap(gameSession.currentMapID);
        alreadyShowRespawn = false;
    }

    void SetPlayersHealth()
    {
        for (int i = 0; i < FighterCount; i++)
        {
            var p = players[i];
            var health = p?.GetComponent<CharacterHealth>();
            if (health == null) continue;
            int bonus = (p!.activeOutfit?.hpModifier ?? 100) - 100;
            health.Respawn(i == 0 ? gameSession.GetPlayerHealth(bonus) : gameSession.GetLevelEnemyHealth(bonus));
        }
    }

    void SpawnMap(int mapID)
    {
        if (playingMap != null && !playingMap.IsDestroyed) GameObject.Destroy(playingMap.gameObject);
        playingMap = null;
        ArenaRecord? record = null;
        foreach (var t in mapPrefabs)
            if (t.id == gameSession.currentMapID) { record = FindArena(t.id); break; }
        if (record != null)
        {
            playingMap = ArenaBuilder.Build(record, null, gameObject.scene);
            var spawns = playingMap.spawnPosition;
            for (int i = 0; i < spawns.Length; i++)
            {
                var at = spawns[i].LocalPosition;
                if (at.Y > MaxSpawnHeight) spawns[i].LocalPosition = new Vector2(at.X, MaxSpawnHeight);
            }
            ShowRandomBackground();
            weather?.SetRandomWeather();
        }
        else Log.Warn($"quick play: no arena with id {mapID}; this wave has none");
        colorChanger?.SetParticleAndColor();
    }

    ArenaRecord? FindArena(int id)
    {
        foreach (var a in arenas) if (a.id == id) return a;
        return null;
    }

    void ShowRandomBackground()
    {
        if (bgSprites <= 0) return;
        shownBackground = GameRandom.Range(0, bgSprites);
        mapBackground.ShowPicture(shownBackground);
    }

    List<int> OwnedWeapons()
    {
        ownedWeapons.Clear();
        var list = Storage.instance?.weapons;
        if (list != null)
            for (int i = 0; i < list.Count; i++)
                if (PersistenData.GetWeaponLevel(list[i].id) >= 0) ownedWeapons.Add(list[i].id);
        return ownedWeapons;
    }

    // ---- pause and the match's speed ----

    /// <summary>The match's time scale and physics step, set together (a paused match keeps standing still).</summary>
    public void SetMatchSpeed(float scale, float step)
    {
        matchTimeScale = scale;
        matchStep = step;
        Time.FixedDeltaTime = step;
        Time.TimeScale = paused ? 0f : scale;
    }

    public void PauseGame()
    {
        if (paused) return;
        controlsOnBeforePause = playerController.canControl;
        controlsShownBeforePause = playerController.gameObject.activeSelf;
        paused = true;
        Time.TimeScale = 0f;
        playerController.HideController(true);
        ingameUI.ShowPause(true);
        Platform.Audio.AudioSystem.Paused = true;
    }

    /// <summary>Back to the match's own speed; the controls come back as they were before the pause
    /// (a pause during the count-down does not hand over the controls early).</summary>
    public void ResumeGame()
    {
        if (!paused) return;
        paused = false;
        SetMatchSpeed(matchTimeScale, matchStep);
        ingameUI.ShowPause(false);
        Platform.Audio.AudioSystem.Paused = false;
        if (controlsOnBeforePause) playerController.ShowController();
        else if (controlsShownBeforePause) playerController.gameObject.SetActive(true);
    }

    protected internal override void Update()
    {
        var input = Platform.Input.Current;
        // Losing the window's focus (or being minimised) pauses a match; coming back does not resume.
        bool focused = input.WindowFocused;
        bool lostFocus = hadFocus && !focused;
        hadFocus = focused;
        if (inGameplay && !callingEndGame)
        {
            if (lostFocus) PauseGame();
            else if (input.Pause.Pressed && (paused || !ingameUI.DialogOpen))
            {
                if (paused) ResumeGame();
                else PauseGame();
            }
        }
        if (!devShortcuts || !inGameplay || paused) return;
        if (input.DevKillEnemies.Pressed)
        {
            for (int i = 1; i < FighterCount; i++)
                players[i]?.GetComponent<CharacterHealth>()?.TakeDamage(1_000_000f, players[0], false);
        }
        if (input.DevGrantWeapon.Pressed && WeaponCount > 0 && players[0] != null)
            SpawnWeapon(GameRandom.Range(0, WeaponCount), players[0], Vector2.Zero, true, 10);
    }

    void StopMatchRoutines()
    {
        StopAllRoutines();
        countCoro = endgameCoro = nextGameCoro = spawnWeaponCoro = SpawnExplodingBoxCoro = null;
    }

    // ---- the fight ----

    /// <summary>The pre-game screen was confirmed: the in-play screen and the count-down.</summary>
    public void TouchToStartGame()
    {
        ingameUI.ShowInplay();
        StopRoutine(countCoro);
        countCoro = StartRoutine(CountDown(countWait));
    }

    IEnumerator CountDown(WaitForSeconds wait)
    {
        musicBox.volume = 0.2f;
        ingameUI.ShowTime("3", 0.5f);
        yield return wait;
        ingameUI.ShowTime("2", 0.5f);
        yield return wait;
        ingameUI.ShowTime("1", 0.5f);
        yield return wait;
        ingameUI.ShowTime("Fight!", 0.5f);
        yield return halfSecond;
        AfterCount();
        ingameUI.ShowTime("", 0.5f);
    }

    void AfterCount()
    {
        fightStarted = true;
        for (int i = 0; i < FighterCount; i++) players[i]?.DeFreeze();
        if (FreePlayingWeaponID != -1)
            SpawnWeapon(FreePlayingWeaponID, players[0], Vector2.Zero, true, gameSession.GetPickUpWeaponLevel(2f));
        else if (PersistenData.UsingWeapon != -1 && PersistenData.UsingWeapon < WeaponCount)
            SpawnWeapon(PersistenData.UsingWeapon, players[0], Vector2.Zero, true, Math.Max(0, PersistenData.GetWeaponLevel(PersistenData.UsingWeapon)));
        for (int i = 1; i < FighterCount; i++)
        {
            if (GameRandom.Range(0f, 100f) < gameSession.GetChanceToPickWeapon() && WeaponCount > 0)
                SpawnWeapon(GameRandom.Range(0, WeaponCount), players[i], Vector2.Zero, true, gameSession.GetPickUpWeaponLevel(1f));
        }
        playerController.ShowController();
        allowSpawn = true;
        sinceSpawnWeapon = 0f;
        if (GameRandom.Range(0f, 100f) < crateWaveChance)
        {
            sinceSpawnBox = 5f;
            SpawnExplodingBoxCoro = StartRoutine(SpawnBoxRoutine(1.5f));
        }
        OnFightStarted?.Invoke();
    }

    IEnumerator SpawnWeaponRoutine(float delayTime)
    {
        while (true)
        {
            if (sinceSpawnWeapon <= 0f && allowSpawn)
            {
                sinceSpawnWeapon = delayTime;
                for (int i = 0; i < previousSpawn.Count; i++)
                {
                    var w = previousSpawn[i];
                    if (w == null || w.IsDestroyed || w.owner != null) continue;
                    weaponCreated.Remove(w);
                    PutAway(w);
                }
                previousSpawn.Clear();
                var points = weaponSpawns;
                int n = WeaponCount;
                for (int i = 0; i < points.Length && n > 0; i++)
                {
                    var w = DropWeapon(GameRandom.Range(0, n), points[i].Position);
                    if (w == null) continue;
                    previousSpawn.Add(w);
                    weaponsDropped++;
                }
            }
            sinceSpawnWeapon -= Time.FixedDeltaTime;
            yield return WaitForPhysicsStep.Instance;
        }
    }

    IEnumerator SpawnBoxRoutine(float delayTime)
    {
        while (true)
        {
            if (sinceSpawnBox <= 0f)
            {
                sinceSpawnBox = delayTime;
                int k = GameRandom.Range(-10, 10);
                if (explodingBox != null)
                {
                    var from = new Vector2(k, CrateDropHeight);
                    var at = edges != null && !edges.IsDestroyed ? CrateDrop.Clamp(from, CrateHalfSize, edges)
                        : CrateDrop.Clamp(from, CrateHalfSize, CreateEdge.MeasureView(null));
                    createdBox.Add(TakeCrate(at));
                    cratesDropped++;
                }
            }
            sinceSpawnBox -= Time.FixedDeltaTime;
            yield return WaitForPhysicsStep.Instance;
        }
    }

    /// <summary>A catalogue weapon at <paramref name="position"/>, at <paramref name="level"/>: into
    /// <paramref name="holder"/>'s hands, or loose and tumbling. None when no weapon has the id.</summary>
    public Weapon? SpawnWeapon(int weaponID, CharacterInformation? holder, Vector2 position, bool forcePick, int level)
    {
        var weapon = MakeWeapon(gameObject.scene, weaponID, holder, position, forcePick, level);
        if (weapon != null) weaponCreated.Add(weapon);
        return weapon;
    }

    /// <summary>As <see cref="SpawnWeapon"/>, but the weapon is left to the caller: the match does not
    /// keep it (the menu's demo fight keeps its own).</summary>
    public static Weapon? MakeWeapon(Scene scene, int weaponID, CharacterInformation? holder, Vector2 position, bool forcePick, int level)
    {
        var list = Storage.instance?.weapons;
        if (list == null || weaponID < 0 || weaponID >= list.Count || list[weaponID].id != weaponID) return null;
        var weapon = WeaponBuilder.Spawn(scene, list[weaponID], position);
        weapon.PrepareShapes(HeldGunScale);
        weapon.SetLevel(level);
        if (holder != null && !holder.IsDestroyed) holder.GetComponent<CharacterFighting>()?.PickupWeapon(weapon, forcePick);
        else weapon.body?.AddTorque(-1_000_000f, ForceMode.Acceleration);
        return weapon;
    }

    void OnStickmanDie(CharacterInformation caller, CharacterInformation? attacker)
    {
        if (callingEndGame) return;
        var me = playerController.info;
        if (attacker != null && attacker != caller && attacker == me)
            dailyMission?.AddMissionProgress(MissionType.Kill, 1f);
        if (playingMode != GameplayMode.QUICK_PLAY) return;
        if (caller == me)
        {
            // a death in the slow motion of a cleared wave: the wave change brings everyone back
            if (nextGameCoro is { IsRunning: true }) return;
            Invoke(nameof(ShowCallRespawn), showCallRespawn!, 0.5f);
            return;
        }
        if (me == null || !me.isAlive) return;
        gameSession.EnemyDie(attacker != null && attacker == me);
        if (AlivePlayers > 1) return;
        if (gameSession.IsCompleted())
        {
            isWinQuickPlay = true;
            EndGame();
            return;
        }
        StopRoutine(nextGameCoro);
        nextGameCoro = StartRoutine(NextGame());
    }

    IEnumerator NextGame()
    {
        OnWaveEnded?.Invoke();
        StopRoutine(SpawnExplodingBoxCoro);
        DestroyCrates();
        ingameUI.ShowTime(Taunts[GameRandom.Range(0, Taunts.Length)], 0.5f);
        SetMatchSpeed(0.5f, Time.SlowStep);
        if (players[0] != null) players[0]!.waves++;
        allowSpawn = false;
        yield return slowMotion;
        SetMatchSpeed(1f, Time.NormalStep);
        ClearProjectiles();
        for (int i = 0; i < FighterCount; i++)
        {
            var p = players[i];
            if (p == null || p.IsDestroyed) continue;
            p.DropWeapon();
            p.Freeze(false);
        }
        DestroyWeapons();
        ingameUI.ShowTime("", 0.5f);
        gameSession.NextMap();
        CreateSession();
        RefillDropShelves();
        RefillCrateShelf();
        if (playingMap != null)
        {
            playingMap.PrepareToTween();
            var slide = playingMap.tweener;
            if (slide != null)
            {
                slide.transform.LocalPosition = SlideFrom;
                slide.from = slide.transform.LocalPosition;
                slide.to = Vector2.Zero;
                slide.ResetToBeginning();
                slide.PlayForward();
            }
            for (int i = 0; i < FighterCount; i++)
            {
                var p = players[i];
                var t = p?.tweener;
                if (t == null || p!.mainRig == null || i >= playingMap.spawnPosition.Length) continue;
                t.duration = slide?.duration ?? 0.8f;
                t.ease = slide?.ease ?? Ease.EaseOut;
                t.from = t.transform.LocalPosition;
                // the spawn point where it will be once the arena is in place
                var spawn = playingMap.spawnPosition[i].Position - playingMap.transform.Position;
                t.to = spawn - p.mainRig.transform.LocalPosition;
                t.ResetToBeginning();
                t.PlayForward();
            }
        }
        OnWaveStarted?.Invoke(players[0]?.waves ?? 0);
        yield return waitSlide;
        playingMap?.DoneTween();
        backpackUI.InitBackPack(OwnedWeapons());
        StopRoutine(countCoro);
        countCoro = StartRoutine(CountDown(countWait));
    }

    void ShowCallRespawn()
    {
        var me = playerController.info;
        if (callingEndGame || !inGameplay || me == null || me.IsDestroyed || me.isAlive) return;
        // a revive is offered when it can be taken: a video is ready, or the player can pay for it
        bool canRevive = plumo.IsRewardedReady() || PersistenData.Coin >= ReviveCoins;
        if (canRevive && !alreadyShowRespawn && me.mainRig != null && me.mainRig.position.Y > FallenOutLine)
        {
            alreadyShowRespawn = true;
            for (int i = 0; i < FighterCount; i++) players[i]?.Freeze(true);
            playerController.HideController(false);
            OnReviveOffered?.Invoke();
            watchToContinue.ShowPanel(reviveCallback!, declineCallback!);
        }
        else EndGame();
    }

    void OnReviveChosen()
    {
        playerController.Revive();
        watchToContinue.HidePanel();
        for (int i = 0; i < FighterCount; i++) players[i]?.DeFreeze();
    }

    void OnDeclineChosen()
    {
        EndGame();
        watchToContinue.HidePanel();
    }

    public void EndGame()
    {
        OnWaveEnded?.Invoke();
        for (int i = 0; i < FighterCount; i++) players[i]?.DeFreeze();
        if (isWinQuickPlay)
        {
            dailyMission?.AddMissionProgress(MissionType.Win, 1f);
            ingameUI.ShowTime(WinText, 2f);
        }
        else ingameUI.ShowTime(LoseText, 1.5f);
        players[0]?.GetComponent<CharacterStep>()?.StopRunAnimation();
        StopRoutine(endgameCoro);
        endgameCoro = StartRoutine(EndRoutine());
    }

    IEnumerator EndRoutine()
    {
        callingEndGame = true;
        StopRoutine(SpawnExplodingBoxCoro);
        StopRoutine(spawnWeaponCoro);
        ClearProjectiles();
        playerController.gameObject.SetActive(false);
        yield return waitEnd;
        ingameUI.ShowTime("", 0.5f);
        int played = gameSession.Level;
        ingameUI.ShowPostGame(played, isWinQuickPlay);
        if (isWinQuickPlay)
        {
            gameSession.Level = gameSession.Level + 1;
            plumo.LogEvent("level_" + gameSession.Level);
        }
        shopcoin.ShowCoinTopRight(true);
        inGameplay = false;
        callingEndGame = false;
        OnLevelEnded?.Invoke(played, isWinQuickPlay);
    }

    // ---- the drop's shelves ----

    /// <summary>Makes loose guns until every catalogue id has <see cref="dropReserve"/> waiting.</summary>
    void RefillDropShelves()
    {
        var list = Storage.instance?.weapons;
        if (list == null) return;
        if (dropShelves.Length != list.Count)
        {
            dropShelves = new Stack<Weapon>[list.Count];
            shelfLayer = new int[list.Count];
            for (int i = 0; i < list.Count; i++) dropShelves[i] = new Stack<Weapon>(dropReserve + 1);
        }
        for (int id = 0; id < list.Count; id++)
        {
            var shelf = dropShelves[id];
            while (shelf.Count < dropReserve)
            {
                var w = WeaponBuilder.Spawn(gameObject.scene, list[id], ShelfPosition);
                w.PrepareShapes(HeldGunScale);
                shelfLayer[id] = w.gameObject.Layer;
                w.gameObject.SetActive(false);
                shelf.Push(w);
            }
        }
    }

    static readonly Vector2 ShelfPosition = new(0f, -40f);

    /// <summary>A held gun is drawn at its built size (a loose one larger).</summary>
    const float HeldGunScale = 1f;

    void ReserveProjectiles()
    {
        if (projectilesReserved) return;
        projectilesReserved = true;
        var list = Storage.instance?.weapons;
        if (list == null) return;
        var scene = gameObject.scene;
        var pool = WeaponPool.Of(scene);
        for (int i = 0; i < list.Count; i++)
            if (ProjectileBuilder.For(list[i]) is { } shot) ProjectileBuilder.Reserve(shot, projectileReserve, leftoverReserve, pool, scene);
    }

    /// <summary>Makes switched-off crates until <see cref="crateReserve"/> wait.</summary>
    void RefillCrateShelf()
    {
        if (explodingBox == null) return;
        while (crateShelf.Count < crateReserve)
        {
            var c = explodingBox.Instantiate(ShelfPosition, 0f, null, gameObject.scene);
            c.SetActive(false);
            crateShelf.Push(c);
        }
    }

    /// <summary>A crate starting its fall at <paramref name="at"/>: one from the shelf when there is one.</summary>
    GameObject TakeCrate(Vector2 at)
    {
        while (crateShelf.Count > 0)
        {
            var c = crateShelf.Pop();
            if (c.IsDestroyed) continue;
            c.transform.Position = at;
            c.transform.Rotation = 0f;
            c.SetActive(true);
            return c;
        }
        return explodingBox!.Instantiate(at, 0f, null, gameObject.scene);
    }

    /// <summary>A level-0 gun of <paramref name="id"/> falling from <paramref name="at"/>, tumbling:
    /// one from the shelf when there is one.</summary>
    Weapon? DropWeapon(int id, Vector2 at)
    {
        if (id < 0 || id >= dropShelves.Length) return SpawnWeapon(id, null, at, false, 0);
        var shelf = dropShelves[id];
        while (shelf.Count > 0)
        {
            var w = shelf.Pop();
            if (w.IsDestroyed || w.gameObject.IsDestroyed) continue;
            w.transform.Position = at;
            w.transform.Rotation = 0f;
            w.gameObject.SetActive(true);
            var body = w.body;
            if (body != null)
            {
                body.velocity = Vector2.Zero;
                body.angularVelocity = 0f;
                body.AddTorque(-1_000_000f, ForceMode.Acceleration);
            }
            weaponCreated.Add(w);
            return w;
        }
        return SpawnWeapon(id, null, at, false, 0);
    }

    /// <summary>A gun leaving the match: back on its shelf if it was never held, fired or upgraded, else destroyed.</summary>
    void PutAway(Weapon w)
    {
        int id = w.id;
        bool pristine = w.owner == null && w.ShotsFired == 0 && w.Level == 0 && !w.IsSpent
            && id >= 0 && id < dropShelves.Length && w.gameObject.Layer == shelfLayer[id] && dropShelves[id].Count < dropReserve;
        if (!pristine)
        {
            GameObject.Destroy(w.gameObject);
            return;
        }
        w.gameObject.SetActive(false);
        w.transform.Position = ShelfPosition;
        dropShelves[id].Push(w);
    }

    // ---- clearing ----

    void ClearProjectiles()
    {
        projectileScratch.Clear();
        gameObject.scene.FindObjectsOfType(projectileScratch);
        for (int i = 0; i < projectileScratch.Count; i++)
        {
            var b = projectileScratch[i];
            if (b != null && !b.IsDestroyed && b.gameObject.activeInHierarchy) PooledObject.ReleaseOrDestroy(b.gameObject);
        }
        projectileScratch.Clear();
    }

    void DestroyWeapons()
    {
        for (int i = 0; i < weaponCreated.Count; i++)
        {
            var w = weaponCreated[i];
            if (w != null && !w.IsDestroyed && !w.gameObject.IsDestroyed) PutAway(w);
        }
        weaponCreated.Clear();
        previousSpawn.Clear();
    }

    void DestroyCrates()
    {
        for (int i = 0; i < createdBox.Count; i++)
        {
            var c = createdBox[i];
            if (c != null && !c.IsDestroyed) GameObject.Destroy(c);
        }
        createdBox.Clear();
    }

    void Unsubscribe(CharacterInformation? p)
    {
        if (p == null || p.IsDestroyed) return;
        var health = p.GetComponent<CharacterHealth>();
        if (health == null) return;
        health.OnStickmanDie -= OnStickmanDie;
        if (ingameUI != null) health.OnHealthChange -= ingameUI.ShowHealthUI;
    }
}
