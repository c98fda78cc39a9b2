namespace Brawnix.Platform;

/// <summary>
/// Keeps its object where another one is: every frame its position (in the world) becomes the
/// position of <see cref="transformToFollow"/>. Rotation and scale stay its own. With nothing to
/// follow, or once that object is destroyed, it stays where it was last put.
/// </summary>
public sealed class FollowTransform : Component
{
    /// <summary>The object to follow, or none.</summary>
    public Transform? transformToFollow;

    protected internal override void Update()
    {
        var target = transformToFollow;
        if (target == null) return;
        if (target.gameObject.IsDestroyed)
        {
            transformToFollow = null;
            return;
        }
        transform.Position = target.Position;
    }
}
