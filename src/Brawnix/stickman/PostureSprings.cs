using Brawnix.Platform;
using Brawnix.Platform.Physics;

namespace Brawnix.Stickman;

/// <summary>
/// The ragdoll's muscle tone: springs that pull the hips, knees and spine toward the straight standing
/// pose, so a stickman gathers its feet under it and stands tall once it stops walking, lands or is
/// knocked, and its torso stays upright over the hip under the weight of the raised arms. They
/// hold while the stickman is up (the hub's recovery timer above 0) and let go while it is dead, so a dead
/// stickman falls limp instead of toppling like a plank. They relax too while the gait runs: the scissor
/// opens the legs on purpose. Checked every frame; the joints change only when the state flips.
/// </summary>
public sealed class PostureSprings : Component
{
    public CharacterInformation? info;
    /// <summary>Set by the stickman template: the gait; the springs relax while it runs, so they never fight the scissor.</summary>
    public CharacterStep? step;
    /// <summary>Set by the stickman template: the hip joints and the knee joints.</summary>
    public HingeJoint[] hips = Array.Empty<HingeJoint>(), knees = Array.Empty<HingeJoint>();
    /// <summary>Set by the stickman template: the spine joint (torso on the hip).</summary>
    public HingeJoint[] spine = Array.Empty<HingeJoint>();
    /// <summary>Spine spring, torque per radian away from straight, and its damper, per rad/s.</summary>
    public float spineSpring, spineDamper;
    /// <summary>Hip spring, torque per radian away from straight, and its damper, per rad/s.</summary>
    public float hipSpring, hipDamper;
    /// <summary>Knee spring, torque per radian away from straight, and its damper, per rad/s.</summary>
    public float kneeSpring, kneeDamper;

    /// <summary>The stance the springs pull toward, degrees as the hinges measure them facing +X: the left
    /// (lead) leg forward, the right leg back, both knees a little bent. Facing −X they change sign.</summary>
    public float leftHipTarget, rightHipTarget, kneeTarget;
    /// <summary>For the first <see cref="tuckSeconds"/> of a jump, while off the ground, the legs tuck: hips
    /// forward and knees bent to these angles, with the springs times <see cref="tuckStrength"/>; then
    /// they reach down again for the landing (a landing on tucked legs bounces the stickman back up).</summary>
    public float tuckHip, tuckKnee, tuckSeconds = 0.4f, tuckStrength = 1f;

    /// <summary>For this long after dying (alive before) the knees lock straight (the rest goes limp at once): a body
    /// that dies on bent knees would otherwise fold onto its heels and sit there; locked, it topples.</summary>
    public float deathKneeLock = 0.5f;

    int state = int.MinValue;     // 0 off, 1 stance, 2 tuck, 3 dying, times the facing sign; none yet
    float deadFor = float.MaxValue;      // dead from the start: nothing to lock

    protected internal override void Update()
    {
        var hub = info;
        bool alive = hub != null && hub.isAlive;
        deadFor = alive ? 0f : deadFor == float.MaxValue ? deadFor : deadFor + Time.DeltaTime;
        bool up = alive && hub!.isFallen > 0f;
        bool on = up && !(step != null && step.running);
        bool tuck = on && !hub!.isGrounded && hub.sinceJumped < tuckSeconds;
        bool dying = hub != null && !alive && deadFor < deathKneeLock;
        int facing = hub != null && hub.facing < 0 ? -1 : 1;
        int wanted = (dying ? 3 : on ? (tuck ? 2 : 1) : 0) * facing;
        if (wanted == state) return;
        state = wanted;
        float f = facing;
        if (dying)
        {
            SetEach(hips, false, 0f, 0f, 0f, 0f);
            SetEach(knees, true, kneeSpring, kneeDamper, 0f, 0f);
        }
        else if (tuck)
        {
            SetEach(hips, true, hipSpring * tuckStrength, hipDamper, f * tuckHip, f * tuckHip);
            SetEach(knees, true, kneeSpring * tuckStrength, kneeDamper, f * tuckKnee, f * tuckKnee);
        }
        else
        {
            SetEach(hips, on, hipSpring, hipDamper, f * leftHipTarget, f * rightHipTarget);
            SetEach(knees, on, kneeSpring, kneeDamper, f * kneeTarget, f * kneeTarget);
        }
        SetEach(spine, on, spineSpring, spineDamper, 0f, 0f);
    }

    /// <summary>Index 0 of <paramref name="joints"/> is the left side and gets <paramref name="left"/>, the others <paramref name="right"/>.</summary>
    static void SetEach(HingeJoint[] joints, bool on, float spring, float damper, float left, float right)
    {
        for (int i = 0; i < joints.Length; i++)
        {
            var j = joints[i];
            if (j == null || j.IsDestroyed) continue;
            j.useSpring = on && (spring > 0f || damper > 0f);
            j.spring = spring;
            j.damper = damper;
            j.targetAngle = i == 0 ? left : right;
        }
    }
}
