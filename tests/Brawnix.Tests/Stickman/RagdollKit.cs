using Brawnix.Content;
using Brawnix.Platform;
using Brawnix.Platform.Physics;
using Brawnix.Stickman;
using Microsoft.Xna.Framework;

namespace Brawnix.Tests.Stickman;

/// <summary>A headless world with physics, optionally a wide floor whose top is at y = 0, and
/// stickmen built from the real template.</summary>
sealed class RagdollWorld : IDisposable
{
    public readonly TestWorld W;
    public readonly PhysicsWorld P;
    public readonly GameObject? Floor;

    public RagdollWorld(bool floor = true, string floorTag = Tags.Ground, bool gravity = true)
    {
        W = new TestWorld();
        P = PhysicsWorld.Attach(W.Engine);
        P.Gravity = gravity ? PhysicsWorld.DefaultGravity : Vector2.Zero;
        if (!floor) return;
        Floor = W.Object("Floor");
        Floor.tag = floorTag;
        Floor.transform.Position = new Vector2(0f, -1f);
        var c = Floor.AddComponent<BoxCollider>();
        c.size = new Vector2(200f, 2f);
        c.friction = StickmanTemplate.Friction;
    }

    public Scene Scene => W.Scene;

    public CharacterInformation Spawn(float x = 0f, float feetY = 0f, int slot = 0)
        => StickmanTemplate.Create(W.Scene, new Vector2(x, feetY), slot, Color.White);

    public void Frames(int n) => W.Frames(n);

    public void Seconds(float s) => W.Seconds(s);

    /// <summary>Runs <paramref name="seconds"/> and calls <paramref name="each"/> after every frame.</summary>
    public void Watch(float seconds, Action each)
    {
        int frames = (int)MathF.Round(seconds * 60f);
        for (int i = 0; i < frames; i++) { W.Frames(1); each(); }
    }

    public void Dispose() => W.Dispose();

    // ---- readings ----

    /// <summary>Head centre above the floor as a share of the standing height.</summary>
    public static float HeadRatio(CharacterInformation s) => s.headTransform!.Position.Y / StickmanTemplate.HeadHeight;

    public static float TiltDegrees(CharacterInformation s) => MathF.Abs(MathHelper.ToDegrees(MathHelper.WrapAngle(s.mainRig!.rotation)));

    public static RigidBody Body(CharacterInformation s, string name)
        => s.gameObject.FindDescendant(name)!.GetComponent<RigidBody>()!;

    public static Vector2 Momentum(CharacterInformation s)
    {
        var p = Vector2.Zero;
        foreach (var rb in s.rigidbodies) p += rb.velocity * rb.mass;
        return p;
    }
}

/// <summary>Calls <see cref="CharacterMovement.Move"/> every physics step (as the player's controller
/// does while a button is held), with the run animation on unless told otherwise.</summary>
sealed class MoveEveryStep : Component
{
    public CharacterMovement? movement;
    public CharacterStep? step;
    public float direction;
    public bool run = true;
    /// <summary>Steps left to move; negative moves for ever, 0 has stopped.</summary>
    public int steps = -1;

    protected internal override void FixedUpdate()
    {
        if (movement == null || steps == 0) return;
        if (steps > 0) steps--;
        if (run) step?.PlayRunAnimation();
        movement.Move(direction);
    }

    public static MoveEveryStep On(CharacterInformation s, float direction, bool run = true, int steps = -1)
    {
        var d = s.gameObject.AddComponent<MoveEveryStep>();
        d.movement = s.GetComponent<CharacterMovement>();
        d.step = s.GetComponent<CharacterStep>();
        d.direction = direction;
        d.run = run;
        d.steps = steps;
        return d;
    }
}

/// <summary>Keeps a sensor touching ground at a point (as a contact in every step would).</summary>
sealed class HoldGround : Component
{
    public PartCheckCollision? sensor;
    public Vector2 point;

    protected internal override void FixedUpdate()
    {
        if (sensor == null) return;
        sensor.isGrounded = true;
        sensor.JustSwitched = true;
        sensor.collisionPosition = point;
    }
}
