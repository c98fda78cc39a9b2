using System.Collections;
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
/// buttons, gamepad) and two dummies that only stand (the guns lie in the weapon rack). A dummy that dies
/// (punched out, or knocked off the bottom edge) stands up again at its spot after a few seconds, so
/// there is always something to hit. Hand damage is the no-match value; nothing here touches the
/// player's daily missions.
/// </summary>
public sealed class SandboxFighters : Component, IMatchRules, IPlayerMatch
{
    public static readonly Color PlayerColor = new(242, 92, 84);
    public static readonly Color[] DummyColors = { new(80, 160, 230), new(140, 200, 90) };

    /// <summary>What Esc does in <paramref name="scene"/>, for the help line: "back" when it has a scene
    /// to go back to (the arena was opened from the title), "quit" otherwise.</summary>
    public static string EscapeHint(Scene scene) => SceneRequests.Of(scene).BackTo != null ? "back" : "quit";

    /// <summary>Seconds a dead dummy lies before it stands up again.</summary>
    public const float DummyRespawnSeconds = 3f;

    /// <summary>Fighters on the stage: the player and two dummies, at the arena's first spawn points.</summary>
    public const int FighterCount = 3;

    public CharacterInformation?[] players { get; private set; } = new CharacterInformation?[FighterCount];
    public Vector2[] spawnPoints = new Vector2[FighterCount];
    public ControlPanel? panel;
    public ShowDamage? display;
    readonly WaitForSeconds respawnWait = new(DummyRespawnSeconds);

    public float StickmanHandDamage => MatchRules.HandDamageWithoutMatch;
    public CharacterInformation? PlayerStickman => players[0];
    public ShowDamage? damageDisplay => display;
    public DailyMissionController? dailyMission => null;
    public Color defaultGunMat => MatchRules.DefaultGunColor;
    public void ShowPowerUpCount() => panel?.Refresh();

    /// <summary>Registered with the sandbox when the game starts.</summary>
    public static void Populate(Scene scene, PracticeStage stage)
    {
        // The shop catalogue: the power-up buttons read their stock and prices from it.
        if (Storage.instance == null) Catalogue.Create(scene);
        var cast = new GameObject("SandboxFighters", scene: scene).AddComponent<SandboxFighters>();
        var spawns = stage.Map.spawnPosition;
        for (int i = 0; i < 3; i++) cast.spawnPoints[i] = spawns[i].Position;

        cast.players[0] = StickmanTemplate.Create(scene, cast.spawnPoints[0], 0, PlayerColor);
        for (int i = 0; i < 2; i++)
            cast.players[i + 1] = StickmanTemplate.Create(scene, cast.spawnPoints[i + 1], i + 1, DummyColors[i]);

        for (int i = 0; i < 3; i++) cast.DressBar(i);

        var ui = new GameObject("SandboxUI", scene: scene);
        ui.AddComponent<UIRoot>().SortOrder = 1;
        cast.display = ShowDamage.Create(ui, stage.Camera);
        HelpLine(ui);

        cast.panel = ControlPanel.CreateWithRoot(scene, sortOrder: 2);
        cast.panel.controller.practice = true;
        cast.panel.controller.SetControl(cast.players[0]!, (IPlayerMatch)cast);
        cast.panel.controller.ShowController();
        cast.panel.Refresh();
    }

    protected internal override void Awake() => MatchRules.Current = this;

    protected internal override void Start()
    {
        for (int i = 1; i < players.Length; i++)
        {
            var health = players[i]?.GetComponent<CharacterHealth>();
            if (health != null) health.OnStickmanDie += OnDummyDie;
        }
    }

    protected internal override void OnDestroy()
    {
        if (MatchRules.Current == this) MatchRules.Current = null;
    }

    void OnDummyDie(CharacterInformation victim, CharacterInformation? killer)
    {
        int slot = Array.IndexOf(players, victim);
        if (slot > 0) StartRoutine(coroStandUp(slot));
    }

    IEnumerator coroStandUp(int slot)
    {
        yield return respawnWait;
        var old = players[slot];
        if (old == null || old.IsDestroyed) yield break;
        // A fresh stickman at its spot: the fallen one may be far away or off the screen.
        var health = old.GetComponent<CharacterHealth>();
        if (health != null) health.OnStickmanDie -= OnDummyDie;
        GameObject.Destroy(old.gameObject);
        var fresh = StickmanTemplate.Create(gameObject.scene, spawnPoints[slot], slot, DummyColors[slot - 1]);
        players[slot] = fresh;
        DressBar(slot);
        yield return null;
        var freshHealth = fresh.GetComponent<CharacterHealth>();
        if (freshHealth != null) freshHealth.OnStickmanDie += OnDummyDie;
    }

    /// <summary>A held gun takes a darker shade of its holder's colour, so it reads against the limbs.</summary>
    static Color GunShade(Color c) => Color.Lerp(c, Color.Black, 0.45f);

    /// <summary>The match's bar colours: the player's green at full size, the others red and smaller.</summary>
    void DressBar(int slot)
    {
        var hub = players[slot];
        if (hub != null) hub.SetColor(slot == 0 ? PlayerColor : DummyColors[slot - 1], GunShade(slot == 0 ? PlayerColor : DummyColors[slot - 1]));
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
        l.Text = "SANDBOX   [FFC426]A/D[-] walk   [FFC426]W[-] jump   [FFC426]J[-] punch / shoot   [FFC426]K[-] throw   [FFC426]1 2 3[-] power-ups   [FFC426]Esc[-] " + EscapeHint(ui.scene);
    }
}
