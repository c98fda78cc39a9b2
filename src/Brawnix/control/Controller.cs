using System.Collections;
using System.Globalization;
using Brawnix.Content;
using Brawnix.Data;
using Brawnix.Platform;
using Brawnix.Platform.UI;
using Brawnix.Stickman;
using Microsoft.Xna.Framework;

namespace Brawnix.Control;

/// <summary>
/// The player's controls: turns the on-screen buttons, the keyboard, the mouse and a gamepad into
/// actions of the player's stickman — walking, jumping (one air jump, wall jumps), attacking while the
/// attack button is held, throwing the held weapon, and the three power-ups (heal, immortality, freezing
/// every other fighter). Every physics step it also aims at the nearest living opponent and refreshes
/// the ammunition label.
///
/// It sits on the object of the on-screen controls: hiding that object hides them. The buttons call the
/// public operations (see <see cref="ControlPanel"/>); the keyboard and the gamepad reach the same
/// operations through <see cref="Input.Current"/>, read once per frame: a key held is the button held,
/// letting it go releases it, a key press is a click.
///
/// Life: unassigned until <see cref="SetControl(CharacterInformation, IPlayerMatch)"/>, then switched off
/// until <see cref="ShowController"/> or <see cref="Revive"/>; <see cref="HideController"/> switches it
/// off again. Switched off, the walk flags and colours still follow the buttons but nothing moves;
/// attack, jump and power-ups do nothing; <see cref="ThrowWeapon"/> still drops the weapon.
/// </summary>
public sealed class Controller : Component
{
    /// <summary>A walk button that is down.</summary>
    public static readonly Color DownTint = new(255, 234, 0, 255);
    /// <summary>A walk button that is up.</summary>
    public static readonly Color UpTint = Color.White;

    /// <summary>Attack button scale while held.</summary>
    public const float HeldAttackScale = 0.8f;
    /// <summary>Immortality after a revive or the immortal power-up, seconds of game time.</summary>
    public const float ImmortalSeconds = 5f;
    /// <summary>How long the freeze power-up holds the other fighters, seconds of game time.</summary>
    public const float FreezeSeconds = 3f;
    /// <summary>Opponents this far away or farther (world units) are never aimed at.</summary>
    public const float TargetRange = 1000f;
    /// <summary>With nobody to aim at, the stickman aims this far straight ahead (world units).</summary>
    public const float AheadDistance = 10f;
    /// <summary>What the ammunition label shows without a weapon.</summary>
    public const string NoWeaponAmmo = "∞";

    public CharacterMovement? movement;
    /// <summary>The controlled stickman's hub; null until <see cref="SetControl(CharacterInformation, IPlayerMatch)"/>.</summary>
    public CharacterInformation? info;
    public CharacterStep? step;
    /// <summary>Facing; its lookingRight flag decides where "straight ahead" is.</summary>
    public CharacterRotation? rotation;
    public IStickmanAim? aimHelper;
    public IPlayerFighting? fighting;
    /// <summary>The attack button is being held.</summary>
    public bool holdAttack;
    /// <summary>The running world-freeze routine, or none.</summary>
    public Routine? worldFreezeCoro;
    /// <summary>The match when a normal match runs, else null.</summary>
    public IPlayerMatch? game;
    /// <summary>The tutorial when the tutorial runs, else null.</summary>
    public ITutorialRoster? tutorial;
    /// <summary>Input is accepted.</summary>
    public bool canControl;
    /// <summary>Practice arena: the power-ups are free, so practising never spends the player's stock or coins.</summary>
    public bool practice;
    /// <summary>Set by the control panel when it is built (ControlPanel.Create): the ammunition label next to the attack button.</summary>
    public Label? lbAmountAmmo;
    /// <summary>Set by the control panel when it is built (ControlPanel.Create): the attack button, scaled while held.</summary>
    public Transform? attackButton;
    /// <summary>Set by the control panel when it is built (ControlPanel.Create): the walk-left button.</summary>
    public UISprite? LeftButton;
    /// <summary>Set by the control panel when it is built (ControlPanel.Create): the walk-right button.</summary>
    public UISprite? RightButton;
    public bool leftDown;
    public bool rightDown;

    /// <summary>Whether the keyboard and gamepad drive the controls (on by default; the on-screen
    /// buttons work either way).</summary>
    public bool readDevices = true;

    // Which device actions are currently standing in for a held button (so a key still held after the
    // controls come back presses its button again).
    bool deviceLeft, deviceRight, deviceAttack;
    long fedFrame = -1;

    // The running freeze, kept so that it can be finished if the controls are hidden meanwhile.
    CharacterInformation?[]? frozenRoster;
    CharacterInformation? freezeCaster;
    double freezeEndsAt;
    bool freezeHolding;

    int shownAmmo = int.MinValue;   // what the ammunition label shows now; MinValue = "∞"

    // ---- called by the match and the tutorial ----

    /// <summary>Takes over <paramref name="info"/>'s stickman for a match. Does not switch the controls on.</summary>
    public void SetControl(CharacterInformation info, IPlayerMatch? game)
    {
        this.game = game;
        Assign(info);
    }

    /// <summary>Takes over <paramref name="info"/>'s stickman for the tutorial. Does not switch the controls on.</summary>
    public void SetControl(CharacterInformation info, ITutorialRoster? tut)
    {
        tutorial = tut;
        Assign(info);
    }

    void Assign(CharacterInformation hub)
    {
        var o = hub.gameObject;
        aimHelper = o.GetComponentInChildren<IStickmanAim>(includeInactive: true);
        fighting = o.GetComponent<IPlayerFighting>();
        step = o.GetComponent<CharacterStep>();
        movement = o.GetComponent<CharacterMovement>();
        rotation = o.GetComponent<CharacterRotation>();
        info = hub;
        shownAmmo = int.MinValue + 1;   // refresh the label at the next step
    }

    /// <summary>Stops input; with <paramref name="selfHide"/> the controls also leave the screen.</summary>
    public void HideController(bool selfHide)
    {
        if (selfHide) gameObject.SetActive(false);
        holdAttack = false;
        canControl = false;
    }

    /// <summary>Gives control back with both walk buttons up, and shows the controls.</summary>
    public void ShowController()
    {
        leftDown = false;
        rightDown = false;
        Tint(LeftButton, UpTint);
        Tint(RightButton, UpTint);
        canControl = true;
        // A key still held presses its button again at the next frame.
        deviceLeft = deviceRight = deviceAttack = false;
        gameObject.SetActive(true);
    }

    /// <summary>Brings the stickman back with full health and five seconds of immortality, and gives control back.</summary>
    public void Revive()
    {
        var hub = info;
        if (hub != null && !hub.IsDestroyed)
        {
            hub.GetComponent<IStickmanRespawn>()?.Respawn(-1f);
            hub.Immortal(ImmortalSeconds);
        }
        ShowController();
    }

    // ---- bound to the on-screen buttons ----

    public void LeftPress()
    {
        Tint(LeftButton, DownTint);
        Tint(RightButton, UpTint);
        leftDown = true;
        rightDown = false;
    }

    public void LeftRelease()
    {
        Tint(LeftButton, UpTint);
        leftDown = false;
    }

    public void RightPress()
    {
        Tint(LeftButton, UpTint);
        Tint(RightButton, DownTint);
        leftDown = false;
        rightDown = true;
    }

    public void RightRelease()
    {
        Tint(RightButton, UpTint);
        rightDown = false;
    }

    public void OnHoldButtonAttack()
    {
        holdAttack = true;
        if (attackButton != null) attackButton.LocalScale = new Vector2(HeldAttackScale, HeldAttackScale);
    }

    public void OnReleaseButtonAttack()
    {
        holdAttack = false;
        if (attackButton != null) attackButton.LocalScale = Vector2.One;
    }

    /// <summary>One attack, for a control that attacks once per click.</summary>
    public void SimpleCallAttack() => Attack();

    /// <summary>A ground or wall jump, else the one air jump left, else nothing.</summary>
    public void Jump()
    {
        if (!CanAct(out var hub) || movement == null) return;
        JumpBookkeeping.TryJump(hub, movement);
    }

    /// <summary>Drops the held weapon, whether or not the controls are on.</summary>
    public void ThrowWeapon() => fighting?.DropWeapon();

    public void UseHealthPowerUp() => PayForPowerUp((int)PowerUpType.Heal);
    public void UseImmoPowerUp() => PayForPowerUp((int)PowerUpType.Immortal);
    public void UseFreezePowerUp() => PayForPowerUp((int)PowerUpType.Freeze);

    /// <summary>
    /// Applies power-up <paramref name="id"/> (0 heal, 1 immortality, 2 freeze). In a match, one unit of
    /// stock is used unless <paramref name="withCoin"/> says it was just paid for in coins; the in-match
    /// screen then shows the counts again. Any other id applies nothing.
    /// </summary>
    public void UsePowerUp(int id, bool withCoin)
    {
        var hub = info != null && !info.IsDestroyed ? info : null;
        switch (id)
        {
            case (int)PowerUpType.Heal:
                UseStock(id, withCoin);
                hub?.Heal();
                break;
            case (int)PowerUpType.Immortal:
                UseStock(id, withCoin);
                hub?.Immortal(ImmortalSeconds);
                break;
            case (int)PowerUpType.Freeze:
                UseStock(id, withCoin);
                if (worldFreezeCoro != null) StopRoutine(worldFreezeCoro);
                worldFreezeCoro = StartRoutine(WorldFreeze(FreezeSeconds, hub));
                break;
        }
        game?.ShowPowerUpCount();
    }

    // ---- every frame and every physics step ----

    protected internal override void FixedUpdate()
    {
        FeedDevices();
        RefreshAmmoLabel();
        if (!CanAct(out var hub)) return;
        AimAtNearest(hub);
        if (leftDown)
        {
            step?.PlayRunAnimation();
            movement?.Move(1f);
        }
        else if (rightDown)
        {
            step?.PlayRunAnimation();
            movement?.Move(-1f);
        }
        else step?.StopRunAnimation();
        if (holdAttack) Attack();
    }

    // Frames without a physics step (a very low time scale) still take the player's presses.
    protected internal override void Update() => FeedDevices();

    protected internal override void OnEnable()
    {
        // The freeze routine stops with the object; if the controls were hidden while it ran, it takes up
        // again here and releases the fighters when their time is up.
        if (freezeHolding && (worldFreezeCoro == null || !worldFreezeCoro.IsRunning))
            worldFreezeCoro = StartRoutine(FinishFreeze());
    }

    protected internal override void OnDestroy()
    {
        // Destroyed with a freeze still running: nobody would release the fighters later.
        if (freezeHolding) ReleaseFrozen();
    }

    /// <summary>
    /// The keyboard and gamepad, once per frame, onto the same operations as the buttons: walking and
    /// attack follow the key being held; jump, throw and the power-ups act on the press.
    /// </summary>
    void FeedDevices()
    {
        if (!readDevices || fedFrame == Time.FrameCount) return;
        fedFrame = Time.FrameCount;
        var s = Input.Current;

        if (s.Left.Down && !deviceLeft) { deviceLeft = true; LeftPress(); }
        else if (!s.Left.Down && deviceLeft) { deviceLeft = false; LeftRelease(); }
        else if (s.Left.Pressed && s.Left.Released && !deviceLeft) { LeftPress(); LeftRelease(); }

        if (s.Right.Down && !deviceRight) { deviceRight = true; RightPress(); }
        else if (!s.Right.Down && deviceRight) { deviceRight = false; RightRelease(); }
        else if (s.Right.Pressed && s.Right.Released && !deviceRight) { RightPress(); RightRelease(); }

        // A walk key still held while neither walk button is down (the other direction was pressed and
        // let go again) presses its button again, so holding A, tapping D and letting it go walks left on.
        if (!leftDown && !rightDown)
        {
            if (deviceLeft) LeftPress();
            else if (deviceRight) RightPress();
        }

        if (s.Attack.Down && !deviceAttack) { deviceAttack = true; OnHoldButtonAttack(); }
        else if (!s.Attack.Down && deviceAttack) { deviceAttack = false; OnReleaseButtonAttack(); }
        else if (s.Attack.Pressed && s.Attack.Released && !deviceAttack) SimpleCallAttack();

        if (s.Jump.Pressed) Jump();
        if (s.Throw.Pressed) ThrowWeapon();
        if (s.PowerUp1.Pressed) UseHealthPowerUp();
        if (s.PowerUp2.Pressed) UseImmoPowerUp();
        if (s.PowerUp3.Pressed) UseFreezePowerUp();
        if (practice && s.DevGrantWeapon.Pressed) GrantRandomWeapon();
    }

    Weapons.Weapon? devGranted;

    /// <summary>Development key (only bound with --dev), practice only: a random catalogue gun in the
    /// stickman's hand. The gun held before is dropped, or removed when the key gave it (so pressing the
    /// key again and again does not bury the stickman in guns).</summary>
    void GrantRandomWeapon()
    {
        if (!CanAct(out var hub)) return;
        var hold = hub.GetComponent<CharacterFighting>();
        var weapons = GameContent.Shipped.Weapons;
        if (hold == null || weapons.Count == 0) return;
        var before = hold.weapon;
        var at = hub.mainRig != null && !hub.mainRig.IsDestroyed ? hub.mainRig.position : hub.transform.Position;
        var granted = WeaponPrefabs.Spawn(gameObject.scene, GameRandom.Range(0, weapons.Count), at);
        hold.PickupWeapon(granted, true);
        if (before != null && before == devGranted && !before.IsDestroyed) GameObject.Destroy(before.gameObject);
        devGranted = granted;
    }

    /// <summary>Attacks once, if the stickman lives and the controls are on. With a gun in a match every
    /// call counts one unit of the "Shoot" mission, whether or not a shot leaves the gun.</summary>
    void Attack()
    {
        if (!CanAct(out _)) return;
        var f = fighting;
        if (f == null) return;
        if (f.hasWeapon && game != null) game.dailyMission?.AddMissionProgress(MissionType.Shoot, 1f);
        f.Attack();
    }

    /// <summary>"∞" without a weapon, else the rounds left; only while the label is on screen.</summary>
    void RefreshAmmoLabel()
    {
        var label = lbAmountAmmo;
        if (label == null || label.IsDestroyed || !label.gameObject.activeInHierarchy || info == null) return;
        var f = fighting;
        int ammo = f != null && f.hasWeapon ? f.heldWeaponAmmo : int.MinValue;
        if (ammo == shownAmmo) return;   // the text is only rebuilt when the count changes
        shownAmmo = ammo;
        label.Text = ammo == int.MinValue ? NoWeaponAmmo : ammo.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Aims at the nearest living opponent of the roster (roster order breaks ties; nobody 1000 units
    /// or more away), measured between the main bodies; with nobody, 10 units straight ahead.
    /// </summary>
    void AimAtNearest(CharacterInformation hub)
    {
        var aim = aimHelper;
        if (aim == null) return;
        var target = NearestTarget(hub, Roster());
        if (target != null)
        {
            aim.TargetAim(target.mainRig!.position);
            return;
        }
        bool lookingRight = rotation != null && rotation.lookingRight;
        // Looking right is facing −X in the play plane.
        aim.TargetAim(aim.aimAnchor + new Vector2(lookingRight ? -AheadDistance : AheadDistance, 0f));
    }

    /// <summary>The nearest living fighter of <paramref name="roster"/> other than <paramref name="self"/>, or null.</summary>
    public static CharacterInformation? NearestTarget(CharacterInformation self, CharacterInformation?[]? roster)
    {
        var own = self.mainRig;
        if (roster == null || own == null || own.IsDestroyed) return null;
        Vector2 from = own.position;
        float best = TargetRange;
        CharacterInformation? found = null;
        for (int i = 0; i < roster.Length; i++)
        {
            var f = roster[i];
            if (f == null || f == self || f.IsDestroyed || !f.isAlive) continue;
            var rig = f.mainRig;
            if (rig == null || rig.IsDestroyed) continue;
            float d = Vector2.Distance(from, rig.position);
            if (d < best)
            {
                best = d;
                found = f;
            }
        }
        return found;
    }

    /// <summary>The fighters of the match, else of the tutorial.</summary>
    CharacterInformation?[]? Roster() => game != null ? game.players : tutorial?.players;

    // ---- power-ups ----

    /// <summary>Uses stock if there is any, else pays the price from the coin balance if it suffices,
    /// else does nothing at all.</summary>
    void PayForPowerUp(int id)
    {
        if (!CanAct(out _)) return;
        var entry = PowerUpEntry(id);
        if (entry == null) return;
        if (practice)
        {
            // Practice spends nothing the player owns: no stock, no coins.
            UsePowerUp(id, true);
            return;
        }
        if (entry.Amount >= 1)
        {
            UsePowerUp(id, false);
            return;
        }
        int balance = PersistenData.Coin;
        int price = entry.price;
        if (price < 0 || balance < price) return;
        PersistenData.Coin = balance - price;
        UsePowerUp(id, true);
    }

    void UseStock(int id, bool withCoin)
    {
        if (game == null || withCoin || practice) return;
        var entry = PowerUpEntry(id);
        if (entry == null) return;
        // A stock that is somehow empty already stays at zero.
        entry.Amount = Math.Max(0, entry.Amount - 1);
    }

    /// <summary>The catalogue's entry for a power-up, or null (logged once per scene) when the catalogue lacks it.</summary>
    public static PowerUp? PowerUpEntry(int id)
    {
        var list = Storage.instance?.powerUps;
        if (list != null && (uint)id < (uint)list.Count && list[id] != null) return list[id];
        if (Scene.Active?.Services.GetOrAdd<MissingCatalogueWarning>() is { warned: false } warning)
        {
            warning.warned = true;
            Log.Warn($"power-up {id} is not in the catalogue; its button does nothing");
        }
        return null;
    }

    /// <summary>Whether the scene has said once that a power-up is missing from the catalogue.</summary>
    sealed class MissingCatalogueWarning { public bool warned; }

    // ---- the world freeze ----

    /// <summary>
    /// Freezes every fighter of the roster except the caster — alive or dead — for
    /// <paramref name="duration"/> seconds of game time, then releases the same roster.
    /// </summary>
    IEnumerator WorldFreeze(float duration, CharacterInformation? caster)
    {
        var roster = game != null ? game.players : gameObject.scene.FindObjectOfType<ITutorialRoster>()?.players;
        frozenRoster = roster;
        freezeCaster = caster;
        freezeEndsAt = Time.GameTime + duration;
        freezeHolding = true;
        Sounds.Play(SoundId.Freeze, 0.8f);
        if (roster != null)
            for (int i = 0; i < roster.Length; i++)
            {
                var f = roster[i];
                if (f == null || f == caster || f.IsDestroyed) continue;
                var rig = f.mainRig;
                if (rig != null && !rig.IsDestroyed) f.GetComponent<CharacterParticles>()?.PlayFreezeEffect(rig.position);
                f.Freeze(true);
            }
        yield return new WaitForSeconds(duration);
        ReleaseFrozen();
    }

    IEnumerator FinishFreeze()
    {
        float left = (float)(freezeEndsAt - Time.GameTime);
        if (left > 0f) yield return new WaitForSeconds(left);
        ReleaseFrozen();
    }

    void ReleaseFrozen()
    {
        var roster = frozenRoster;
        var caster = freezeCaster;
        freezeHolding = false;
        frozenRoster = null;
        freezeCaster = null;
        if (roster == null) return;
        for (int i = 0; i < roster.Length; i++)
        {
            var f = roster[i];
            if (f == null || f == caster || f.IsDestroyed) continue;
            f.DeFreeze();
        }
    }

    // ---- helpers ----

    /// <summary>A stickman is assigned, exists, lives, and the controls are on.</summary>
    bool CanAct(out CharacterInformation hub)
    {
        hub = info!;
        return canControl && hub != null && !hub.IsDestroyed && !hub.gameObject.IsDestroyed && hub.isAlive;
    }

    static void Tint(UISprite? sprite, Color color)
    {
        if (sprite != null) sprite.Color = color;
    }
}
