using System.Collections;
using Brawnix.AI;
using Brawnix.Content;
using Brawnix.Control;
using Brawnix.Data;
using Brawnix.Platform;
using Brawnix.Platform.UI;
using Brawnix.Stickman;
using Microsoft.Xna.Framework;

namespace Brawnix.Screens;

/// <summary>
/// The sandbox's cast: the player's stickman on the real controls (keyboard, mouse on the on-screen
/// buttons, gamepad) and either two dummies that only stand (the default) or one to three computer
/// fighters that fight back, at a ladder level chosen on the help line (the guns lie in the weapon rack).
/// The arena publishes that level for the computer fighters' aim and never touches the stored ladder
/// level. A dummy or computer fighter that dies stands up again at its spot after a few seconds; the
/// player comes back at its spot <see cref="PlayerRespawnSeconds"/> after dying (punched out, shot, or off
/// the bottom edge), so there is always something to try things on. Hand damage is the no-match value;
/// nothing here touches the player's daily missions.
/// </summary>
public sealed class SandboxFighters : Component, IMatchRules, IPlayerMatch, IFightLevel
{
    public static readonly Color PlayerColor = new(242, 92, 84);
    public static readonly Color[] DummyColors = { new(80, 160, 230), new(140, 200, 90) };
    public static readonly Color[] BotColors = { new(80, 160, 230), new(140, 200, 90), new(235, 190, 60) };

    /// <summary>What Esc does in <paramref name="scene"/>, for the help line: "back" when it has a scene
    /// to go back to (the arena was opened from the title), "quit" otherwise.</summary>
    public static string EscapeHint(Scene scene) => SceneRequests.Of(scene).BackTo != null ? "back" : "quit";

    /// <summary>Seconds a dead dummy or computer fighter lies before it stands up again.</summary>
    public const float DummyRespawnSeconds = 3f;
    /// <summary>Seconds after the player's death before it comes back.</summary>
    public const float PlayerRespawnSeconds = 2f;

    /// <summary>Fighters on the stage by default: the player and two dummies, at the arena's first spawn points.</summary>
    public const int FighterCount = 3;
    /// <summary>Most computer fighters the arena holds.</summary>
    public const int MaxBots = 3;
    /// <summary>The ladder levels the help line steps through.</summary>
    public const int LevelStep = 10, MaxLevel = 110;

    /// <summary>Everyone on the stage: the player first, then the dummies or the computer fighters.</summary>
    public CharacterInformation?[] players { get; private set; } = new CharacterInformation?[FighterCount];
    public Vector2[] spawnPoints = new Vector2[MaxBots + 1];
    public ControlPanel? panel;
    public ShowDamage? display;
    /// <summary>Computer fighters on the stage (0: the two dummies).</summary>
    public int botCount { get; private set; }
    /// <summary>The ladder level the computer fighters aim at.</summary>
    public int level { get; private set; }
    public Label? lbBots, lbLevel;
    readonly WaitForSeconds respawnWait = new(DummyRespawnSeconds);
    readonly WaitForSeconds playerWait = new(PlayerRespawnSeconds);

    public float StickmanHandDamage => MatchRules.HandDamageWithoutMatch;
    public CharacterInformation? PlayerStickman => players[0];
    public ShowDamage? damageDisplay => display;
    public DailyMissionController? dailyMission => null;
    public Color defaultGunMat => MatchRules.DefaultGunColor;
    public void ShowPowerUpCount() => panel?.Refresh();
    public int GameSessionLevel => level;

    /// <summary>Registered with the sandbox when the game starts.</summary>
    public static void Populate(Scene scene, PracticeStage stage)
    {
        // The shop catalogue: the power-up buttons read their stock and prices from it.
        if (Storage.instance == null) Catalogue.Create(scene);
        var cast = new GameObject("SandboxFighters", scene: scene).AddComponent<SandboxFighters>();
        var spawns = stage.Map.spawnPosition;
        for (int i = 0; i < cast.spawnPoints.Length; i++) cast.spawnPoints[i] = spawns[Math.Min(i, spawns.Length - 1)].Position;

        cast.players[0] = StickmanTemplate.Create(scene, cast.spawnPoints[0], 0, PlayerColor);
        cast.DressBar(0);
        cast.SpawnOpponents();

        var ui = new GameObject("SandboxUI", scene: scene);
        ui.AddComponent<UIRoot>().SortOrder = 1;
        cast.display = ShowDamage.Create(ui, stage.Camera);
        HelpLine(ui);
        cast.OpponentLine(ui);

        cast.panel = ControlPanel.CreateWithRoot(scene, sortOrder: 2);
        cast.panel.controller.practice = true;
        cast.panel.controller.SetControl(cast.players[0]!, (IPlayerMatch)cast);
        cast.panel.controller.ShowController();
        cast.panel.Refresh();
    }

    protected internal override void Awake()
    {
        MatchRules.Current = this;
        gameObject.scene.Services.Set<IFightLevel>(this);
    }

    protected internal override void Start()
    {
        for (int i = 0; i < players.Length; i++) Watch(players[i]);
    }

    protected internal override void OnDestroy()
    {
        if (MatchRules.Current == this) MatchRules.Current = null;
        gameObject.scene.Services.Remove<IFightLevel>(this);
    }

    // ---- the opponents ----

    /// <summary>Puts <paramref name="count"/> computer fighters on the stage (0: the two dummies), in
    /// place of whoever stood there; the player stays as it is.</summary>
    public void SetBotCount(int count)
    {
        count = Math.Clamp(count, 0, MaxBots);
        if (count == botCount) return;
        botCount = count;
        for (int i = 1; i < players.Length; i++)
        {
            var old = players[i];
            if (old == null || old.IsDestroyed) continue;
            Unwatch(old);
            GameObject.Destroy(old.gameObject);
        }
        SpawnOpponents();
        for (int i = 1; i < players.Length; i++) Watch(players[i]);
        RefreshLine();
    }

    /// <summary>The ladder level the computer fighters aim at, from 0 to <see cref="MaxLevel"/>.</summary>
    public void SetLevel(int value)
    {
        level = Math.Clamp(value, 0, MaxLevel);
        RefreshLine();
    }

    void SpawnOpponents()
    {
        var scene = gameObject.scene;
        var player = players[0];
        players = new CharacterInformation?[1 + (botCount == 0 ? DummyColors.Length : botCount)];
        players[0] = player;
        for (int i = 1; i < players.Length; i++)
        {
            players[i] = botCount == 0 ? StickmanTemplate.Create(scene, spawnPoints[i], i, DummyColors[i - 1]) : Bot(i);
            DressBar(i);
        }
        if (botCount > 0)
            for (int i = 1; i < players.Length; i++) players[i]!.GetComponent<AIController>()!.RegisterEnemies(players);
    }

    CharacterInformation Bot(int slot)
    {
        var hub = StickmanTemplate.Create(gameObject.scene, spawnPoints[slot], slot, BotColors[slot - 1]);
        hub.gameObject.AddComponent<AIController>().ResetDelay();
        return hub;
    }

    void Watch(CharacterInformation? hub)
    {
        var health = hub?.GetComponent<CharacterHealth>();
        if (health != null) health.OnStickmanDie += OnFighterDie;
    }

    void Unwatch(CharacterInformation hub)
    {
        var health = hub.GetComponent<CharacterHealth>();
        if (health != null) health.OnStickmanDie -= OnFighterDie;
    }

    void OnFighterDie(CharacterInformation victim, CharacterInformation? killer)
    {
        int slot = Array.IndexOf(players, victim);
        if (slot >= 0) StartRoutine(coroStandUp(slot, victim));
    }

    IEnumerator coroStandUp(int slot, CharacterInformation old)
    {
        yield return slot == 0 ? playerWait : respawnWait;
        if (old.IsDestroyed || slot >= players.Length || players[slot] != old) yield break;   // the cast changed meanwhile
        // A fresh stickman at its spot: the fallen one may be far away or off the screen.
        Unwatch(old);
        GameObject.Destroy(old.gameObject);
        var fresh = slot == 0 ? StickmanTemplate.Create(gameObject.scene, spawnPoints[0], 0, PlayerColor)
            : botCount == 0 ? StickmanTemplate.Create(gameObject.scene, spawnPoints[slot], slot, DummyColors[slot - 1])
            : Bot(slot);
        players[slot] = fresh;
        DressBar(slot);
        if (botCount > 0)
        {
            fresh.GetComponent<AIController>()?.RegisterEnemies(players);
            for (int i = 1; i < players.Length; i++)
                if (i != slot) players[i]?.GetComponent<AIController>()?.ReplaceFighter(slot, fresh);
        }
        if (slot == 0 && panel != null)
        {
            panel.controller.SetControl(fresh, (IPlayerMatch)this);
            panel.controller.ShowController();
            panel.Refresh();
        }
        yield return null;
        Watch(fresh);
    }

    /// <summary>A held gun takes a darker shade of its holder's colour, so it reads against the limbs.</summary>
    static Color GunShade(Color c) => Color.Lerp(c, Color.Black, 0.45f);

    Color ColorOf(int slot) => slot == 0 ? PlayerColor : botCount == 0 ? DummyColors[slot - 1] : BotColors[slot - 1];

    /// <summary>The match's bar colours: the player's green at full size, the others red and smaller.</summary>
    void DressBar(int slot)
    {
        var hub = players[slot];
        if (hub != null) hub.SetColor(ColorOf(slot), GunShade(ColorOf(slot)));
        var health = players[slot]?.GetComponent<CharacterHealth>();
        if (slot == 0) health?.SetHealthBar(1f, new Color(34, 214, 31, 255));
        else health?.SetHealthBar(0.75f, new Color(218, 55, 53, 255));
    }

    static void HelpLine(GameObject ui)
    {
        var o = new GameObject("lbHelp", ui);
        o.transform.LocalPosition = new Vector2(640, 26);
        var l = o.AddComponent<Label>();
        l.Font = UIFont.TextBold;
        l.FontSize = 20;
        l.AutoSize = true;
        l.Color = new Color(235, 240, 255);
        l.Text = HelpText(Input.Bindings, EscapeHint(ui.scene));
    }

    /// <summary>The help line with the keys in use ("A/D walk", or whatever the player bound).</summary>
    public static string HelpText(InputBindings keys, string escapeHint)
    {
        static string K(string hint) => "[FFC426]" + (hint.Length > 0 ? hint : "-") + "[-]";
        return "SANDBOX   " + K(keys.KeyHint(InputAction.Left) + "/" + keys.KeyHint(InputAction.Right)) + " walk   "
            + K(keys.KeyHint(InputAction.Jump)) + " jump   " + K(keys.KeyHint(InputAction.Attack)) + " punch / shoot   "
            + K(keys.KeyHint(InputAction.Throw)) + " throw   "
            + K(keys.KeyHint(InputAction.PowerUp1) + " " + keys.KeyHint(InputAction.PowerUp2) + " " + keys.KeyHint(InputAction.PowerUp3)) + " power-ups   "
            + K("Esc") + " " + escapeHint;
    }

    static readonly Color LineColor = new(235, 240, 255);
    static readonly Color StepColor = new(40, 46, 64, 230);

    /// <summary>The second help line: how many opponents, and the ladder level they aim at, each with a
    /// minus and a plus button.</summary>
    void OpponentLine(GameObject ui)
    {
        const float y = 60f;
        lbBots = UIBuild.Text(ui, "lbBots", "", new Vector2(500, y), 20, UIFont.TextBold, LineColor);
        StepButton(ui, "btnBotsLess", new Vector2(370, y), "-", () => SetBotCount(botCount - 1));
        StepButton(ui, "btnBotsMore", new Vector2(630, y), "+", () => SetBotCount(botCount + 1));
        lbLevel = UIBuild.Text(ui, "lbLevel", "", new Vector2(800, y), 20, UIFont.TextBold, LineColor);
        StepButton(ui, "btnLevelLess", new Vector2(700, y), "-", () => SetLevel(level - LevelStep));
        StepButton(ui, "btnLevelMore", new Vector2(900, y), "+", () => SetLevel(level + LevelStep));
        RefreshLine();
    }

    static void StepButton(GameObject ui, string name, Vector2 at, string sign, Action click)
    {
        var pill = UIBuild.Sprite(ui, name, AtlasArt.Panel, at, new Vector2(40, 32), StepColor);
        pill.gameObject.AddComponent<Button>().OnClick += click;
        UIBuild.Text(pill.gameObject, "Sign", "[FFC426]" + sign + "[-]", Vector2.Zero, 24, UIFont.TextBold, LineColor);
    }

    void RefreshLine()
    {
        if (lbBots != null) lbBots.Text = botCount == 0 ? "OPPONENTS  dummies" : "OPPONENTS  " + botCount.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (lbLevel != null) lbLevel.Text = "LEVEL  " + level.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
