using System.Collections;
using Brawnix.Data;
using Brawnix.Platform;
using Brawnix.Platform.Physics;
using Brawnix.Weapons;
using Microsoft.Xna.Framework;

namespace Brawnix.Stickman;

/// <summary>
/// The stickman's attack, on its root: with a gun in hand <see cref="Attack"/> fires it, without one it
/// throws a physics punch — one fist (alternating) on the ground, the left knee in the air — pushed
/// along the aim by a force curve for <see cref="punchTime"/> seconds; the limb's
/// <see cref="CharacterPunch"/> turns what it meets into damage.
///
/// Holding is physical too: a picked-up gun is pinned to the right hand (position held, rotation free)
/// and steered every frame by a pull toward the hold point in front of the shoulder and a torque that
/// turns its barrel toward the aim. While held the gun shares the holder's physics layer, so the
/// holder's own body never touches it; after a drop it keeps that layer for
/// <see cref="ReleaseSeconds"/>, so the dropper cannot catch it again at once while others can.
///
/// Life: when created it finds the punch components of both hands and the left knee. Every frame the
/// punch timer grows and a held gun is steered; after movement a held gun follows its holder's turns.
/// Forces: "acceleration" is mass-independent, over the coming physics step.
/// </summary>
public sealed class CharacterFighting : Component, IPunchTimer, IPlayerFighting
{
    /// <summary>At most one punch starts per this many seconds.</summary>
    public const float PunchCooldown = 0.5f;
    /// <summary>Off the ground this long (or jumped this recently), the stickman strikes with the knee, seconds.</summary>
    public const float KneeAfterGround = 0.3f, KneeAfterJump = 0.4f;
    /// <summary>Force multipliers of a knee strike and of a hand punch.</summary>
    public const float KneeMultiplier = 3f, HandMultiplier = 1.5f;
    /// <summary>Share of the punch acceleration the torso gets, leaning into the blow.</summary>
    public const float TorsoLean = 0.03f;
    /// <summary>The striking limb keeps this share of its velocity every physics step of a punch.</summary>
    public const float LimbVelocityKeep = 0.9f;
    /// <summary>How far in front of <see cref="AimHelper.aimPosition"/> a held gun is pulled, world units.</summary>
    public const float HoldReach = 0.5f;
    /// <summary>A dropped gun keeps the dropper's layer this long before returning to the default layer, seconds.</summary>
    public const float ReleaseSeconds = 3f;
    /// <summary>Angular drag of a held gun, 1/s.</summary>
    public const float HeldAngularDrag = 20f;
    /// <summary>A loose gun is drawn this much larger than a held one.</summary>
    public const float LooseScale = 1.25f;

    /// <summary>Set by the stickman template: the stickman's aim.</summary>
    public AimHelper? aimHelper;
    /// <summary>The held gun, or none.</summary>
    public Weapon? weapon;
    /// <summary>The pin that ties the held gun to the right hand, or none.</summary>
    public PinJoint? holdWeaponJoint;
    PinJoint? handPin;
    /// <summary>Aiming torque gain, per degree of barrel error (angular acceleration per second of frame).</summary>
    public float rotationHoldForce = 500f;
    /// <summary>Hold-position pull gain (acceleration per unit of distance per second of frame), from
    /// <see cref="RagdollTuning.HoldPull"/>: carries a held gun at chest height.</summary>
    public float positionHoldForce = RagdollTuning.HoldPull;
    /// <summary>Upward impulse that tosses a dropped gun, mass × units/s, from <see cref="RagdollTuning.DropImpulse"/>.</summary>
    public float dropImpulse = RagdollTuning.DropImpulse;
    /// <summary>Set by the stickman template: the limbs.</summary>
    public RigidBody? leftHand, rightHand, leftKnee, torso;
    public CharacterPunch? leftHandPunch, rightHandPunch, leftKneePunch;
    /// <summary>Set by the stickman template: where a picked-up gun is placed.</summary>
    public Transform? holdPosition;
    /// <summary>Set by the stickman template: the hub.</summary>
    public CharacterInformation? info;
    /// <summary>Seconds since the last punch began (or since a fist hit something solid).</summary>
    public float sincePunch { get; set; } = 10f;
    /// <summary>Set when a striking limb hits something without a rigid body: it ends the punch.</summary>
    public bool stopHit;
    /// <summary>The current punch's curve has become positive.</summary>
    public bool isSwinging;
    /// <summary>Set by the stickman template: punch acceleration gain.</summary>
    public float punchForce;
    /// <summary>Set by the stickman template: length of a punch, seconds.</summary>
    public float punchTime = 0.3f;
    /// <summary>Set by the stickman template: force profile over the punch, input 0…1.</summary>
    public LinearCurve punchCurve = new((0f, 0f), (1f, 0f));
    /// <summary>The next hand punch uses the left hand.</summary>
    public bool hitLeft;

    /// <summary>Raised with true after a pickup and false after a drop.</summary>
    public event Action<bool>? OnWeaponChange;

    /// <summary>Punches started so far (for the sandbox's figures).</summary>
    public int PunchCount { get; private set; }

    CharacterParticles? particles;
    CharacterRotation? rotation;
    int heldFacing;

    /// <summary>A gun is held and still exists.</summary>
    public bool hasWeapon => weapon != null && !weapon.IsDestroyed && !weapon.gameObject.IsDestroyed;

    int IPlayerFighting.heldWeaponAmmo => hasWeapon ? weapon!.currentAmmo : 0;
    string? IPlayerFighting.heldWeaponIcon => hasWeapon ? weapon!.template?.sprName : null;
    void IPlayerFighting.Attack() => Attack();

    // made with the fighter rather than at its first punch or its first gun in the fight
    protected internal override void Start()
    {
        while (motions.Count < 3) motions.Add(new PunchMotion(this));
        if (handPin == null && rightHand != null && !rightHand.IsDestroyed)
        {
            handPin = rightHand.gameObject.AddComponent<PinJoint>();
            handPin.enabled = false;
        }
    }

    bool pinReserved;   // the hand pin's engine joint is made (once the bodies are)

    protected internal override void Awake()
    {
        info ??= GetComponent<CharacterInformation>();
        if (leftHand != null) leftHandPunch ??= leftHand.GetComponent<CharacterPunch>();
        if (rightHand != null) rightHandPunch ??= rightHand.GetComponent<CharacterPunch>();
        if (leftKnee != null) leftKneePunch ??= leftKnee.GetComponent<CharacterPunch>();
        particles = GetComponent<CharacterParticles>();
        rotation = GetComponent<CharacterRotation>();
    }

    // ---- attack ----

    /// <summary>Fires the held gun, or else punches; true when something happened, and then the scene's
    /// <see cref="FighterEvents.OnAttacked"/> is raised with the aim (the camera kicks against it).</summary>
    public bool Attack()
    {
        bool ok;
        if (hasWeapon) ok = weapon!.Shoot(aimHelper?.aimTarget?.Position ?? transform.Position);
        else ok = Punch();
        if (ok && aimHelper?.aimTarget != null && aimHelper.aimPosition != null)
            FighterEvents.Of(gameObject.scene).RaiseAttacked(info, AimHelper.Normalized(aimHelper.aimTarget.Position - aimHelper.aimPosition.Position));
        return ok;
    }

    /// <summary>Starts a punch unless one began less than <see cref="PunchCooldown"/> ago: the left knee
    /// in the air, else the next hand (alternating).</summary>
    bool Punch()
    {
        if (sincePunch < PunchCooldown) return false;
        var hub = info;
        bool inAir = hub != null && (hub.sinceGrounded > KneeAfterGround || hub.sinceJumped < KneeAfterJump);
        if (inAir)
        {
            if (leftKnee == null) return false;
            RunRoutine(TakeMotion().Begin(leftKnee, KneeMultiplier, leftKneePunch));
        }
        else
        {
            var hand = hitLeft ? leftHand : rightHand;
            if (hand == null) return false;
            RunRoutine(TakeMotion().Begin(hand, HandMultiplier, hitLeft ? leftHandPunch : rightHandPunch));
            hitLeft = !hitLeft;
        }
        return true;
    }

    // a punch's motion is kept and used again for a later punch once it is over; a punch cut off by
    // switching the fighter off never says so, and its motion is taken back once a physics step has
    // gone by without it moving on (a running motion moves on after every step)
    readonly List<PunchMotion> motions = new(4);

    PunchMotion TakeMotion()
    {
        for (int i = 0; i < motions.Count; i++) if (!motions[i].busy || motions[i].Abandoned) return motions[i];
        var m = new PunchMotion(this);
        motions.Add(m);
        return m;
    }

    /// <summary>One punch: the limb (and a little of the torso) pushed along the aim every physics step by
    /// the force curve, until the punch is over, the stickman dies or the limb hits something solid. Its
    /// first push is given at once, the others right after each physics step.</summary>
    sealed class PunchMotion(CharacterFighting f) : IEnumerator
    {
        internal bool busy;
        RigidBody limb = null!;
        float multiplier;
        CharacterPunch? punch;
        float t;
        bool begun;

        public PunchMotion Begin(RigidBody limb, float multiplier, CharacterPunch? punch)
        {
            this.limb = limb;
            this.multiplier = multiplier;
            this.punch = punch;
            busy = true;
            begun = false;
            movedAt = Time.PhysicsSteps;
            return this;
        }

        long movedAt;   // the physics step count when it last moved on

        /// <summary>Still marked busy, but its routine has stopped: it missed a physics step.</summary>
        public bool Abandoned => busy && Time.PhysicsSteps - movedAt > 1;

        public object? Current => WaitForPhysicsStep.Instance;

        public bool MoveNext()
        {
            if (!busy) return false;
            movedAt = Time.PhysicsSteps;
            if (!begun)
            {
                begun = true;
                f.sincePunch = 0f;
                f.PunchCount++;
                t = 0f;
                if (punch != null) punch.isSetPunch = true;
                var target = f.aimHelper?.aimTarget;
                f.particles?.PlayPunchEffect(limb.position, target != null ? target.Position : limb.position);
                f.info?.PlaySwing();
            }
            if (t < 1f && f.info != null && f.info.isAlive && !f.stopHit && !limb.IsDestroyed)
            {
                if (f.punchCurve.Evaluate(t) > 0f) f.isSwinging = true;
                float step = Time.FixedDeltaTime;
                t += step / f.punchTime;
                var a = f.aimHelper != null ? f.aimHelper.Value : Vector2.Zero;
                float k = f.punchCurve.Evaluate(t);
                float push = step * multiplier * f.punchForce * k;
                limb.AddForce(a * push, ForceMode.Acceleration);
                var torso = f.torso;
                if (torso != null && !torso.IsDestroyed) torso.AddForce(a * (push * TorsoLean), ForceMode.Acceleration);
                limb.velocity *= LimbVelocityKeep;
                return true;
            }

            f.stopHit = false;
            f.isSwinging = false;
            if (punch != null) punch.isSetPunch = false;
            busy = false;
            limb = null!;
            punch = null;
            return false;
        }

        public void Reset() => throw new NotSupportedException();
    }

    // ---- holding ----

    protected internal override void Update()
    {
        float dt = Time.DeltaTime;
        if (!pinReserved) pinReserved = handPin == null || torso == null || handPin.IsDestroyed || handPin.ReserveEngineJoint(torso);
        if (hasWeapon) Hold(dt);
        sincePunch += dt;
    }

    /// <summary>Pulls the held gun toward the hold point and turns its barrel toward the aim.</summary>
    void Hold(float dt)
    {
        var w = weapon!;
        var rb = w.body;
        var aim = aimHelper;
        if (rb == null || aim == null || aim.aimPosition == null) return;

        // the side of the aim decides which way in front of the shoulder the gun is held
        float s = aim.aimTarget != null && aim.aimTarget.LocalPosition.X < 0f ? -1f : 1f;
        var holdPoint = aim.aimPosition.Position + new Vector2(s * HoldReach, 0f);
        // The gun turns freely about its grip, where the hand's pin holds it, and its centre of mass lies
        // ahead of the grip along the barrel. The pull and the gun's own weight are both the hand's load:
        // they pass through the grip and turn the gun by nothing, so only the aiming torque below turns
        // it. Given at the centre of mass, the pull alone would lift the barrel 10–15° over the aim (and
        // without it the weight would drop it 20°). So the pull goes in at the centre of mass together
        // with the turn that moves it to the grip, and the weight's turn about the grip is taken back.
        // Drag takes (1 − step × drag) of every change of speed in a step, a third of every turn at the
        // held gun's angular drag of 20 but under 1 % of a push: the turn is scaled by the ratio of the
        // two so that it stays balanced with the pull and the weight.
        var grip = Grip(rb);
        var lever = rb.WorldCenter - grip;
        var pull = (holdPoint - grip) * (positionHoldForce * dt);
        rb.AddForce(pull, ForceMode.Acceleration);
        var load = pull * rb.mass + (rb.useGravity ? Physics.gravity * rb.mass : Vector2.Zero);
        float turnScale = DragKeep(rb.drag) / DragKeep(rb.angularDrag);
        rb.AddTorque(-(lever.X * load.Y - lever.Y * load.X) * turnScale, ForceMode.Force);

        var r = w.Barrel;
        var d = AimFromGrip(aim, grip);
        if (d == Vector2.Zero) return;
        // the turn from the barrel to the aim, degrees, counter-clockwise positive; the torque grows with
        // the angle itself (with the angle × its sine it would fade out near the aim, and whatever
        // shakes the gun while walking would leave it pointing several degrees off)
        float angle = MathHelper.ToDegrees(MathF.Atan2(r.X * d.Y - r.Y * d.X, Vector2.Dot(r, d)));
        rb.AddTorque(angle * rotationHoldForce * dt, ForceMode.Acceleration);
    }

    /// <summary>The direction the barrel is turned to: from the grip through the aimed point, so the line
    /// of fire passes through it (the aim's own origin sits at the shoulders, a third of a unit above the
    /// gun: parallel to that line the shots would pass 5° low at 4 units); a point within
    /// <see cref="HoldReach"/> of the grip gives no useful line, and the aim's own direction is used.</summary>
    static Vector2 AimFromGrip(AimHelper aim, Vector2 grip)
    {
        if (aim.aimTarget == null) return aim.Value;
        var toTarget = aim.aimTarget.Position - grip;
        return toTarget.LengthSquared() > HoldReach * HoldReach ? AimHelper.Normalized(toTarget) : aim.Value;
    }

    /// <summary>Share of a change of speed a body keeps over one physics step at <paramref name="drag"/>
    /// (1/s); never below a tenth, so a turn scaled by its inverse stays bounded.</summary>
    static float DragKeep(float drag) => MathF.Max(1f - Time.FixedDeltaTime * drag, 0.1f);

    /// <summary>Where the hand holds the gun, world units: the pin's point on the gun once the pin is
    /// made, the gun's pivot until then.</summary>
    Vector2 Grip(RigidBody rb)
    {
        var pin = holdWeaponJoint;
        return pin != null && !pin.IsDestroyed && pin.IsConnected ? pin.ConnectedWorldAnchor : rb.position;
    }

    protected internal override void LateUpdate()
    {
        var hub = info;
        if (hub == null) return;
        if (hasWeapon && heldFacing != 0 && hub.facing != heldFacing) MirrorHeldWeapon();
        heldFacing = hub.facing;
    }

    /// <summary>The stickman turned round (its bodies were mirrored about a vertical line this frame): the
    /// held gun is mirrored with them, its grip put on the pin's point of the already mirrored hand, so
    /// it stays in the hand instead of being yanked across by the pin (the figure's mirror line is the
    /// stance's centre, which need not be the hip).</summary>
    void MirrorHeldWeapon()
    {
        var rb = weapon!.body;
        var hip = rotation?.hip;
        if (rb == null || hip == null || hip.IsDestroyed) return;
        float px = hip.position.X;
        var p = rb.position;
        var pin = holdWeaponJoint;
        var t = weapon.transform;
        t.Position = pin != null && !pin.IsDestroyed && rightHand != null && !rightHand.IsDestroyed
            ? rightHand.transform.TransformPoint(pin.anchor)
            : new Vector2(2f * px - p.X, p.Y);
        t.Rotation = MathF.PI - rb.rotation;
        var v = rb.velocity;
        rb.velocity = new Vector2(2f * hip.velocity.X - v.X, v.Y);
        rb.angularVelocity = -rb.angularVelocity;
    }

    /// <summary>
    /// Takes <paramref name="w"/> into the right hand. While a gun is held: with
    /// <paramref name="forcePick"/> the held one is dropped first, without it nothing happens.
    /// </summary>
    public void PickupWeapon(Weapon w, bool forcePick)
    {
        // a spent gun only falls and vanishes: nobody catches it in its last second
        if (w == null || w.IsDestroyed || w.gameObject.IsDestroyed || w.IsSpent) return;
        if (weapon != null && !hasWeapon)
        {
            // the held gun was removed: forget it and its pin
            RemoveJoint();
            weapon = null;
        }
        if (hasWeapon)
        {
            if (!forcePick || weapon == w) return;
            DropWeapon();
        }
        var hub = info;
        var rb = w.body;
        if (hub == null || rb == null || rightHand == null) return;

        if (MatchRules.IsMatchPlayer(hub)) MatchRules.Current!.dailyMission?.AddMissionProgress(MissionType.PickUpWeapon, 1f);

        w.SetScale(1f);
        rb.angularDrag = HeldAngularDrag;
        hub.PlayPickup();
        weapon = w;
        w.owner = hub;

        var at = holdPosition != null ? holdPosition.Position : rightHand.position;
        rb.position = at;                           // the body moves now, so the pin is made where the gun is
        w.transform.Position = at;

        w.SetColliderLayer(torso != null ? torso.gameObject.Layer : gameObject.Layer);
        w.SetWeaponColor();

        // the hand keeps one pin, switched off between guns
        var pin = handPin != null && !handPin.IsDestroyed && handPin.gameObject == rightHand.gameObject
            ? handPin
            : handPin = rightHand.gameObject.AddComponent<PinJoint>();
        pin.anchor = rightHand.transform.InverseTransformPoint(at);
        pin.connectedBody = rb;
        pin.enabled = true;
        holdWeaponJoint = pin;

        var stay = w.GetComponent<CharacterStayInDimension>();
        if (stay != null) stay.enabled = false;
        heldFacing = hub.facing;
        OnWeaponChange?.Invoke(true);
    }

    /// <summary>Lets the held gun go: it flies up spinning, larger, in the loose colour, and returns to
    /// the default layer <see cref="ReleaseSeconds"/> later. Nothing happens without a gun.</summary>
    public void DropWeapon()
    {
        var w = weapon;
        if (w == null) return;
        if (w.IsDestroyed || w.gameObject.IsDestroyed)
        {
            // the gun was removed while held: only the pin is left to clear
            RemoveJoint();
            weapon = null;
            return;
        }
        w.owner = null;
        var rb = w.body;
        // a push up and a turn about the vertical (the latter has no effect in the play plane)
        rb?.AddForce(new Vector2(0f, RagdollTuning.DropForce), ForceMode.Force);
        var stay = w.GetComponent<CharacterStayInDimension>();
        if (stay != null) stay.enabled = true;
        // after ReleaseSeconds of game time the colliders return to the default layer (also when
        // someone else picked it up meanwhile); the call runs on the gun, so it outlives the dropper
        w.ReleaseAfter(ReleaseSeconds);
        RemoveJoint();
        if (rb != null)
        {
            rb.AddForce(new Vector2(0f, dropImpulse), ForceMode.Impulse);
            // a turn of a million rad/s² about the world's depth axis is more than the gun's spin cap in
            // a single step: in the plane the gun simply spins clockwise at its cap
            rb.angularVelocity = -rb.maxAngularVelocity;
            rb.angularDrag = 0f;
        }
        w.SetScale(LooseScale);
        w.ResetWeaponColor(MatchRules.LooseGunColor);
        weapon = null;
        OnWeaponChange?.Invoke(false);
    }

    void RemoveJoint()
    {
        var j = holdWeaponJoint;
        holdWeaponJoint = null;
        if (j == null || j.IsDestroyed) return;
        j.enabled = false;               // off at once: the pin lets go before the next physics step
        j.connectedBody = null;          // and holds on to no gun while it waits for the next
    }

}
