using Brawnix.Platform;
using Brawnix.Platform.Physics;
using Brawnix.Platform.Rendering;
using Brawnix.Stickman;
using Microsoft.Xna.Framework;

namespace Brawnix.Arena;

/// <summary>
/// The invisible walls around the view: "Left" and "Right" just outside the side edges, one and a half
/// screens tall, a roof "Top" and a floor "Bottom" a quarter of a half-screen beyond the top and bottom
/// edges. All four are in layer 17; the walls and roof are tagged "GameBound", the floor
/// "KillOnTouch" (what falls out of the picture dies); a fighter whose main body sinks below the
/// view's bottom edge has fallen out too (<see cref="FallOutLine"/>). Placed at the centre of the camera's view and
/// built once, when the object is created, from the main camera's view at that moment.
///
/// In the play plane the arena's horizontal axis is X, so "Right" lies at +X (W + D/2) and "Left" at
/// −X; with the mirrored camera "Right" is the wall at the left edge of the picture.
/// </summary>
public sealed class CreateEdge : Component
{
    /// <summary>Thickness of each edge collider, world units.</summary>
    public float colDepth = 4f;
    /// <summary>Half the visible width (X) and height (Y), world units.</summary>
    public Vector2 screenSize;
    public Transform? topCollider, bottomCollider, leftCollider, rightCollider;
    /// <summary>The main camera's position when the edges were built.</summary>
    public Vector2 cameraPos;

    public const int EdgeLayer = 17;
    public const string GameBound = "GameBound";
    public const string KillOnTouch = "KillOnTouch";

    protected internal override void Awake()
    {
        var top = Edge("Top", GameBound);
        var bottom = Edge("Bottom", KillOnTouch);
        var right = Edge("Right", GameBound);
        var left = Edge("Left", GameBound);

        var cam = RenderList.For(gameObject.scene).MainCamera;
        if (cam == null) Log.Warn($"'{gameObject.name}': no camera to measure the view; edges use the standard 10-unit view");
        cameraPos = cam?.Position ?? transform.Position;
        screenSize = MeasureView(cam);

        float w = screenSize.X, h = screenSize.Y, d = colDepth;
        Place(right, new Vector2(d, 3f * h), new Vector2(w + d / 2f, 0f));
        Place(left, new Vector2(d, 3f * h), new Vector2(-d / 2f - w, 0f));
        Place(top, new Vector2(2f * w, d), new Vector2(0f, 1.25f * h + d / 2f));
        Place(bottom, new Vector2(2f * w, d), new Vector2(0f, -1.25f * h - d / 2f));
        topCollider = top.transform;
        bottomCollider = bottom.transform;
        rightCollider = right.transform;
        leftCollider = left.transform;
        // a fighter whose main body sinks below the picture has fallen out
        fallOut = new FallOutLine { height = cameraPos.Y - screenSize.Y };
        gameObject.scene.Services.Set(fallOut);
    }

    FallOutLine? fallOut;

    protected internal override void OnDestroy()
    {
        if (fallOut != null) gameObject.scene.Services.Remove(fallOut);
        fallOut = null;
    }

    GameObject Edge(string edgeName, string edgeTag)
    {
        var go = new GameObject(edgeName, gameObject) { tag = edgeTag };
        go.Layer = EdgeLayer;
        return go;
    }

    static void Place(GameObject edge, Vector2 scale, Vector2 localPosition)
    {
        edge.transform.LocalScale = scale;
        edge.transform.LocalPosition = localPosition;
        edge.AddComponent<BoxCollider>();   // a unit box, scaled by the object
    }

    /// <summary>Half the view's width and height from the camera's screen-to-world conversion of the
    /// screen corners (the standard 16:9 view of half-height 5 when there is no camera).</summary>
    public static Vector2 MeasureView(WorldCamera? cam)
    {
        var view = WorldCamera.ReferenceView;
        if (cam == null)
            return new Vector2(WorldCamera.DefaultHalfHeight * WorldCamera.DefaultAspect, WorldCamera.DefaultHalfHeight);
        var origin = cam.ScreenToWorld(Vector2.Zero, view);
        var across = cam.ScreenToWorld(new Vector2(view.Width, 0f), view);
        var down = cam.ScreenToWorld(new Vector2(0f, view.Height), view);
        return new Vector2(Vector2.Distance(origin, across) / 2f, Vector2.Distance(origin, down) / 2f);
    }
}
