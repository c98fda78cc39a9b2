using Microsoft.Xna.Framework;

namespace Brawnix.Platform.Rendering;

/// <summary>
/// The orthographic camera that films the play plane. It sits at its transform's world position
/// (so a camera hung on a shaking rig shakes the picture) and looks along the world's depth axis:
/// the picture is mirrored, screen x grows as world X falls (world X is the arena's horizontal
/// axis; its −X side is the right of the screen). Screen y grows downward.
///
/// The view is <see cref="orthographicSize"/> world units from the centre to the top edge and
/// <see cref="aspect"/> times that to the side edges; the window letterboxes it, so the view
/// rectangle handed to the conversions is always of that shape.
/// Screen positions are pixels in the same space as the view rectangle (its offset included).
/// </summary>
public sealed class WorldCamera : Component
{
    public const float DefaultHalfHeight = 5f;
    public const float DefaultAspect = 16f / 9f;

    /// <summary>The view rectangle used where there is no window (headless runs, tests).</summary>
    public static readonly Rectangle ReferenceView = new(0, 0, 1280, 720);

    /// <summary>Half the visible height, world units.</summary>
    public float orthographicSize = DefaultHalfHeight;

    /// <summary>Width over height of the view.</summary>
    public float aspect = DefaultAspect;

    /// <summary>The camera of the active scene that was enabled last.</summary>
    public static WorldCamera? main => Scene.Active == null ? null : RenderList.For(Scene.Active).MainCamera;

    public Vector2 Position => transform.Position;

    /// <summary>Half the visible width, world units.</summary>
    public float HalfWidth => orthographicSize * aspect;

    public Vector2 WorldToScreen(Vector2 world) => WorldToScreen(world, Position, orthographicSize, aspect, ReferenceView);
    public Vector2 WorldToScreen(Vector2 world, Rectangle view) => WorldToScreen(world, Position, orthographicSize, aspect, view);
    public Vector2 ScreenToWorld(Vector2 screen) => ScreenToWorld(screen, Position, orthographicSize, aspect, ReferenceView);
    public Vector2 ScreenToWorld(Vector2 screen, Rectangle view) => ScreenToWorld(screen, Position, orthographicSize, aspect, view);

    /// <summary>World point → screen pixel for a camera at <paramref name="cameraPosition"/>.</summary>
    public static Vector2 WorldToScreen(Vector2 world, Vector2 cameraPosition, float halfHeight, float aspect, Rectangle view)
    {
        float halfWidth = halfHeight * aspect;
        float u = 0.5f + (cameraPosition.X - world.X) / (2f * halfWidth);   // mirrored: X falls → right
        float v = 0.5f + (cameraPosition.Y - world.Y) / (2f * halfHeight);  // y up in the world, down on screen
        return new Vector2(view.X + u * view.Width, view.Y + v * view.Height);
    }

    /// <summary>Screen pixel → world point, the inverse of <see cref="WorldToScreen(Vector2, Vector2, float, float, Rectangle)"/>.</summary>
    public static Vector2 ScreenToWorld(Vector2 screen, Vector2 cameraPosition, float halfHeight, float aspect, Rectangle view)
    {
        float halfWidth = halfHeight * aspect;
        float u = view.Width > 0 ? (screen.X - view.X) / view.Width : 0.5f;
        float v = view.Height > 0 ? (screen.Y - view.Y) / view.Height : 0.5f;
        return new Vector2(cameraPosition.X - (u - 0.5f) * 2f * halfWidth, cameraPosition.Y - (v - 0.5f) * 2f * halfHeight);
    }

    /// <summary>The projection for drawing world-unit vertices into the view (mirrored in X, so
    /// triangles are drawn with culling off).</summary>
    public Matrix Projection => ProjectionFor(Position, orthographicSize, aspect);

    public static Matrix ProjectionFor(Vector2 cameraPosition, float halfHeight, float aspect)
    {
        float halfWidth = halfHeight * aspect;
        return Matrix.CreateOrthographicOffCenter(
            cameraPosition.X + halfWidth, cameraPosition.X - halfWidth,
            cameraPosition.Y - halfHeight, cameraPosition.Y + halfHeight, -1f, 1f);
    }

    protected internal override void OnEnable() => RenderList.For(gameObject.scene).Add(this);
    protected internal override void OnDisable() => RenderList.For(gameObject.scene).Remove(this);
}
