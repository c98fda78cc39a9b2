using Brawnix.Control;
using Brawnix.Data;
using Brawnix.Platform;
using Brawnix.Platform.Physics;
using Brawnix.Platform.UI;
using Brawnix.Stickman;
using Microsoft.Xna.Framework;

namespace Brawnix.Tests.Control;

/// <summary>The stickman's fighting as the controls see it: counts attacks and drops, holds a gun or not.</summary>
sealed class TestFighting : Component, IPlayerFighting
{
    public bool gun;
    public int ammo;
    public int attacks, drops;
    public bool hasWeapon => gun;
    public int heldWeaponAmmo => ammo;
    public string? icon;
    public string? heldWeaponIcon => gun ? icon : null;
    public void Attack() => attacks++;
    public void DropWeapon() { drops++; gun = false; }
}

/// <summary>Health as far as the controls reach it: a heal fills it, a respawn is remembered.</summary>
sealed class TestHealth : Component, IStickmanHealth, IStickmanRespawn
{
    public float current = 30f, max = 100f;
    public float? respawnedWith;
    public bool CanTakeDamage { get; set; } = true;
    public void HealStickman() => current = max;
    public void Respawn(float maxHealth) { respawnedWith = maxHealth; current = maxHealth > 0 ? maxHealth : max; }
}

/// <summary>Where the stickman aims: the last aim target it was given.</summary>
sealed class TestAim : Component, IStickmanAim
{
    public Vector2 anchor;
    public Vector2? target;
    public Vector2 aimAnchor => anchor;
    public void TargetAim(Vector2 targetPosition) => target = targetPosition;
}

sealed class TestMatch : IPlayerMatch
{
    public CharacterInformation?[] players { get; set; } = new CharacterInformation?[4];
    public DailyMissionController? dailyMission { get; set; }
    public int countsShown;
    public void ShowPowerUpCount() => countsShown++;
}

sealed class TestTutorial : Component, ITutorialRoster
{
    public CharacterInformation?[] players { get; set; } = new CharacterInformation?[4];
}

/// <summary>
/// A headless match for the player's controls: the catalogue, the control panel under its own UI root,
/// and fighters made of a hub and one body (enough for walking flags, aiming, freezing and power-ups;
/// no physics runs). The device snapshot is set per frame.
/// </summary>
sealed class ControlRig : IDisposable
{
    public readonly TestWorld World = new();
    public readonly ControlPanel Panel;
    public readonly UIRoot Root;
    public readonly TestMatch Match = new();
    public Controller C => Panel.controller;

    public ControlRig()
    {
        Input.Reset();
        Brawnix.Content.Catalogue.Create(World.Scene);
        Panel = ControlPanel.CreateWithRoot(World.Scene);
        Root = Panel.gameObject.GetComponentInParent<UIRoot>()!;
    }

    /// <summary>A fighter whose main body stands at <paramref name="at"/>, with the test fighting, health and aim.</summary>
    public CharacterInformation Fighter(string name, Vector2 at, bool alive = true)
    {
        var o = World.Object(name);
        o.SetActive(false);
        o.transform.Position = at;
        var torso = World.Object("Torso", o);
        var rb = torso.AddComponent<RigidBody>();
        torso.AddComponent<BoxCollider>().size = new Vector2(0.3f, 0.5f);
        var hub = o.AddComponent<CharacterInformation>();
        hub.isAlive = alive;
        hub.mainRig = rb;
        var movement = o.AddComponent<CharacterMovement>();
        movement.info = hub;
        o.AddComponent<CharacterRotation>();
        o.AddComponent<CharacterStep>().info = hub;
        o.AddComponent<TestFighting>();
        o.AddComponent<TestHealth>();
        o.AddComponent<TestAim>().anchor = at + new Vector2(0f, 1f);
        o.SetActive(true);
        return hub;
    }

    /// <summary>The player (slot 0) and three enemies at the given X positions, assigned for a match.</summary>
    public CharacterInformation Match4(float e1 = 3f, float e2 = -5f, float e3 = 8f)
    {
        var player = Fighter("Player", Vector2.Zero);
        Match.players[0] = player;
        Match.players[1] = Fighter("Enemy1", new Vector2(e1, 0f));
        Match.players[2] = Fighter("Enemy2", new Vector2(e2, 0f));
        Match.players[3] = Fighter("Enemy3", new Vector2(e3, 0f));
        C.SetControl(player, Match);
        return player;
    }

    /// <summary>Runs one frame with this device snapshot.</summary>
    public void Frame(InputSnapshot devices = default)
    {
        Input.Current = devices;
        World.Frames(1);
        Input.Current = default;
    }

    public void Frames(int n, InputSnapshot devices = default)
    {
        for (int i = 0; i < n; i++) Frame(devices);
    }

    public static InputSnapshot Holding(params InputAction[] actions)
    {
        var s = new InputSnapshot();
        foreach (var a in actions) s[a] = ActionState.Held;
        return s;
    }

    public static InputSnapshot Pressing(InputAction action)
    {
        var s = new InputSnapshot();
        s[action] = ActionState.PressedNow;
        return s;
    }

    // ---- the mouse on the on-screen buttons ----

    public void MouseDown(Button b)
    {
        UIInput.Process(Root, new PointerState(b.Center, false));
        UIInput.Process(Root, new PointerState(b.Center, true));
    }

    public void MouseUp(Button b) => UIInput.Process(Root, new PointerState(b.Center, false));

    public void Click(Button b) => Assert.Same(b, UIInput.Tap(Root, b.Center));

    public static PowerUp Entry(PowerUpType t) => Storage.instance!.powerUps[(int)t];

    public void Dispose()
    {
        Input.Reset();
        World.Dispose();
    }
}
