using Brawnix.Platform;
using Brawnix.Platform.Physics;
using Brawnix.Platform.Rendering;
using Microsoft.Xna.Framework;

namespace Brawnix.Arena;

/// <summary>
/// Edge walls from the wall objects handed to it by the arena that builds it, placed in world space around the camera: side walls
/// just outside the view (as tall as the view) and a floor just below it; no roof. Built once when
/// the object is created. Their colliders are rebuilt to the new sizes.
/// </summary>
public sealed class BoxController : Component
{
    /// <summary>Thickness of each wall, world units.</summary>
    public float colDepth = 4f;
    /// <summary>Depth at which the walls stand; the play plane has no depth, so only the arena record reads it.</summary>
    public float zPosition;
    public Vector2 screenSize;
    /// <summary>The wall objects, set by the arena that builds the walls; the top one is not used (no roof).</summary>
    public Transform? topCollider, bottomCollider, leftCollider, rightCollider;
    public Vector2 cameraPos;

    protected internal override void Awake()
    {
        var cam = RenderList.For(gameObject.scene).MainCamera;
        if (cam == null) Log.Warn($"'{gameObject.name}': no camera to measure the view; walls use the standard 10-unit view");
        cameraPos = cam?.Position ?? transform.Position;
        screenSize = CreateEdge.MeasureView(cam);
        float w = screenSize.X, h = screenSize.Y, d = colDepth;
        float cx = cameraPos.X, cy = cameraPos.Y;

        if (rightCollider != null)
        {
            Adopt(rightCollider, new Vector2(d, 2f * h));
            rightCollider.Position = new Vector2(w + cx + rightCollider.LocalScale.X / 2f, cy);
            Rebuild(rightCollider);
        }
        if (leftCollider != null)
        {
            Adopt(leftCollider, new Vector2(d, 2f * h));
            leftCollider.Position = new Vector2(cx - w - leftCollider.LocalScale.X / 2f, cy);
            Rebuild(leftCollider);
        }
        if (bottomCollider != null)
        {
            Adopt(bottomCollider, new Vector2(2f * w, d));
            bottomCollider.Position = new Vector2(cx, cy - h - bottomCollider.LocalScale.Y / 2f);
            Rebuild(bottomCollider);
        }
        if (rightCollider == null || leftCollider == null || bottomCollider == null)
            Log.Warn($"'{gameObject.name}': an edge wall is not set; the view is open on that side");
    }

    void Adopt(Transform t, Vector2 scale)
    {
        t.gameObject.SetParent(gameObject);
        t.LocalScale = scale;
    }

    static readonly List<Collider> scratch = new(4);

    static void Rebuild(Transform t)
    {
        scratch.Clear();
        t.gameObject.GetComponents(scratch);
        for (int i = 0; i < scratch.Count; i++) scratch[i].Refresh();
    }
}
