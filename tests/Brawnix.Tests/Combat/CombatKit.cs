using Brawnix.Scenarios;
using Brawnix.Content;
using Brawnix.Data;
using Brawnix.Platform;
using Brawnix.Platform.Physics;
using Brawnix.Platform.Rendering;
using Brawnix.Platform.UI;
using Brawnix.Stickman;
using Brawnix.Weapons;
using Microsoft.Xna.Framework;

namespace Brawnix.Tests.Combat;

/// <summary>A headless world with physics, an optional wide floor whose top is at y = 0, and fighters
/// built from the real stickman template with its fighting half. No match runs unless one is set up
/// (<see cref="StartMatch"/>).</summary>
sealed class CombatWorld : IDisposable
{
    public readonly TestWorld W;
    public readonly PhysicsWorld P;

    public CombatWorld(bool floor = true, bool gravity = true)
    {
        W = new TestWorld();
        MatchRules.Reset();
        P = PhysicsWorld.Attach(W.Engine);
        P.Gravity = gravity ? PhysicsWorld.DefaultGravity : Vector2.Zero;
        if (floor) Block("Floor", new Vector2(0f, -1f), new Vector2(200f, 2f), Tags.Ground);
    }

    public Scene Scene => W.Scene;

    /// <summary>A static block (ground, wall, edge).</summary>
    public GameObject Block(string name, Vector2 centre, Vector2 size, string tag = "Untagged", int layer = 0)
    {
        var o = W.Object(name);
        o.tag = tag;
        o.Layer = layer;
        o.transform.Position = centre;
        var c = o.AddComponent<BoxCollider>();
        c.size = size;
        c.friction = StickmanTemplate.Friction;
        return o;
    }

    public CharacterInformation Fighter(float x = 0f, float feetY = 0f, int slot = 0, float health = 100f)
        => CombatStage.Spawn(W.Scene, new Vector2(x, feetY), slot, Color.White, health);

    public Weapon Pistol(Vector2 at) => WeaponPrefabs.SpawnPistol(W.Scene, at);

    /// <summary>A match around the fighters: the player is <paramref name="player"/>, numbers go to a
    /// display of their own, missions are today's of the given types.</summary>
    public FakeMatch StartMatch(CharacterInformation? player, float handDamage = 35f, params MissionType[] missions)
    {
        var m = new FakeMatch { StickmanHandDamage = handDamage, PlayerStickman = player };
        if (missions.Length > 0)
        {
            var o = W.Object("Missions");
            o.SetActive(false);
            var dm = o.AddComponent<DailyMissionController>();
            dm.todayMissions = new Mission[missions.Length];
            o.SetActive(true);
            for (int i = 0; i < missions.Length; i++) dm.todayMissions[i] = new Mission(i, missions[i]);
            m.dailyMission = dm;
        }
        m.damageDisplay = Display();
        MatchRules.Current = m;
        return m;
    }

    /// <summary>A floating-number display with a camera to place its numbers.</summary>
    public ShowDamage Display()
    {
        var ui = W.Object("UI");
        ui.AddComponent<UIRoot>();
        var camera = W.Object("Main Camera").AddComponent<WorldCamera>();
        return ShowDamage.Create(ui, camera);
    }

    public void Frames(int n) => W.Frames(n);
    public void Seconds(float s) => W.Seconds(s);

    public void Dispose()
    {
        MatchRules.Reset();
        W.Dispose();
    }

    // ---- readings ----

    public static CharacterHealth Health(CharacterInformation s) => CombatStage.Health(s);
    public static CharacterFighting Fighting(CharacterInformation s) => CombatStage.Fighting(s);

    public static RigidBody Body(CharacterInformation s, string name)
        => s.gameObject.FindDescendant(name)!.GetComponent<RigidBody>()!;

    public static CharacterPart Part(CharacterInformation s, string name)
        => s.gameObject.FindDescendant(name)!.GetComponent<CharacterPart>()!;

    /// <summary>The numbers a display shows now (their texts).</summary>
    public static List<string> Shown(ShowDamage display)
    {
        var list = new List<string>();
        foreach (var child in display.gameObject.Children)
            if (child.name == "DamageNumber" && child.activeSelf) list.Add(child.GetComponent<Label>()!.Text);
        return list;
    }
}

/// <summary>The match controller as the stickman sees it.</summary>
sealed class FakeMatch : IMatchRules
{
    public float StickmanHandDamage { get; set; }
    public CharacterInformation? PlayerStickman { get; set; }
    public ShowDamage? damageDisplay { get; set; }
    public DailyMissionController? dailyMission { get; set; }
    public Color defaultGunMat { get; set; } = new(10, 20, 30);
}

/// <summary>
/// A stickman reduced to what health needs: a hub and a health component on one object, no bodies. For
/// the rules of a hit, which do not depend on the ragdoll.
/// </summary>
sealed class HealthRig
{
    public readonly CharacterInformation Hub;
    public readonly CharacterHealth Health;
    public readonly List<string> Events = new();

    public HealthRig(TestWorld w, string name = "Fighter", float health = 100f)
    {
        var o = w.Object(name);
        o.SetActive(false);
        Hub = o.AddComponent<CharacterInformation>();
        Health = o.AddComponent<CharacterHealth>();
        o.SetActive(true);
        Health.Respawn(health);
        Health.sinceSpawn = 10f;      // past the spawn protection unless a test says otherwise
        Health.sinceDamage = 10f;
        Health.OnHealthChange += (c, m) => Events.Add($"health {c}/{m}");
        Health.OnStickmanDie += (v, k) => Events.Add($"die {v.name} by {k?.name ?? "none"}");
        Health.OnStickmanTakeDamage += (a, d) => Events.Add($"damage {d} by {a?.name ?? "none"}");
    }
}
