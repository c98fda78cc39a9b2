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
    /// <summary>Editor value: the gait; the springs relax while it runs, so they never fight the scissor.</summary>
    public CharacterStep? step;
    /// <summary>Editor values: the hip joints and the knee joints.</summary>
    public HingeJoint[] hips = Array.Empty<HingeJoint>(), knees = Array.Empty<HingeJoint>();
    /// <summary>Editor value: the spine joint (torso on the hip).</summary>
    public HingeJoint[] spine = Array.Empty<HingeJoint>();
    /// <summary>Spine spring, torque per radian away from straight, and its damper, per rad/s.</summary>
    public float spineSpring, spineDamper;
    /// <summary>Hip spring, torque per radian away from straight, and its damper, per rad/s.</summary>
    public float hipSpring, hipDamper;
    /// <summary>Knee spring, torque per radian away from straight, and its damper, per rad/s.</summary>
    public float kneeSpring, kneeDamper;

    bool holding, applied;

    protected internal override void Update()
    {
        bool up = info != null && info.isFallen > 0f;
        bool on = up && !(step != null && step.running);
        if (applied && on == holding) return;
        applied = true;
        holding = on;
        Set(hips, on, hipSpring, hipDamper);
        Set(knees, on, kneeSpring, kneeDamper);
        Set(spine, on, spineSpring, spineDamper);
    }

    static void Set(HingeJoint[] joints, bool on, float spring, float damper)
    {
        for (int i = 0; i < joints.Length; i++)
        {
            var j = joints[i];
            if (j == null || j.IsDestroyed) continue;
            j.useSpring = on && (spring > 0f || damper > 0f);
            j.spring = spring;
            j.damper = damper;
            j.targetAngle = 0f;
        }
    }
}
