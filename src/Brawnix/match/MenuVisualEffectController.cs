using System.Collections;
using Brawnix.AI;
using Brawnix.Arena;
using Brawnix.Content;
using Brawnix.Data;
using Brawnix.Platform;
using Brawnix.Platform.Physics;
using Brawnix.Stickman;
using Brawnix.Weapons;
using Microsoft.Xna.Framework;

namespace Brawnix.Match;

/// <summary>
/// The demo fight behind the main menu: four fighters who cannot be hurt, each handed a random gun at
/// level 12, fighting each other with the computer's brains in one of the backdrop arenas, under a
/// random sky. Each fresh visit of the menu (<see cref="ShowVisualMenu"/> with start) moves on to the
/// next arena of a list shuffled once per run; coming back from a side panel keeps the arena and
/// starts the fight again there. A match hides it (<see cref="Hide"/>).
///
/// Everything lives under <see cref="visualObject"/>, which is active only while the menu shows: the
/// arenas (built once, without their hazards, only one active at a time) and the four fighters, the
/// same four objects for the whole run. Only the guns come and go: the ones handed out are kept in
/// <see cref="weaponCreated"/> and destroyed on the next visit and when a match starts.
///
/// Sound: the fighters' and their guns' sounds play quietly and only while no panel covers the menu
/// (<see cref="MenuCover"/>); the camera does not shake while the fight shows.
/// </summary>
public sealed class MenuVisualEffectController : Component, IMenuVisualEffect
{
    public const int DemoFighters = 4;
    /// <summary>Level of the guns handed to the demo fighters.</summary>
    public const int DemoWeaponLevel = 12;
    /// <summary>Health the demo fighters respawn with (they never lose any).</summary>
    public const float DemoHealth = 100f;

    /// <summary>Root of the demo arenas and fighters; active while the menu shows.</summary>
    public GameObject visualObject = null!;
    public CharacterInformation[] demoPlayers = Array.Empty<CharacterInformation>();
    /// <summary>The backdrop arenas, in the order they are shown (shuffled at the first visit).</summary>
    public List<Map> allDemoMaps = new();
    /// <summary>The backdrop arena shown now; none before the first visit.</summary>
    public Map? demoMap;
    public Color[] playerColors = Array.Empty<Color>();
    public Game? game;
    /// <summary>Guns handed to the demo fighters since the last visit.</summary>
    public readonly List<Weapon> weaponCreated = new();
    /// <summary>Index in <see cref="allDemoMaps"/> of the next backdrop arena.</summary>
    public int demoMapID;
    /// <summary>Shuffles the arena list once per run (the shared generator's shuffle unless set).</summary>
    public Action<List<Map>> shuffle = GameUtils.Shuffle;

    /// <summary>Visits of the menu so far (each call of <see cref="ShowVisualMenu"/>).</summary>
    public int visits;
    /// <summary>Demo fighters put back at their spawn point after falling out of the picture.</summary>
    public int fallenBack;

    // the fighter a roster of the four AIs shares
    CharacterInformation?[] roster = Array.Empty<CharacterInformation?>();
    Func<bool>? canPlaySound;
    /// <summary>Height of a fighter's main body above its feet as built (standing).</summary>
    float mainHeight;

    /// <summary>
    /// Builds the demo fight under <paramref name="parent"/> (or as a scene root): the backdrop arenas
    /// of <paramref name="arenas"/> (hazards left out) and four fighters. Hidden until the first visit.
    /// </summary>
    public static MenuVisualEffectController Create(Scene scene, Game? game, IReadOnlyList<ArenaRecord> arenas, GameObject? parent = null)
    {
        var holder = new GameObject("MenuVisualEffect", parent, scene);
        var visual = new GameObject("DemoFight", holder);
        visual.SetActive(false);
        var fx = holder.AddComponent(new MenuVisualEffectController
        {
            visualObject = visual,
            game = game,
            playerColors = game?.playerColors ?? DefaultColors,
        });
        foreach (var record in arenas)
        {
            var map = ArenaBuilder.Build(record, visual, scene, hazards: false);
            map.gameObject.SetActive(false);
            fx.allDemoMaps.Add(map);
        }
        fx.demoPlayers = new CharacterInformation[DemoFighters];
        for (int i = 0; i < DemoFighters; i++)
        {
            var hub = StickmanTemplate.Create(scene, new Vector2(-6f + 4f * i, 0f), i, fx.ColorOf(i));
            hub.gameObject.SetParent(visual);
            hub.isDemo = true;
            if (hub.mainRig != null) fx.mainHeight = hub.mainRig.transform.Position.Y - hub.transform.Position.Y;
            hub.gameObject.AddComponent<AIController>();
            fx.demoPlayers[i] = hub;
        }
        fx.roster = new CharacterInformation?[DemoFighters];
        for (int i = 0; i < DemoFighters; i++) fx.roster[i] = fx.demoPlayers[i];
        return fx;
    }

    static readonly Color[] DefaultColors = { new(242, 92, 84), new(80, 160, 230), new(140, 200, 90), new(236, 170, 60) };

    Color ColorOf(int i) => playerColors.Length > 0 ? playerColors[i % playerColors.Length] : Color.White;

    protected internal override void Awake()
    {
        canPlaySound = CanPlaySound;
        BackdropSound.Of(gameObject.scene).CanPlaySound = canPlaySound;
    }

    protected internal override void Start()
    {
        var shake = gameObject.scene.Services.Get<CameraShakeController>();
        if (shake != null && !shake.IsDestroyed) shake.menuBackdrop = visualObject;
    }

    protected internal override void OnDestroy()
    {
        var sound = gameObject.scene.Services.Get<BackdropSound>();
        if (sound != null && sound.CanPlaySound == canPlaySound) sound.CanPlaySound = null;
        var shake = gameObject.scene.Services.Get<CameraShakeController>();
        if (shake != null && shake.menuBackdrop == visualObject) shake.menuBackdrop = null;
    }

    /// <summary>True while no panel covers the menu: the demo fight may be heard.</summary>
    public bool CanPlaySound() => !MenuCover.Of(gameObject.scene).Covered;

    /// <summary>True while the demo fight shows.</summary>
    public bool IsShowing => visualObject != null && visualObject.activeInHierarchy;

    public void ShowVisualMenu(bool start)
    {
        visits++;
        bool first = demoMap == null;
        if (first) shuffle(allDemoMaps);
        if ((first || start) && allDemoMaps.Count > 0)
        {
            demoMap = allDemoMaps[demoMapID];
            demoMapID = (demoMapID + 1) % allDemoMaps.Count;
        }
        for (int i = 0; i < allDemoMaps.Count; i++) allDemoMaps[i].gameObject.SetActive(false);
        demoMap?.gameObject.SetActive(true);
        visualObject.SetActive(true);
        DestroyWeapons();

        var outfits = Storage.instance?.outfits;
        for (int i = 0; i < demoPlayers.Length; i++)
        {
            var hub = demoPlayers[i];
            if (hub == null || hub.IsDestroyed) continue;
            PutAtSpawn(hub, i);
            hub.gameObject.name = "DemoPlayer" + i;
            var gunColor = game != null && game.gunMaterials.Length > 0 ? game.gunMaterials[i % game.gunMaterials.Length] : MatchRules.DefaultGunColor;
            hub.SetColor(ColorOf(i), gunColor);
            Game.SetCharacterLayer(hub.gameObject, GameLayers.FighterLayer(i));

            var ai = hub.GetComponent<AIController>();
            if (ai != null)
            {
                ai.enabled = true;
                ai.RegisterEnemies(roster);
                if (start) ai.ResetDelay();
            }

            var health = hub.GetComponent<CharacterHealth>();
            if (health != null)
            {
                health.Respawn(DemoHealth);
                health.CanTakeDamage = false;
                health.SetHealthBar(0f, Color.White);
            }

            if (outfits != null && outfits.Count > 0) hub.SetOutFit(outfits[GameRandom.Range(0, outfits.Count)]);

            hub.DeFreeze();
            hub.DropWeapon();
        }
        // the guns are handed out once the fighters' bodies have been moved to their spawn points (the
        // next physics step): a gun is pinned where the hand is
        StopRoutine(coroArm);
        coroArm = StartRoutine(ArmFighters());
        game?.weather?.SetRandomWeather();
    }

    Routine? coroArm;

    IEnumerator ArmFighters()
    {
        yield return WaitForPhysicsStep.Instance;
        coroArm = null;
        int weaponCount = Storage.instance?.weapons.Count ?? 0;
        if (weaponCount == 0) yield break;
        for (int i = 0; i < demoPlayers.Length; i++)
        {
            var hub = demoPlayers[i];
            if (hub == null || hub.IsDestroyed || hub.mainRig == null) continue;
            SpawnWeapon(GameRandom.Range(0, weaponCount), hub, hub.mainRig.position, true, DemoWeaponLevel);
        }
    }

    /// <summary>As the match's weapon spawn, but the gun is kept in <see cref="weaponCreated"/>.</summary>
    public Weapon? SpawnWeapon(int weaponID, CharacterInformation? holder, Vector2 position, bool forcePick, int level)
    {
        var weapon = Game.MakeWeapon(gameObject.scene, weaponID, holder, position, forcePick, level);
        if (weapon != null) weaponCreated.Add(weapon);
        return weapon;
    }

    public void Hide()
    {
        StopRoutine(coroArm);
        coroArm = null;
        for (int i = 0; i < demoPlayers.Length; i++)
        {
            var hub = demoPlayers[i];
            if (hub == null || hub.IsDestroyed) continue;
            hub.DropWeapon();
            hub.Freeze(false);
        }
        DestroyWeapons();
        visualObject.SetActive(false);
    }

    void DestroyWeapons()
    {
        for (int i = 0; i < weaponCreated.Count; i++)
        {
            var w = weaponCreated[i];
            // at once: a dropped gun must not be picked up again in the frame it goes
            if (w != null && !w.IsDestroyed && !w.gameObject.IsDestroyed) GameObject.DestroyImmediate(w.gameObject);
        }
        weaponCreated.Clear();
    }

    /// <summary>Moves fighter <paramref name="slot"/> as a whole so that its main body stands on the
    /// arena's spawn point of that slot, at rest.</summary>
    void PutAtSpawn(CharacterInformation hub, int slot)
    {
        if (demoMap == null || hub.tweener == null || hub.mainRig == null) return;
        var spawns = demoMap.spawnPosition;
        if (spawns.Length == 0) return;
        var at = spawns[slot % spawns.Length].Position;
        // the main body sits at hip height above the feet, which go on the point
        var feet = hub.mainRig.transform.Position - new Vector2(0f, mainHeight);
        var node = hub.tweener.transform;
        node.Position += at - feet;
        var bodies = hub.rigidbodies;
        for (int i = 0; i < bodies.Length; i++)
        {
            var rb = bodies[i];
            if (rb == null || rb.IsDestroyed) continue;
            rb.velocity = Vector2.Zero;
            rb.angularVelocity = 0f;
        }
    }

    protected internal override void Update()
    {
        if (!IsShowing) return;
        // a fighter who fell out of the picture comes back at its spawn point: nobody here can die of it
        float line = game?.FallenOutLine ?? Game.FallenOutHeight;
        for (int i = 0; i < demoPlayers.Length; i++)
        {
            var hub = demoPlayers[i];
            if (hub == null || hub.IsDestroyed || hub.mainRig == null) continue;
            if (hub.mainRig.position.Y > line) continue;
            hub.DropWeapon();
            PutAtSpawn(hub, i);
            hub.GetComponent<CharacterHealth>()?.Respawn(DemoHealth);
            fallenBack++;
        }
    }
}
