using Brawnix.Platform;
using Brawnix.Platform.Rendering;
using Brawnix.Stickman;
using Microsoft.Xna.Framework;

namespace Brawnix.Content;

/// <summary>
/// The stickman's seven particle effects, built in code, and the <see cref="CharacterParticles"/>
/// that fires them. Sized for a fighter 1.82 units tall in a view 10 units tall (one unit is 72 pixels
/// at 720p). Every effect but immortality is a one-shot that lives under the stickman's root and is
/// moved to where it plays; its particles stay in the world where they were born. Immortality hangs
/// on the stickman's main body and moves with it.
///
///   fall-out      a blast of streaks in the fighter's colour along the effect's forward axis, with a
///                 white flash and pale smoke ("Foreground": over everything);
///   jump          a dust puff spreading along the ground and a faint ring at the feet (behind the figure);
///   punch         a short cone of bright sparks and a small flash ("Top": over fighters and guns);
///   damage        droplets in the fighter's colour sprayed along the hit, falling;
///   heal          green plus signs and sparkles rising from the body;
///   immortality   golden rings pulsing round the body, a warm glow behind it and rising glints, looping;
///   freeze        ice shards flying out, a frost ring and drifting snow.
/// </summary>
public static class StickmanEffects
{
    public static readonly Color HealGreen = new(86, 232, 110);
    public static readonly Color Gold = new(255, 206, 72);
    public static readonly Color Ice = new(150, 215, 255);

    /// <summary>Sorting orders in the "Default" layer: the stickman's strokes are at 1.</summary>
    public const int BehindFigure = 0, OverFigure = 2;

    const float Up = MathHelper.PiOver2;

    /// <summary>
    /// Builds the effects under <paramref name="root"/> (immortality under <paramref name="mainBody"/>
    /// when given, else under the root) and adds the <see cref="CharacterParticles"/> to the root, or
    /// fills the one already there. The fall-out and damage effects start white; the hub's colour
    /// call gives them the fighter's colour.
    /// </summary>
    public static CharacterParticles Build(GameObject root, Transform? mainBody = null)
    {
        var particles = root.GetComponent<CharacterParticles>() ?? root.AddComponent<CharacterParticles>();
        var effects = new GameObject("Effects", root);
        particles.fallOutEffect = FallOut(effects);
        particles.jumpEffect = Jump(effects);
        particles.punchEffect = Punch(effects);
        particles.takeDamageEffect = TakeDamage(effects);
        particles.healEffect = Heal(effects);
        particles.immoEffect = Immortality(mainBody?.gameObject ?? effects);
        particles.freezeEffect = Freeze(effects);
        return particles;
    }

    /// <summary>A stopped one-shot system on a new object.</summary>
    static ParticleSystem OneShot(GameObject parent, string name, string layer, int order, float duration, int maxParticles)
    {
        var go = new GameObject(name, parent);
        var ps = go.AddComponent(new ParticleSystem { playOnAwake = false });
        ps.loop = false;
        ps.duration = duration;
        ps.rateOverTime = 0f;
        ps.maxParticles = maxParticles;
        ps.sortingLayerName = layer;
        ps.sortingOrder = order;
        return ps;
    }

    /// <summary>Streaks sprayed in a wide cone: the fighter knocked out of the arena. Its direction is
    /// the effect's forward axis (set by the edge that was touched).</summary>
    public static ParticleSystem FallOut(GameObject parent)
    {
        var ps = OneShot(parent, "FallOut", SortingLayers.Foreground, 0, 0.3f, 160);
        ps.bursts = [new ParticleBurst(0f, 56, 64), new ParticleBurst(0.08f, 26, 30)];
        ps.shape = ParticleShape.Cone;
        ps.coneAngle = 38f;
        ps.radius = 0.25f;
        ps.startSpeed = new MinMaxCurve(6f, 17f);
        ps.startLifetime = new MinMaxCurve(0.45f, 0.9f);
        ps.startSize = new MinMaxCurve(0.12f, 0.24f);
        ps.startColor = Color.White;
        ps.drag = 2.2f;
        ps.gravityModifier = 0.25f;
        ps.renderMode = ParticleRenderMode.Streak;
        ps.streakLength = 0.05f;
        ps.sizeOverLifetime = FloatCurve.Linear(1f, 0.3f);
        ps.alphaOverLifetime = new FloatCurve((0f, 1f), (0.6f, 0.9f), (1f, 0f));

        var flash = OneShot(ps.gameObject, "Flash", SortingLayers.Foreground, 1, 0.1f, 4);
        flash.bursts = [new ParticleBurst(0f, 1)];
        flash.shape = ParticleShape.Point;
        flash.startSpeed = 0f;
        flash.startLifetime = 0.28f;
        flash.startSize = 2.6f;
        flash.startColor = new Color(255, 255, 255, 230);
        flash.softness = 1f;
        flash.sizeOverLifetime = FloatCurve.Linear(0.5f, 1.3f);
        flash.alphaOverLifetime = FloatCurve.Linear(1f, 0f);

        var smoke = OneShot(ps.gameObject, "Smoke", SortingLayers.Foreground, -1, 0.1f, 24);
        smoke.bursts = [new ParticleBurst(0f, 12, 16)];
        smoke.shape = ParticleShape.Cone;
        smoke.coneAngle = 55f;
        smoke.radius = 0.3f;
        smoke.startSpeed = new MinMaxCurve(1.5f, 4.5f);
        smoke.startLifetime = new MinMaxCurve(0.7f, 1.1f);
        smoke.startSize = new MinMaxCurve(0.5f, 0.9f);
        smoke.startColor = new MinMaxGradient(new Color(235, 235, 240, 150), new Color(255, 255, 255, 190));
        smoke.drag = 2.5f;
        smoke.softness = 0.8f;
        smoke.sizeOverLifetime = FloatCurve.Linear(0.6f, 1.8f);
        smoke.alphaOverLifetime = FloatCurve.Linear(1f, 0f);
        return ps;
    }

    /// <summary>Dust kicked up at the feet: puffs fanning out low along the ground, and a faint
    /// ring. Drawn behind the figure.</summary>
    public static ParticleSystem Jump(GameObject parent)
    {
        var ps = OneShot(parent, "Jump", SortingLayers.Default, BehindFigure, 0.05f, 32);
        ps.bursts = [new ParticleBurst(0f, 16, 20)];
        ps.shape = ParticleShape.Cone;
        ps.shapeRotation = Up;
        ps.coneAngle = 84f;           // nearly flat to either side, a few straight up
        ps.radius = 0.12f;
        ps.startSpeed = new MinMaxCurve(1.4f, 3.4f);
        ps.startLifetime = new MinMaxCurve(0.4f, 0.65f);
        ps.startSize = new MinMaxCurve(0.2f, 0.36f);
        ps.startColor = new MinMaxGradient(new Color(222, 208, 186, 225), new Color(244, 236, 222, 245));
        ps.drag = 5f;
        ps.softness = 0.7f;
        ps.sizeOverLifetime = FloatCurve.Linear(0.7f, 1.9f);
        ps.alphaOverLifetime = FloatCurve.Linear(1f, 0f);

        var ring = OneShot(ps.gameObject, "Ring", SortingLayers.Default, BehindFigure, 0.05f, 2);
        ring.bursts = [new ParticleBurst(0f, 1)];
        ring.shape = ParticleShape.Point;
        ring.startSpeed = 0f;
        ring.startLifetime = 0.3f;
        ring.startSize = 1.1f;
        ring.startColor = new Color(245, 240, 230, 200);
        ring.renderMode = ParticleRenderMode.Ring;
        ring.ringWidth = 0.2f;
        ring.sizeOverLifetime = FloatCurve.Linear(0.25f, 1f);
        ring.alphaOverLifetime = FloatCurve.Linear(1f, 0f);
        return ps;
    }

    /// <summary>A short, bright cone of sparks along the effect's forward axis (toward the target),
    /// with a small flash at the fist.</summary>
    public static ParticleSystem Punch(GameObject parent)
    {
        var ps = OneShot(parent, "Punch", SortingLayers.Top, 5, 0.05f, 32);
        ps.bursts = [new ParticleBurst(0f, 14, 18)];
        ps.shape = ParticleShape.Cone;
        ps.coneAngle = 24f;
        ps.startSpeed = new MinMaxCurve(6f, 11f);
        ps.startLifetime = new MinMaxCurve(0.16f, 0.3f);
        ps.startSize = new MinMaxCurve(0.08f, 0.12f);
        ps.startColor = new MinMaxGradient(Color.White, new Color(255, 214, 90));
        ps.drag = 5f;
        ps.renderMode = ParticleRenderMode.Streak;
        ps.streakLength = 0.045f;
        ps.sizeOverLifetime = FloatCurve.Linear(1f, 0.6f);
        ps.alphaOverLifetime = new FloatCurve((0f, 1f), (0.75f, 1f), (1f, 0f));

        var flash = OneShot(ps.gameObject, "Flash", SortingLayers.Top, 4, 0.05f, 2);
        flash.bursts = [new ParticleBurst(0f, 1)];
        flash.shape = ParticleShape.Point;
        flash.startSpeed = 0f;
        flash.startLifetime = 0.15f;
        flash.startSize = 0.65f;
        flash.startColor = new Color(255, 250, 225, 245);
        flash.softness = 1f;
        flash.sizeOverLifetime = FloatCurve.Linear(0.6f, 1.2f);
        flash.alphaOverLifetime = FloatCurve.Linear(1f, 0f);
        return ps;
    }

    /// <summary>Droplets in the fighter's colour sprayed along the hit's direction, falling as they go.</summary>
    public static ParticleSystem TakeDamage(GameObject parent)
    {
        var ps = OneShot(parent, "TakeDamage", SortingLayers.Default, OverFigure, 0.05f, 48);
        ps.bursts = [new ParticleBurst(0f, 20, 26)];
        ps.shape = ParticleShape.Cone;
        ps.coneAngle = 30f;
        ps.radius = 0.05f;
        ps.startSpeed = new MinMaxCurve(2.5f, 7f);
        ps.startLifetime = new MinMaxCurve(0.4f, 0.7f);
        ps.startSize = new MinMaxCurve(0.07f, 0.15f);
        ps.startColor = Color.White;
        ps.gravityModifier = 1.3f;
        ps.drag = 1.2f;
        ps.sizeOverLifetime = FloatCurve.Linear(1f, 0.5f);
        ps.alphaOverLifetime = new FloatCurve((0f, 1f), (0.75f, 1f), (1f, 0f));
        return ps;
    }

    /// <summary>Green plus signs rising from the body in three waves, with pale green sparkles.</summary>
    public static ParticleSystem Heal(GameObject parent)
    {
        var ps = OneShot(parent, "Heal", SortingLayers.Default, OverFigure, 0.4f, 40);
        ps.bursts = [new ParticleBurst(0f, 6), new ParticleBurst(0.15f, 5), new ParticleBurst(0.3f, 5)];
        ps.shape = ParticleShape.Box;
        ps.shapeRotation = Up;
        ps.boxSize = new Vector2(1.1f, 0.8f);   // 1.1 tall (along the rise), 0.8 wide
        ps.coneAngle = 12f;
        ps.startSpeed = new MinMaxCurve(0.8f, 1.6f);
        ps.startLifetime = new MinMaxCurve(0.8f, 1.2f);
        ps.startSize = new MinMaxCurve(0.16f, 0.26f);
        ps.startColor = new MinMaxGradient(HealGreen, new Color(150, 255, 160));
        ps.renderMode = ParticleRenderMode.Plus;
        ps.drag = 0.8f;
        ps.alphaOverLifetime = FloatCurve.FadeInOut(0.12f, 0.35f);
        ps.sizeOverLifetime = new FloatCurve((0f, 0.5f), (0.2f, 1f), (1f, 0.8f));

        var sparkles = OneShot(ps.gameObject, "Sparkles", SortingLayers.Default, OverFigure, 0.4f, 40);
        sparkles.bursts = [new ParticleBurst(0f, 10), new ParticleBurst(0.2f, 10)];
        sparkles.shape = ParticleShape.Box;
        sparkles.shapeRotation = Up;
        sparkles.boxSize = new Vector2(1.3f, 0.9f);
        sparkles.coneAngle = 20f;
        sparkles.startSpeed = new MinMaxCurve(0.5f, 1.4f);
        sparkles.startLifetime = new MinMaxCurve(0.6f, 1.1f);
        sparkles.startSize = new MinMaxCurve(0.05f, 0.1f);
        sparkles.startColor = new MinMaxGradient(new Color(200, 255, 200), Color.White);
        sparkles.softness = 0.6f;
        sparkles.alphaOverLifetime = FloatCurve.FadeInOut(0.1f, 0.4f);
        return ps;
    }

    /// <summary>The looping golden shimmer of an immortal fighter, following the body: rings pulsing
    /// outward round it, a soft glow behind it, and glints drifting up.</summary>
    public static ParticleSystem Immortality(GameObject parent)
    {
        var go = new GameObject("Immortality", parent);
        var ps = go.AddComponent(new ParticleSystem { playOnAwake = false });
        ps.loop = true;
        ps.duration = 0.8f;
        ps.rateOverTime = 0f;
        ps.bursts = [new ParticleBurst(0f, 1)];
        ps.maxParticles = 4;
        ps.simulationSpace = SimulationSpace.Local;
        ps.shape = ParticleShape.Point;
        ps.startSpeed = 0f;
        ps.startLifetime = 1.1f;
        ps.startSize = 2.3f;
        ps.startColor = new Color(Gold.R, Gold.G, Gold.B, (byte)210);
        ps.renderMode = ParticleRenderMode.Ring;
        ps.ringWidth = 0.07f;
        ps.sizeOverLifetime = FloatCurve.Linear(0.72f, 1.05f);
        ps.alphaOverLifetime = FloatCurve.FadeInOut(0.25f, 0.5f);
        ps.sortingLayerName = SortingLayers.Default;
        ps.sortingOrder = OverFigure;

        var glow = new GameObject("Glow", go).AddComponent(new ParticleSystem { playOnAwake = false });
        glow.loop = true;
        glow.duration = 0.5f;
        glow.rateOverTime = 0f;
        glow.bursts = [new ParticleBurst(0f, 1)];
        glow.maxParticles = 4;
        glow.simulationSpace = SimulationSpace.Local;
        glow.shape = ParticleShape.Point;
        glow.startSpeed = 0f;
        glow.startLifetime = 1f;
        glow.startSize = 2.1f;
        glow.startColor = new Color(255, 214, 90, 110);
        glow.softness = 1f;
        glow.alphaOverLifetime = FloatCurve.FadeInOut(0.4f, 0.4f);
        glow.sortingLayerName = SortingLayers.Default;
        glow.sortingOrder = BehindFigure;

        var glints = new GameObject("Glints", go).AddComponent(new ParticleSystem { playOnAwake = false });
        glints.loop = true;
        glints.duration = 1f;
        glints.rateOverTime = 26f;
        glints.maxParticles = 48;
        glints.simulationSpace = SimulationSpace.Local;
        glints.shape = ParticleShape.Circle;
        glints.radius = 0.95f;
        glints.startSpeed = new MinMaxCurve(0.05f, 0.25f);
        glints.wind = new Vector2(0f, 1.1f);
        glints.startLifetime = new MinMaxCurve(0.5f, 0.9f);
        glints.startSize = new MinMaxCurve(0.05f, 0.11f);
        glints.startColor = new MinMaxGradient(new Color(255, 236, 150), Color.White);
        glints.softness = 0.5f;
        glints.alphaOverLifetime = FloatCurve.FadeInOut(0.2f, 0.4f);
        glints.sortingLayerName = SortingLayers.Default;
        glints.sortingOrder = OverFigure;
        return ps;
    }

    /// <summary>Ice: pale blue shards flying out in every direction, a frost ring and soft snow drifting down.</summary>
    public static ParticleSystem Freeze(GameObject parent)
    {
        var ps = OneShot(parent, "Freeze", SortingLayers.Default, OverFigure, 0.05f, 40);
        ps.bursts = [new ParticleBurst(0f, 22, 26)];
        ps.shape = ParticleShape.Circle;
        ps.radius = 0.35f;
        ps.startSpeed = new MinMaxCurve(2.5f, 6f);
        ps.startLifetime = new MinMaxCurve(0.5f, 0.9f);
        ps.startSize = new MinMaxCurve(0.16f, 0.3f);
        ps.startColor = new MinMaxGradient(Ice, new Color(235, 248, 255));
        ps.drag = 3f;
        ps.gravityModifier = 0.35f;
        ps.renderMode = ParticleRenderMode.Shard;
        ps.alphaOverLifetime = new FloatCurve((0f, 1f), (0.7f, 1f), (1f, 0f));

        var ring = OneShot(ps.gameObject, "Frost", SortingLayers.Default, OverFigure, 0.05f, 2);
        ring.bursts = [new ParticleBurst(0f, 1)];
        ring.shape = ParticleShape.Point;
        ring.startSpeed = 0f;
        ring.startLifetime = 0.4f;
        ring.startSize = 2.4f;
        ring.startColor = new Color(190, 235, 255, 200);
        ring.renderMode = ParticleRenderMode.Ring;
        ring.ringWidth = 0.12f;
        ring.sizeOverLifetime = FloatCurve.Linear(0.2f, 1f);
        ring.alphaOverLifetime = FloatCurve.Linear(1f, 0f);

        var snow = OneShot(ps.gameObject, "Snow", SortingLayers.Default, OverFigure, 0.05f, 40);
        snow.bursts = [new ParticleBurst(0f, 26, 32)];
        snow.shape = ParticleShape.Circle;
        snow.radius = 0.8f;
        snow.startSpeed = new MinMaxCurve(0.3f, 1.6f);
        snow.startLifetime = new MinMaxCurve(0.9f, 1.5f);
        snow.startSize = new MinMaxCurve(0.05f, 0.12f);
        snow.startColor = new MinMaxGradient(new Color(230, 244, 255, 220), Color.White);
        snow.drag = 2f;
        snow.gravityModifier = 0.06f;
        snow.swayAmplitude = 0.3f;
        snow.swayFrequency = 0.8f;
        snow.softness = 0.5f;
        snow.alphaOverLifetime = FloatCurve.FadeInOut(0.05f, 0.4f);
        return ps;
    }
}
