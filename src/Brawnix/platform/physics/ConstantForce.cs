using Microsoft.Xna.Framework;

namespace Brawnix.Platform.Physics;

/// <summary>
/// Pushes the <see cref="RigidBody"/> on its object with a steady force and torque every physics step
/// while enabled (a knee support force). Force in force units (Δv = F / m · dt per step), torque in
/// torque units, counter-clockwise positive.
/// </summary>
public sealed class ConstantForce : Component
{
    public Vector2 force;
    public float torque;
    RigidBody? body;

    protected internal override void OnEnable() => body = GetComponent<RigidBody>();

    protected internal override void FixedUpdate()
    {
        if (body == null || body.IsDestroyed) { body = GetComponent<RigidBody>(); if (body == null) return; }
        if (force != Vector2.Zero) body.AddForce(force, ForceMode.Force);
        if (torque != 0f) body.AddTorque(torque, ForceMode.Force);
    }
}
