using Brawnix.Data;
using Brawnix.Platform;
using Brawnix.Platform.Physics;
using Brawnix.Platform.Rendering;
using Brawnix.Platform.UI;
using Brawnix.Stickman;
using Microsoft.Xna.Framework;

namespace Brawnix.Content;

/// <summary>
/// The stickman template: builds one fighter's object tree, a ragdoll of thirteen bodies joined by twelve hinges,
/// with its hub, posture and walking components, ground sensors and drawing.
///
/// Tree (the figure faces +X as built, standing with its feet at the given point):
///   Stickman                    hub, movement, facing, standing, balance, step cycle, renderer,
///                               posture springs, arm guard
///     Tweener                   the node a spawn places and tweens; every body hangs under it
///       Hip, Torso, Head (→ HeadSlot → HeadSprite), LeftLeg, LeftKnee, RightLeg, RightKnee
///       Arms ("IgnoreRigidbody": no artificial gravity)
///         LeftArm, LeftElbow, LeftHand, RightArm, RightElbow, RightHand
///     TorsoLine, LeftLegLine, RightLegLine, LeftArmLine, RightArmLine   limb strokes
///
/// Sizes in world units (the view is 10 tall): 1.82 tall, head centre 1.68 above the feet. Masses add
/// up to 13. Hinge limits in degrees as built (child angle minus parent angle, counter-clockwise);
/// facing the other way mirrors them.
/// </summary>
public static class StickmanTemplate
{
    // ---- figure, world units above the feet ----
    public const float Height = 1.82f;
    public const float HeadHeight = 1.68f;
    public const float HeadRadius = 0.14f;
    public const float KneeHeight = 0.45f, HipJointHeight = 0.90f, SpineHeight = 1.05f, ShoulderHeight = 1.45f,
        ElbowHeight = 1.13f, WristHeight = 0.83f, NeckHeight = 1.54f;

    // ---- bodies: size (w × h or radius), mass ----
    static readonly Vector2 HipSize = new(0.26f, 0.15f), TorsoSize = new(0.22f, 0.45f),
        UpperArmSize = new(0.08f, 0.32f), ForearmSize = new(0.07f, 0.30f),
        UpperLegSize = new(0.12f, 0.45f), LowerLegSize = new(0.10f, 0.45f);
    public const float HandRadius = 0.06f;
    public const float HipMass = 2f, TorsoMass = 3f, HeadMass = 1f, UpperArmMass = 0.6f, ForearmMass = 0.5f,
        HandMass = 0.2f, UpperLegMass = 1.2f, LowerLegMass = 1f;

    // ---- surfaces and damping ----
    public const float Friction = 0.3f, LinearDamping = 1.22f, AngularDamping = 2.09f;
    /// <summary>Friction of the lower legs: feet that grip keep a landing from sliding into the splits, and
    /// give the hip springs a foothold to draw the legs back together.</summary>
    public const float FootFriction = 1.0f;

    // ---- hinge limits, degrees ----
    public const float SpineLow = -35f, SpineHigh = 15f, NeckLimit = 10f, ShoulderLow = -90f, ShoulderHigh = 170f,
        ElbowLow = 0f, ElbowHigh = 150f, WristLimit = 30f, HipLow = -50f, HipHigh = 110f, KneeLow = -140f, KneeHigh = 0f;

    /// <summary>Muscle tone while up (<see cref="PostureSprings"/>), torque per radian away from the straight
    /// pose, while not walking: the hips draw spread legs back together, the knees straighten a crouch.
    /// The knee spring is near the strongest the light lower leg takes in one step.</summary>
    public const float HipSpring = 16f, KneeSpring = 30f;
    /// <summary>The spine's tone, torque per radian and damper per rad/s: enough to keep the arms' forward
    /// weight in the guard from bending the torso over the hip (a bend beyond about 5° tips the legs, and
    /// the balance push then makes a standing stickman creep backward), soft enough not to stiffen the
    /// landings.</summary>
    public const float SpineSpring = 10f, SpineDamper = 0.5f;

    /// <summary>The stance at rest, degrees as the hinges measure them facing +X: the lead (left) leg a
    /// little forward, the rear (right) leg a little back, both knees slightly bent; with the planted feet
    /// (<see cref="StanceWidth"/> apart) the legs read as two, not one line below the hips.</summary>
    public const float StanceLeadHip = 15f, StanceRearHip = -5f, StanceKnee = -11f;
    /// <summary>Distance between the planted feet at rest, world units: what the stance angles above put
    /// under a hip at 0.9 (lead foot 0.13 ahead, rear foot 0.15 behind).</summary>
    public const float StanceWidth = 0.36f;
    /// <summary>Legs tucked in the air: thighs forward, knees bent, degrees facing +X; springs times this.</summary>
    public const float TuckHip = 55f, TuckKnee = -80f, TuckStrength = 1f;

    /// <summary>The guard (<see cref="ArmGuard"/>), degrees as the hinges measure them facing +X: the left
    /// (lead) upper arm angled forward with the forearm raised, the fist out in front at chest height;
    /// the right (rear) elbow tucked a little back with the fist in front of the chest. Under their
    /// weight the arms stay some 8–10° below these targets; both fists end 0.2–0.45 in front of the
    /// torso line and the body leans about 4°.</summary>
    public const float LeadShoulder = 55f, LeadElbow = 125f, RearShoulder = -15f, RearElbow = 150f;
    /// <summary>Guard springs, torque per radian, and dampers, per rad/s: near the strongest the light arm
    /// bodies take in one step, which leaves the arms a few degrees below their targets under their weight.</summary>
    public const float GuardShoulderSpring = 18f, GuardShoulderDamper = 0.3f, GuardElbowSpring = 8f, GuardElbowDamper = 0.1f;

    // ---- control tuning ----
    /// <summary>Walking acceleration per body per second of frame, units/s³.</summary>
    public const float WalkForce = 137f;
    /// <summary>Jump speed, units/s.</summary>
    public const float JumpSpeed = 7f;
    /// <summary>Leg scissor, rad/s³; arm swing, units/s³.</summary>
    public const float StepTorque = 12500f, ArmSwing = 300f;
    /// <summary>Knee support force on each lower leg while standing, force units, straight down.</summary>
    public static readonly Vector2 KneeSupport = new(0f, -26f);

    /// <summary>
    /// The standing lift on the head over the head's distance to the ground: strong when the head is
    /// low, fading to nothing just above standing height (1.68). At rest it carries about the body's
    /// weight, so the figure hangs upright from its head. The lift is an acceleration of the head alone
    /// (1 of the 13 mass units), hence the large values.
    /// </summary>
    public static LinearCurve StandForceCurve() => new((0f, 15000f), (1.0f, 13350f), (1.5f, 8890f), (1.62f, 8650f), (1.72f, 6550f), (1.85f, 0f));

    /// <summary>Line widths of the strokes, world units: at 800 × 600 (45 pixels per unit) the arms are
    /// 5 pixels wide, legs 6, the torso 7, so limbs read apart from each other and from the background.</summary>
    public const float TorsoWidth = 0.15f, LegWidth = 0.13f, ArmWidth = 0.11f;

    /// <summary>
    /// Builds a stickman standing with its feet at <paramref name="position"/>, on fighter slot
    /// <paramref name="slot"/>'s physics layer (0–3), drawn in <paramref name="color"/>, alive and facing
    /// +X. Returns its hub.
    /// </summary>
    public static CharacterInformation Create(Scene scene, Vector2 position, int slot, Color color)
    {
        var root = new GameObject("Stickman", null, scene);
        root.SetActive(false);                 // every component wakes once the tree is complete
        root.transform.Position = position;

        var hub = root.AddComponent<CharacterInformation>();
        var movement = root.AddComponent<CharacterMovement>();
        var rotation = root.AddComponent<CharacterRotation>();
        var standing = root.AddComponent<CharacterStanding>();
        var balance = root.AddComponent<CharacterBalance>();
        var step = root.AddComponent<CharacterStep>();
        var look = root.AddComponent<CharacterRenderer>();

        var tweenNode = new GameObject("Tweener", root);
        var tween = tweenNode.AddComponent<TweenPosition>();

        // ---- bodies ----
        var hip = Part(tweenNode, "Hip", (HipJointHeight + SpineHeight) / 2f, HipMass, Box(HipSize));
        var torso = Part(tweenNode, "Torso", SpineHeight + TorsoSize.Y / 2f, TorsoMass, Box(TorsoSize));
        var head = Part(tweenNode, "Head", HeadHeight, HeadMass, Circle(HeadRadius));
        var leftLeg = Part(tweenNode, "LeftLeg", HipJointHeight - UpperLegSize.Y / 2f, UpperLegMass, Box(UpperLegSize));
        var leftKnee = Part(tweenNode, "LeftKnee", KneeHeight - LowerLegSize.Y / 2f, LowerLegMass, Box(LowerLegSize, FootFriction));
        var rightLeg = Part(tweenNode, "RightLeg", HipJointHeight - UpperLegSize.Y / 2f, UpperLegMass, Box(UpperLegSize));
        var rightKnee = Part(tweenNode, "RightKnee", KneeHeight - LowerLegSize.Y / 2f, LowerLegMass, Box(LowerLegSize, FootFriction));

        var arms = new GameObject("Arms", tweenNode) { tag = Tags.IgnoreRigidbody };
        var leftArm = Part(arms, "LeftArm", ShoulderHeight - UpperArmSize.Y / 2f, UpperArmMass, Box(UpperArmSize));
        var leftElbow = Part(arms, "LeftElbow", ElbowHeight - ForearmSize.Y / 2f, ForearmMass, Box(ForearmSize));
        var leftHand = Part(arms, "LeftHand", WristHeight - HandRadius, HandMass, Circle(HandRadius));
        var rightArm = Part(arms, "RightArm", ShoulderHeight - UpperArmSize.Y / 2f, UpperArmMass, Box(UpperArmSize));
        var rightElbow = Part(arms, "RightElbow", ElbowHeight - ForearmSize.Y / 2f, ForearmMass, Box(ForearmSize));
        var rightHand = Part(arms, "RightHand", WristHeight - HandRadius, HandMass, Circle(HandRadius));

        // ---- hinges (on the child, held by the parent), anchors on each body's own vertical axis ----
        var spineJoint = Hinge(torso, hip, SpineHeight, SpineLow, SpineHigh);
        Hinge(head, torso, NeckHeight, -NeckLimit, NeckLimit);
        var leftHipJoint = Hinge(leftLeg, hip, HipJointHeight, HipLow, HipHigh);
        var rightHipJoint = Hinge(rightLeg, hip, HipJointHeight, HipLow, HipHigh);
        var leftKneeJoint = Hinge(leftKnee, leftLeg, KneeHeight, KneeLow, KneeHigh);
        var rightKneeJoint = Hinge(rightKnee, rightLeg, KneeHeight, KneeLow, KneeHigh);
        var leftShoulderJoint = Hinge(leftArm, torso, ShoulderHeight, ShoulderLow, ShoulderHigh);
        var rightShoulderJoint = Hinge(rightArm, torso, ShoulderHeight, ShoulderLow, ShoulderHigh);
        var leftElbowJoint = Hinge(leftElbow, leftArm, ElbowHeight, ElbowLow, ElbowHigh);
        var rightElbowJoint = Hinge(rightElbow, rightArm, ElbowHeight, ElbowLow, ElbowHigh);
        Hinge(leftHand, leftElbow, WristHeight, -WristLimit, WristLimit);
        Hinge(rightHand, rightElbow, WristHeight, -WristLimit, WristLimit);

        // ---- head slot and drawing of the head ----
        var slot0 = new GameObject("HeadSlot", head.gameObject);
        var headSprite = new GameObject("HeadSprite", slot0).AddComponent<SpriteRenderer>();
        headSprite.size = new Vector2(HeadRadius * 2.15f, HeadRadius * 2.15f);

        // ---- ground sensors ----
        foreach (var part in new[] { leftKnee, rightKnee, leftHand, rightHand, head })
            part.gameObject.AddComponent<PartCheckCollision>().info = hub;

        // ---- knee support ----
        var leftSupport = leftKnee.gameObject.AddComponent<ConstantForce>();
        var rightSupport = rightKnee.gameObject.AddComponent<ConstantForce>();
        leftSupport.force = rightSupport.force = KneeSupport;
        leftSupport.enabled = rightSupport.enabled = false;   // standing switches them

        hip.gameObject.AddComponent<CharacterStayInDimension>().type = CharacterStayInDimension.Type.positionAndRotation;

        // ---- strokes ----
        var lines = new[]
        {
            Stroke(root, "TorsoLine", TorsoWidth, Marker(hip, "Pelvis", HipJointHeight), Marker(torso, "Spine", SpineHeight), Marker(torso, "Neck", NeckHeight)),
            Stroke(root, "LeftLegLine", LegWidth, Marker(leftLeg, "Hip", HipJointHeight), Marker(leftKnee, "Knee", KneeHeight), Marker(leftKnee, "Foot", 0f)),
            Stroke(root, "RightLegLine", LegWidth, Marker(rightLeg, "Hip", HipJointHeight), Marker(rightKnee, "Knee", KneeHeight), Marker(rightKnee, "Foot", 0f)),
            Stroke(root, "LeftArmLine", ArmWidth, Marker(leftArm, "Shoulder", ShoulderHeight), Marker(leftElbow, "Elbow", ElbowHeight), leftHand.transform),
            Stroke(root, "RightArmLine", ArmWidth, Marker(rightArm, "Shoulder", ShoulderHeight), Marker(rightElbow, "Elbow", ElbowHeight), rightHand.transform),
        };
        look.lines = lines;
        look.headRend = headSprite;

        // ---- wiring ----
        int layer = GameLayers.FighterLayer(slot);
        hub.isAlive = true;
        hub.headTransform = headSprite.transform;
        hub.mainRig = torso;
        hub.holderRig = torso;
        hub.characterRenderer = look;
        hub.tweener = tween;
        hub.playerLayer = PhysicsLayers.MaskOf(layer);

        movement.rigsToMove = hip;
        movement.rigsToDown = [hip, torso];
        movement.forceMultiplier = WalkForce;
        movement.jumpForceMultiplier = JumpSpeed;
        movement.standing = standing;
        movement.info = hub;

        rotation.hip = hip;
        rotation.headSlot = slot0.transform;
        rotation.lookingRight = false;

        standing.rigToLift = head;
        standing.standForceCurve = StandForceCurve();
        standing.leftKneeForce = leftSupport;
        standing.rightKneeForce = rightSupport;
        standing.info = hub;

        balance.info = hub;
        balance.leftKnee = leftKnee;
        balance.rightKnee = rightKnee;
        balance.leftLeg = leftLeg;
        balance.rightLeg = rightLeg;

        step.leftLeg = leftLeg;
        step.rightLeg = rightLeg;
        step.leftElbow = leftElbow;
        step.leftHand = leftHand;
        step.rightElbow = rightElbow;
        step.rightHand = rightHand;
        step.leftKnee = leftKneeJoint;
        step.rightKnee = rightKneeJoint;
        step.torque = StepTorque;
        step.force = ArmSwing;
        step.info = hub;
        step.hip = hip.transform;
        step.StopRunAnimation();               // standing knees until a controller starts the gait

        var tone = root.AddComponent<PostureSprings>();
        tone.info = hub;
        tone.step = step;
        tone.hips = [leftHipJoint, rightHipJoint];
        tone.knees = [leftKneeJoint, rightKneeJoint];
        tone.hipSpring = HipSpring;
        tone.kneeSpring = KneeSpring;
        tone.spine = [spineJoint];
        tone.spineSpring = SpineSpring;
        tone.spineDamper = SpineDamper;
        tone.leftHipTarget = StanceLeadHip;
        tone.rightHipTarget = StanceRearHip;
        tone.kneeTarget = StanceKnee;
        tone.tuckHip = TuckHip;
        tone.tuckKnee = TuckKnee;
        tone.tuckStrength = TuckStrength;

        var plant = root.AddComponent<FootPlant>();
        plant.info = hub;
        plant.step = step;
        plant.movement = movement;
        plant.leftFoot = leftKnee;
        plant.rightFoot = rightKnee;
        plant.hip = hip;
        plant.stanceWidth = StanceWidth;
        plant.soleOffset = LowerLegSize.Y / 2f;

        StickmanCombat.Build(root, hub);       // health, damageable parts, punches, aim, particle effects

        var guard = root.AddComponent<ArmGuard>();
        guard.info = hub;
        guard.step = step;
        guard.fighting = root.GetComponent<CharacterFighting>();
        guard.shoulders = [leftShoulderJoint, rightShoulderJoint];
        guard.elbows = [leftElbowJoint, rightElbowJoint];
        guard.shoulderTargets = [LeadShoulder, RearShoulder];
        guard.elbowTargets = [LeadElbow, RearElbow];
        guard.shoulderSpring = GuardShoulderSpring;
        guard.shoulderDamper = GuardShoulderDamper;
        guard.elbowSpring = GuardElbowSpring;
        guard.elbowDamper = GuardElbowDamper;

        root.SetLayerRecursively(layer);
        hub.SetColor(color, color);
        root.SetActive(true);
        return hub;
    }

    // ---- pieces ----

    static Action<GameObject> Box(Vector2 size, float friction = Friction) => go =>
    {
        var c = go.AddComponent<BoxCollider>();
        c.size = size;
        c.friction = friction;
    };

    static Action<GameObject> Circle(float radius) => go =>
    {
        var c = go.AddComponent<CircleCollider>();
        c.radius = radius;
        c.friction = Friction;
    };

    /// <summary>A body centred <paramref name="centreHeight"/> above the feet.</summary>
    static RigidBody Part(GameObject parent, string name, float centreHeight, float mass, Action<GameObject> shape)
    {
        var go = new GameObject(name, parent);
        go.transform.LocalPosition = new Vector2(0f, centreHeight);
        var rb = go.AddComponent<RigidBody>();
        rb.mass = mass;
        rb.drag = LinearDamping;
        rb.angularDrag = AngularDamping;
        rb.sleepingAllowed = false;
        shape(go);
        return rb;
    }

    /// <summary>A hinge on <paramref name="child"/>, held by <paramref name="parent"/>, at a height above the feet.</summary>
    static HingeJoint Hinge(RigidBody child, RigidBody parent, float height, float low, float high)
    {
        var j = child.gameObject.AddComponent<HingeJoint>();
        j.connectedBody = parent;
        j.anchor = new Vector2(0f, height - child.transform.LocalPosition.Y);
        j.useLimits = true;
        j.SetLimits(low, high);
        return j;
    }

    /// <summary>A point riding on <paramref name="body"/>, at a height above the feet in the built pose.</summary>
    static Transform Marker(RigidBody body, string name, float height)
    {
        var go = new GameObject(body.gameObject.name + name + "Point", body.gameObject);
        go.transform.LocalPosition = new Vector2(0f, height - body.transform.LocalPosition.Y);
        return go.transform;
    }

    static LineRenderer Stroke(GameObject root, string name, float width, params Transform[] points)
    {
        var go = new GameObject(name, root);
        var line = go.AddComponent<LineRenderer>();
        line.startWidth = line.endWidth = width;
        line.positionCount = points.Length;
        go.AddComponent<PartRenderer>().transforms = points;
        return line;
    }
}
