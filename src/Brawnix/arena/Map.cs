using Brawnix.Platform;
using Brawnix.Platform.Physics;
using Brawnix.Platform.UI;

namespace Brawnix.Arena;

/// <summary>An arena template. Arenas sharing a <see cref="backgroundID"/> form one group of the
/// quick-play rotation.
///
/// While an arena slides in (its <see cref="tweener"/> moves the root), its rigid bodies are held
/// kinematic so they ride along instead of falling off; the arena's own crates (objects whose name
/// contains "Bomb") stay free, and crumbling platforms (<see cref="UnstablePlatf"/>) stay held after
/// the slide.</summary>
public class Map : Component
{
    /// <summary>The arena's identity; the match controller spawns the template with this id.</summary>
    public int id;
    /// <summary>Group key: the backdrop this arena belongs to.</summary>
    public int backgroundID;
    /// <summary>Spawn points; point i belongs to fighter slot i (a fighting arena has at least four).</summary>
    public Transform[] spawnPosition = Array.Empty<Transform>();
    /// <summary>Where the timed weapon drop lets guns fall in this arena.</summary>
    public Transform[] dropPosition = Array.Empty<Transform>();
    /// <summary>Slides the arena into place at a wave change (a world-space position tween on the root).</summary>
    public TweenPosition? tweener;

    // Scratch for the body walk: one list for every arena, game thread only, filled and read within one call.
    static readonly List<RigidBody> bodies = new(32);

    /// <summary>Before the slide-in: every rigid body among the arena's active objects (the root
    /// included) becomes kinematic, except those whose object name contains "Bomb".</summary>
    public void PrepareToTween()
    {
        Collect();
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (!IsBomb(rb)) rb.isKinematic = true;
        }
    }

    /// <summary>After the slide-in: the same bodies become dynamic again, except crumbling platforms.</summary>
    public void DoneTween()
    {
        Collect();
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (!IsBomb(rb) && rb.GetComponent<UnstablePlatf>() == null) rb.isKinematic = false;
        }
    }

    void Collect()
    {
        bodies.Clear();
        gameObject.GetComponentsInChildren(bodies);
    }

    static bool IsBomb(RigidBody rb) => rb.gameObject.name.Contains("Bomb", StringComparison.Ordinal);
}
