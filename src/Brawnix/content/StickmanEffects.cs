using Brawnix.Platform;
using Brawnix.Stickman;

namespace Brawnix.Content;

/// <summary>
/// The stickman's seven particle effects, built from the presets of the effects file, and the
/// <see cref="CharacterParticles"/> that fires them. Every effect but immortality is a one-shot that
/// lives under the stickman's root and is moved to where it plays; its particles stay in the world
/// where they were born. Immortality hangs on the stickman's main body and moves with it. The
/// fall-out and damage effects are white in their presets; the hub's colour call gives them the
/// fighter's colour.
/// </summary>
public static class StickmanEffects
{
    public const string FallOut = "FallOut", Jump = "Jump", Punch = "Punch", TakeDamage = "TakeDamage",
        Heal = "Heal", Immortality = "Immortality", Freeze = "Freeze";

    /// <summary>The presets the stickman needs (the content check makes sure they exist).</summary>
    public static readonly string[] PresetNames = [FallOut, Jump, Punch, TakeDamage, Heal, Immortality, Freeze];

    /// <summary>
    /// Builds the effects under <paramref name="root"/> (immortality under <paramref name="mainBody"/>
    /// when given, else with the others) and adds the <see cref="CharacterParticles"/> to the root, or
    /// fills the one already there.
    /// </summary>
    public static CharacterParticles Build(GameObject root, Transform? mainBody = null)
    {
        var particles = root.GetComponent<CharacterParticles>() ?? root.AddComponent<CharacterParticles>();
        var effects = new GameObject("Effects", root);
        particles.fallOutEffect = ParticlePresets.Create(effects, FallOut);
        particles.jumpEffect = ParticlePresets.Create(effects, Jump);
        particles.punchEffect = ParticlePresets.Create(effects, Punch);
        particles.takeDamageEffect = ParticlePresets.Create(effects, TakeDamage);
        particles.healEffect = ParticlePresets.Create(effects, Heal);
        particles.immoEffect = ParticlePresets.Create(mainBody?.gameObject ?? effects, Immortality);
        particles.freezeEffect = ParticlePresets.Create(effects, Freeze);
        return particles;
    }
}
