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
/// The first-run tutorial: one fixed arena with the player's stickman and three computer stickmen set up
/// as in a match, a dialog that explains the game and then the controls (the hints popping in one after
/// another, the "To Battle" button locked for five seconds), then one free-for-all battle with fixed
/// health — 500 for the player, 200 for each enemy, everybody armed, the player with a level-4 gun. When
/// the player falls or only one fighter is left, the end screen pays 500 coins once and its button goes
/// on to the next scene; the computer fighters go on fighting behind it.
///
/// The stored "tutorial done" flag is set the moment the tutorial starts, so leaving half-way counts too.
/// Nothing here needs the match controller: the gun colours come from <see cref="FighterPalette"/>, the
/// floating numbers are this scene's own (<see cref="MatchRules.TutorialDisplay"/>) and events go through
/// the <see cref="plumo"/> bridge the scene builder hands over. The screens (pages, dialog, hints, end
/// card, pause card) are built by the screen layer and handed in through the public fields.
/// </summary>
public sealed class TutorialController : Component, ITutorialRoster
{
    public const int FighterCount = 4;
    public const float PlayerHealth = 500f, EnemyHealth = 200f;
    public const int PlayerWeaponLevel = 4, EnemyWeaponLevel = 0;
    public const int RewardCoins = 500;
    /// <summary>Game seconds between two hints popping in.</summary>
    public const float HintGap = 0.4f;
    /// <summary>Seconds the "To Battle" button stays locked, counted down one by one.</summary>
    public const int LockSeconds = 5;
    public const float DialogDelay = 0.5f, EndDelay = 1f;
    /// <summary>The arena the tutorial is fought in (its hazards left out).</summary>
    public const int ArenaId = 1;
    public const string CompletedEvent = "tutorial_completed";
    public const string ToBattleText = "To Battle";
    public static string CountDownText(int secondsLeft) => "Continue... " + secondsLeft;

    /// <summary>Face colours of the battle button: locked while it counts down, then ready.</summary>
    public static readonly Color LockedFace = UIKit.Short, ReadyFace = UIKit.Go;

    // ---- set up by whoever builds the scene ----
    public GameObject panelStart = null!, panelFirst = null!, panelSecond = null!, panelPost = null!;
    public TweenPosition dialogPanel = null!;
    public TweenScale dialogEndScore = null!;
    public Controller playerController = null!;
    public Button toBattleButton = null!;
    public UISprite? toBattleFace;
    public Label lbToBattle = null!;
    public TweenScale[] HintToShow = Array.Empty<TweenScale>();
    public Map? tutorialMap;
    public Color[] playerColors = (Color[])FighterPalette.Bodies.Clone();
    public Color[] gunMaterials = (Color[])FighterPalette.Guns.Clone();
    public ShowDamage? damageDisplay;
    public IPlumoBridge plumo = new NoScreens();
    /// <summary>The coin balance in the corner: hidden until the reward lands in it.</summary>
    public IShopCoinUI shopcoin = new NoScreens();
    /// <summary>The card a paused battle shows; none: the battle still pauses, with nothing shown.</summary>
    public GameObject? panelPause;
    /// <summary>The scene the end screen's button goes to, and the one it goes to while that one is not there.</summary>
    public string nextScene = "Loader", fallbackScene = "Gameplay";

    // ---- state ----
    public CharacterInformation?[] players { get; private set; } = new CharacterInformation?[FighterCount];
    public bool battleStarted { get; private set; }
    /// <summary>True once the end of the battle has been scheduled (the player fell or one fighter is left).</summary>
    public bool endScheduled { get; private set; }
    public bool ended { get; private set; }
    public bool paused { get; private set; }
    /// <summary>How many times the end screen was shown (once, however the fighters go on dying).</summary>
    public int endBattleCalls { get; private set; }
    public Routine? hintCoro, buttonCoro;

    /// <summary>Raised when the controls page shows (its texts follow the bindings in use now).</summary>
    public event Action? OnSecondPage;
    /// <summary>Raised when the battle button unlocks.</summary>
    public event Action? OnBattleReady;
    public event Action? OnBattleStarted;
    public event Action? OnBattleEnded;
    public event Action<bool>? OnPauseChanged;

    readonly WaitForSeconds hintWait = new(HintGap), second = new(1f), settleWait = new(Game.SettleSeconds);
    Action? showDialog, endBattle;
    bool hadFocus, controlsOnBeforePause, controlsShownBeforePause;

    int AlivePlayers
    {
        get
        {
            int n = 0;
            for (int i = 0; i < players.Length; i++) if (players[i] is { isAlive: true } p && !p.IsDestroyed) n++;
            return n;
        }
    }

    /// <summary>
    /// Builds what the tutorial plays in — the camera rig with its shake, the screen edges, the far
    /// picture, the arena, the floating numbers and the player's controls — and the controller itself,
    /// not yet started. The scene's physics must be attached by the caller; the screens are the caller's.
    /// </summary>
    public static TutorialController Create(Scene scene)
    {
        if (Storage.instance == null) Catalogue.Create(scene);
        var rig = new GameObject("CameraRig", null, scene);
        rig.AddComponent<RigidBody>().useGravity = false;
        var camera = new GameObject("Main Camera", rig).AddComponent<WorldCamera>();
        rig.AddComponent<CameraShakeController>();
        new GameObject("Edges", null, scene).AddComponent<CreateEdge>();
        var far = BackdropArt.CreateBackground(new GameObject("Backdrop", null, scene));
        far.Show(0);
        var map = ArenaBuilder.Build(GameContent.Shipped.Arena(ArenaId), null, scene, hazards: false);

        var numbers = new GameObject("TutorialNumbers", null, scene);
        numbers.AddComponent<UIRoot>().SortOrder = 1;
        var display = ShowDamage.Create(numbers, camera);
        var panel = ControlPanel.CreateWithRoot(scene, sortOrder: 2);

        var tutorial = new TutorialController { tutorialMap = map, damageDisplay = display, playerController = panel.controller };
        new GameObject("Tutorial", null, scene).AddComponent(tutorial);
        panel.controller.HideController(true);
        return tutorial;
    }

    // ---- life ----

    protected internal override void Awake()
    {
        gameObject.scene.Services.Set(this);
        MatchRules.TutorialDisplay = damageDisplay;
        showDialog = ShowDialog;
        endBattle = EndBattle;
    }

    protected internal override void Start()
    {
        // leaving half-way counts as done: the next start goes on to the game
        PersistenData.TutorialCompleted = true;
        SpawnPlayers();
        panelStart.SetActive(true);
        dialogPanel.gameObject.SetActive(true);
        Invoke(nameof(ShowDialog), showDialog!, DialogDelay);
        panelPost.SetActive(false);
        panelFirst.SetActive(true);
        panelSecond.SetActive(false);
        panelPause?.SetActive(false);
        shopcoin.ShowCoinTopRight(false);
        for (int i = 0; i < HintToShow.Length; i++) HintToShow[i].gameObject.SetActive(false);
        StartRoutine(HoldStillOnceSettled());
    }

    protected internal override void OnDestroy()
    {
        for (int i = 0; i < players.Length; i++)
            if (players[i] is { IsDestroyed: false } p && p.GetComponent<CharacterHealth>() is { } h) h.OnStickmanDie -= OnStickmanDie;
        var services = gameObject.scene.Services;
        if (services.Get<TutorialController>() == this) services.Remove(this);
        if (MatchRules.TutorialDisplay == damageDisplay) MatchRules.TutorialDisplay = null;
        if (paused)
        {
            paused = false;
            Time.TimeScale = 1f;
            Platform.Audio.AudioSystem.Paused = false;
        }
    }

    /// <summary>Sets the layer of <paramref name="target"/> and of everything under it.</summary>
    public static void SetCharacterLayer(GameObject target, int layer) => target.SetLayerRecursively(layer);

    void SpawnPlayers()
    {
        var scene = gameObject.scene;
        players = new CharacterInformation?[FighterCount];
        var outfits = Storage.instance?.outfits;
        for (int i = 0; i < FighterCount; i++)
        {
            var hub = StickmanTemplate.Create(scene, Vector2.Zero, i, playerColors[i]);
            players[i] = hub;
            if (hub.GetComponent<CharacterHealth>() is { } health) health.OnStickmanDie += OnStickmanDie;
            hub.SetColor(playerColors[i], gunMaterials[i % gunMaterials.Length]);
            if (outfits is { Count: > 0 }) hub.SetOutFit(outfits[0]);
            SetCharacterLayer(hub.gameObject, GameLayers.FighterLayer(i));
        }
        playerController.SetControl(players[0]!, (ITutorialRoster)this);
        for (int i = 0; i < FighterCount; i++)
        {
            var health = players[i]!.GetComponent<CharacterHealth>();
            if (i == 0) health?.SetHealthBar(1f, FighterPalette.PlayerBar);
            else health?.SetHealthBar(0.75f, FighterPalette.EnemyBar);
        }
        if (players[0]!.GetComponent<AIController>() is { } own) own.enabled = false;
        for (int i = 1; i < FighterCount; i++)
        {
            var ai = players[i]!.GetComponent<AIController>() ?? players[i]!.gameObject.AddComponent<AIController>();
            ai.enabled = true;
            ai.RegisterEnemies(players);
        }
        if (players[0]!.GetComponent<CharacterHealth>() is { } mine) mine.damageReduceMultiplier = 0.75f;
        for (int i = 0; i < FighterCount; i++)
        {
            var t = players[i]!.tweener;
            if (t == null || tutorialMap == null || i >= tutorialMap.spawnPosition.Length) continue;
            t.enabled = false;
            t.transform.LocalPosition = tutorialMap.spawnPosition[i].Position;
        }
        for (int i = 0; i < FighterCount; i++) RespawnWith(players[i]!, i == 0 ? PlayerHealth : EnemyHealth);
    }

    /// <summary>Alive with exactly <paramref name="health"/> as its maximum: the health component scales
    /// what it is given by the outfit's bonus (the starter outfit doubles it), so it is given the share
    /// that comes out at the tutorial's fixed value.</summary>
    static void RespawnWith(CharacterInformation fighter, float health)
    {
        var h = fighter.GetComponent<CharacterHealth>();
        if (h == null) return;
        float scale = 1f + (fighter.activeOutfit?.hpModifier ?? 0) / 100f;
        h.Respawn(scale > 0f ? health / scale : health);
    }

    /// <summary>The fighters land on their spawn points and take their stance, then stand still until the battle.</summary>
    IEnumerator HoldStillOnceSettled()
    {
        yield return settleWait;
        if (battleStarted) yield break;
        for (int i = 0; i < FighterCount; i++) players[i]?.Freeze(true);
    }

    // ---- the pages ----

    public void ShowDialog()
    {
        dialogPanel.ResetToBeginning();
        dialogPanel.PlayForward();
    }

    /// <summary>The first page's button: the controls page, its hints and the locked battle button.</summary>
    public void ShowSecondPanel()
    {
        if (battleStarted || panelSecond.activeSelf) return;
        playerController.gameObject.SetActive(true);
        ShowDialog();
        panelFirst.SetActive(false);
        panelSecond.SetActive(true);
        for (int i = 0; i < HintToShow.Length; i++) HintToShow[i].gameObject.SetActive(true);
        OnSecondPage?.Invoke();
        hintCoro = StartRoutine(ShowHints());
        buttonCoro = StartRoutine(UnlockBattleButton());
    }

    IEnumerator ShowHints()
    {
        for (int i = 0; i < HintToShow.Length; i++) HintToShow[i].ResetToBeginning();
        for (int i = 0; i < HintToShow.Length; i++)
        {
            HintToShow[i].PlayForward();
            yield return hintWait;
        }
    }

    IEnumerator UnlockBattleButton()
    {
        SetBattleButton(false);
        for (int left = LockSeconds; left >= 1; left--)
        {
            lbToBattle.Text = CountDownText(left);
            yield return second;
        }
        lbToBattle.Text = ToBattleText;
        SetBattleButton(true);
        OnBattleReady?.Invoke();
    }

    void SetBattleButton(bool ready)
    {
        toBattleButton.isEnabled = ready;
        if (toBattleFace != null) toBattleFace.Color = ready ? ReadyFace : LockedFace;
    }

    // ---- the battle ----

    /// <summary>The "To Battle" button: everybody released and armed. Refused while the button is locked.</summary>
    public void ToBattle()
    {
        if (battleStarted || !panelSecond.activeSelf || !toBattleButton.isEnabled) return;
        battleStarted = true;
        for (int i = 0; i < HintToShow.Length; i++) HintToShow[i].gameObject.SetActive(false);
        dialogPanel.gameObject.SetActive(false);
        panelFirst.SetActive(false);
        panelSecond.SetActive(false);
        playerController.ShowController();
        for (int i = 0; i < FighterCount; i++) players[i]?.DeFreeze();
        int count = Storage.instance?.weapons.Count ?? 0;
        for (int i = 0; i < FighterCount && count > 0; i++)
            SpawnWeapon(GameRandom.Range(0, count), players[i], Vector2.Zero, true, i == 0 ? PlayerWeaponLevel : EnemyWeaponLevel);
        OnBattleStarted?.Invoke();
    }

    /// <summary>A catalogue weapon at <paramref name="position"/>, at <paramref name="level"/>: into
    /// <paramref name="holder"/>'s hands, or loose and tumbling; none when no weapon has the id. The
    /// tutorial keeps no list of them: they go with the scene.</summary>
    public Weapon? SpawnWeapon(int weaponID, CharacterInformation? holder, Vector2 position, bool forcePick, int level)
    {
        var list = Storage.instance?.weapons;
        if (list == null || weaponID < 0 || weaponID >= list.Count || list[weaponID].id != weaponID) return null;
        var weapon = WeaponBuilder.Spawn(gameObject.scene, list[weaponID], position);
        weapon.PrepareShapes(1f);
        weapon.SetLevel(level);
        if (holder != null && !holder.IsDestroyed) holder.GetComponent<CharacterFighting>()?.PickupWeapon(weapon, forcePick);
        else weapon.body?.AddTorque(-1_000_000f, ForceMode.Acceleration);
        return weapon;
    }

    void OnStickmanDie(CharacterInformation caller, CharacterInformation? attacker)
    {
        if (endScheduled) return;
        var me = players[0];
        if (me == null || me.IsDestroyed || !me.isAlive || AlivePlayers <= 1)
        {
            endScheduled = true;
            Invoke(nameof(EndBattle), endBattle!, EndDelay);
        }
    }

    /// <summary>The end screen and the reward; runs once, whoever falls after.</summary>
    public void EndBattle()
    {
        if (ended) return;
        ended = true;
        endScheduled = true;
        endBattleCalls++;
        if (paused) ResumeGame();
        plumo.LogEvent(CompletedEvent);
        // the end card stands alone: the on-screen controls leave with the fight
        playerController.HideController(true);
        panelStart.SetActive(false);
        panelPost.SetActive(true);
        shopcoin.ShowCoinTopRight(true);
        PersistenData.Coin = PersistenData.Coin + RewardCoins;
        dialogEndScore.ResetToBeginning();
        dialogEndScore.PlayForward();
        OnBattleEnded?.Invoke();
    }

    /// <summary>The end screen's button: on to the loading scene (the game itself while there is none).</summary>
    public void CompleteTutorial()
    {
        if (!ended) return;
        var scene = gameObject.scene;
        SceneRequests.Of(scene).Request(scene.HasScene(nextScene) ? nextScene : fallbackScene);
    }

    // ---- pause ----

    /// <summary>The pause key (Esc, the pad's Start) and leaving the window pause the battle; the key resumes it.</summary>
    protected internal override void Update()
    {
        var input = Platform.Input.Current;
        bool focused = input.WindowFocused;
        bool lostFocus = hadFocus && !focused;
        hadFocus = focused;
        if (!battleStarted || ended) return;
        if (lostFocus) PauseGame();
        else if (input.Pause.Pressed)
        {
            if (paused) ResumeGame();
            else PauseGame();
        }
    }

    public void PauseGame()
    {
        if (paused || !battleStarted || ended) return;
        controlsOnBeforePause = playerController.canControl;
        controlsShownBeforePause = playerController.gameObject.activeSelf;
        paused = true;
        Time.TimeScale = 0f;
        playerController.HideController(true);
        panelPause?.SetActive(true);
        Platform.Audio.AudioSystem.Paused = true;
        OnPauseChanged?.Invoke(true);
    }

    public void ResumeGame()
    {
        if (!paused) return;
        paused = false;
        Time.TimeScale = 1f;
        panelPause?.SetActive(false);
        Platform.Audio.AudioSystem.Paused = false;
        if (controlsOnBeforePause) playerController.ShowController();
        else if (controlsShownBeforePause) playerController.gameObject.SetActive(true);
        OnPauseChanged?.Invoke(false);
    }
}
