using Brawnix.Platform;
using Brawnix.Platform.Rendering;
using Microsoft.Xna.Framework;

namespace Brawnix.Stickman;

/// <summary>
/// The stickman's particle effects: fall-out, jump, punch, damage, heal, immortality and freeze. Each
/// operation moves its effect's object to where it is asked for, turns it where that matters, and plays
/// it. Playing an effect plays the particle systems on its child objects too (a flash or a puff that
/// goes with the main spray), and stopping one stops them all; only the main system of the fall-out
/// and of the damage effect takes the fighter's colour.
///
/// Positions are play-plane points (world units); directions are play-plane vectors. An effect sprays
/// along its forward axis, which a turn sets to the direction asked for.
///
/// Life: idle; it does nothing between calls. Effects that are not set are skipped.
/// </summary>
public sealed class CharacterParticles : Component
{
    /// <summary>Set by the stickman template: the seven effects.</summary>
    public ParticleSystem? fallOutEffect;
    public ParticleSystem? jumpEffect;
    public ParticleSystem? punchEffect;
    public ParticleSystem? takeDamageEffect;
    public ParticleSystem? healEffect;
    public ParticleSystem? immoEffect;
    public ParticleSystem? freezeEffect;

    /// <summary>How far ahead of the hit point the damage effect looks, world units (only the
    /// direction counts).</summary>
    public const float DamageLookDistance = 5f;

    // Systems of one effect, gathered at each play (one game thread; the list is only ever grown).
    static readonly List<ParticleSystem> tree = new(8);

    // every effect's particles are made with the fighter, not at its first hit, jump or punch in a fight
    protected internal override void Start()
    {
        Reserve(fallOutEffect);
        Reserve(jumpEffect);
        Reserve(punchEffect);
        Reserve(takeDamageEffect);
        Reserve(healEffect);
        Reserve(immoEffect);
        Reserve(freezeEffect);
    }

    static void Reserve(ParticleSystem? effect)
    {
        if (effect == null) return;
        tree.Clear();
        effect.gameObject.GetComponentsInChildren(tree, includeInactive: true);
        for (int i = 0; i < tree.Count; i++) tree[i].ReserveParticles();
        tree.Clear();
    }

    /// <summary>The fighter's colour becomes the start colour of the fall-out and the damage spray.</summary>
    public void SetParticleColors(Color c)
    {
        if (fallOutEffect != null) fallOutEffect.startColor = c;
        if (takeDamageEffect != null) takeDamageEffect.startColor = c;
    }

    /// <summary>
    /// The blast of a fighter leaving the arena, at the point where it touched the edge. The turn is
    /// given as world Euler angles in degrees, as the edges name them (left (180, 0, 0), right
    /// (0, 0, 0), top (90, 0, 0), bottom (−90, 0, 0)): only the turn about the depth axis exists in
    /// the play plane, so x is the turn and y and z are ignored. A turn of x degrees sets the plane
    /// angle −x·π/180, so each edge's blast points back into the arena.
    /// </summary>
    public void PlayFalloutEffect(Vector2 position, Vector3 eulerAngles)
    {
        if (fallOutEffect == null) return;
        var t = fallOutEffect.transform;
        t.Position = position;
        if (float.IsFinite(eulerAngles.X)) t.Rotation = PlaneAngleOfEulerX(eulerAngles.X);
        PlayTree(fallOutEffect);
    }

    /// <summary>Dust at the feet of a jump.</summary>
    public void PlayJumpEffect(Vector2 position) => PlayAt(jumpEffect, position);

    /// <summary>Sparks at the fist, sprayed toward <paramref name="target"/>. A target on the fist
    /// itself keeps the last direction.</summary>
    public void PlayPunchEffect(Vector2 position, Vector2 target)
    {
        if (punchEffect == null) return;
        var t = punchEffect.transform;
        t.Position = position;
        LookAt(t, position, target);
        PlayTree(punchEffect);
    }

    /// <summary>The hit part's spray, along the hit's <paramref name="direction"/> (it looks at the
    /// point <see cref="DamageLookDistance"/> along it). A zero direction keeps the last one.</summary>
    public void PlayTakeDamageEffect(Vector2 position, Vector2 direction)
    {
        if (takeDamageEffect == null) return;
        var t = takeDamageEffect.transform;
        t.Position = position;
        float len = direction.Length();
        if (len > 0f && float.IsFinite(len)) LookAt(t, position, position + direction / len * DamageLookDistance);
        PlayTree(takeDamageEffect);
    }

    /// <summary>Healing sparkles at <paramref name="position"/> (the main body).</summary>
    public void PlayHealthEffect(Vector2 position) => PlayAt(healEffect, position);

    /// <summary>Starts the immortality shimmer where it hangs (it follows the body and loops until stopped).</summary>
    public void PlayImmoEffect()
    {
        if (immoEffect != null) PlayTree(immoEffect);
    }

    /// <summary>Stops the immortality shimmer; the sparkles still alive fade out.</summary>
    public void StopImmoEffect()
    {
        if (immoEffect == null) return;
        tree.Clear();
        immoEffect.gameObject.GetComponentsInChildren(tree, includeInactive: true);
        for (int i = 0; i < tree.Count; i++) tree[i].Stop();
        tree.Clear();
    }

    /// <summary>The ice burst of the freeze power-up at <paramref name="position"/>.</summary>
    public void PlayFreezeEffect(Vector2 position) => PlayAt(freezeEffect, position);

    /// <summary>Plane angle, radians, of a world Euler turn about the depth axis in degrees (design: a
    /// positive turn pitches the forward axis toward −y).</summary>
    public static float PlaneAngleOfEulerX(float eulerXDegrees) => -MathHelper.ToRadians(eulerXDegrees);

    static void PlayAt(ParticleSystem? effect, Vector2 position)
    {
        if (effect == null) return;
        effect.transform.Position = position;
        PlayTree(effect);
    }

    static void LookAt(Transform t, Vector2 from, Vector2 to)
    {
        var d = to - from;
        if (d.LengthSquared() > 0f && float.IsFinite(d.X) && float.IsFinite(d.Y)) t.Rotation = MathF.Atan2(d.Y, d.X);
    }

    /// <summary>Plays an effect and every system below it.</summary>
    static void PlayTree(ParticleSystem effect)
    {
        tree.Clear();
        effect.gameObject.GetComponentsInChildren(tree);
        for (int i = 0; i < tree.Count; i++) tree[i].Play();
        tree.Clear();
    }
}
