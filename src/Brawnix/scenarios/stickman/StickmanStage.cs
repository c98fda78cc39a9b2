using Brawnix.Content;
using Brawnix.Platform;
using Brawnix.Platform.Physics;
using Brawnix.Stickman;
using Microsoft.Xna.Framework;

namespace Brawnix.Scenarios;

/// <summary>The flat test ground of the stickman scenarios: physics attached, a wide floor whose top is
/// at y = 0, optionally a wall; stickmen stand on it with their feet at y = 0.</summary>
public static class StickmanStage
{
    /// <summary>Attaches the physics and lays a floor <paramref name="width"/> units wide, centred on X = 0.</summary>
    public static PhysicsWorld Build(Scene scene, Engine engine, float width = 400f)
    {
        var physics = PhysicsWorld.Attach(engine);
        var floor = new GameObject("Floor", null, scene) { tag = Tags.Ground };
        floor.transform.Position = new Vector2(0f, -1f);
        var c = floor.AddComponent<BoxCollider>();
        c.size = new Vector2(width, 2f);
        c.friction = StickmanTemplate.Friction;
        return physics;
    }

    /// <summary>A wall tagged "Ground" whose face toward −X is at <paramref name="faceX"/>, 4 units tall.</summary>
    public static void Wall(Scene scene, float faceX)
    {
        var wall = new GameObject("Wall", null, scene) { tag = Tags.Ground };
        wall.transform.Position = new Vector2(faceX + 0.5f, 2f);
        var c = wall.AddComponent<BoxCollider>();
        c.size = new Vector2(1f, 4f);
        c.friction = StickmanTemplate.Friction;
    }

    /// <summary>Height of the head's centre above the floor, as a share of the standing height.</summary>
    public static float HeadRatio(CharacterInformation info)
        => info.headTransform != null ? info.headTransform.Position.Y / StickmanTemplate.HeadHeight : 0f;

    /// <summary>Horizontal distance of <paramref name="point"/> from the torso's centre line (the main body's
    /// long axis, carried to the point's height), world units.</summary>
    public static float OffTorsoLine(CharacterInformation info, Vector2 point)
    {
        var torso = info.mainRig;
        if (torso == null) return 0f;
        float r = torso.rotation;
        float c = MathF.Cos(r);
        if (MathF.Abs(c) < 1e-3f) return MathF.Abs(point.Y - torso.position.Y);   // lying flat: the line is level
        // the axis runs along (−sin r, cos r) through the torso's centre
        float lineX = torso.position.X - MathF.Sin(r) / c * (point.Y - torso.position.Y);
        return MathF.Abs(point.X - lineX);
    }

    /// <summary>The scenario's seed at work: <paramref name="value"/> changed by up to ±<paramref name="share"/>
    /// of itself, drawn from the seeded game random (so seeds differ and one seed repeats exactly).</summary>
    public static float Vary(float value, float share = 0.03f) => value * (1f + GameRandom.Range(-share, share));

    /// <summary>A start offset of up to ±<paramref name="amount"/> units, from the seeded game random.</summary>
    public static float Offset(float amount) => GameRandom.Range(-amount, amount);

    /// <summary>A start height for a stickman's feet: up to 0.03 units above the floor, from the seeded
    /// game random, so it settles onto its feet a little differently for each seed.</summary>
    public static float Drop() => GameRandom.Range(0f, 0.03f);

    /// <summary>Turns a stickman to face <paramref name="sign"/> (+1 toward +X, −1 toward −X) at its next frame.</summary>
    public static void Face(CharacterInformation info, int sign)
    {
        var r = info.GetComponent<CharacterRotation>();
        if (r != null) r.lookingRight = sign < 0;
    }

    /// <summary>Horizontal distance between the two feet (the bottom ends of the lower legs), world units.</summary>
    public static float FeetApart(CharacterInformation info)
    {
        var l = info.gameObject.FindDescendant("LeftKneeFootPoint");
        var r = info.gameObject.FindDescendant("RightKneeFootPoint");
        return l != null && r != null ? MathF.Abs(l.transform.Position.X - r.transform.Position.X) : 0f;
    }

    /// <summary>Midpoint of the two feet along the floor, world x.</summary>
    public static float FeetCentre(CharacterInformation info)
    {
        var l = info.gameObject.FindDescendant("LeftKneeFootPoint");
        var r = info.gameObject.FindDescendant("RightKneeFootPoint");
        return l != null && r != null ? (l.transform.Position.X + r.transform.Position.X) * 0.5f : info.mainRig!.position.X;
    }

    /// <summary>Lean of the main body from upright, degrees.</summary>
    public static float TiltDegrees(CharacterInformation info)
        => info.mainRig != null ? MathF.Abs(MathHelper.ToDegrees(MathHelper.WrapAngle(info.mainRig.rotation))) : 0f;
}
