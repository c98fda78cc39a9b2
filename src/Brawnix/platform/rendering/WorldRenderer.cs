using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Brawnix.Platform.Rendering;

/// <summary>
/// Draws the world of one scene each frame into the letterboxed view: the sky gradient of the
/// arena (or <see cref="fallbackSky"/>), then every enabled renderer and particle system in sorting
/// order, all through the scene's main <see cref="WorldCamera"/>. Triangles are built on the CPU into
/// one reused vertex array and drawn with a vertex-coloured effect; nothing is allocated per frame
/// once the lists have grown. Without a camera the world is drawn from the standard view (half-height
/// 5, 16:9) centred on the origin.
/// </summary>
public sealed class WorldRenderer : IFrameDrawer, ITriangleSink
{
    readonly Scene scene;
    readonly ShapeBatch batch = new();
    readonly List<Renderer> sorted = new(256);
    BasicEffect? effect;
    GraphicsDevice? device;

    /// <summary>Drawn when no sky is enabled.</summary>
    public Color fallbackSky = new(34, 38, 48);

    /// <summary>Triangles drawn in the last frame.</summary>
    public int LastTriangleCount { get; private set; }

    public WorldRenderer(Scene scene) => this.scene = scene;

    public void Draw(GraphicsDevice graphics, SpriteBatch spriteBatch, Rectangle viewport)
    {
        device = graphics;
        var camera = RenderList.For(scene).MainCamera;
        var at = camera?.Position ?? Vector2.Zero;
        float halfHeight = camera?.orthographicSize ?? WorldCamera.DefaultHalfHeight;
        float aspect = camera?.aspect ?? WorldCamera.DefaultAspect;
        effect ??= new BasicEffect(graphics) { VertexColorEnabled = true, TextureEnabled = false, LightingEnabled = false };
        effect.World = Matrix.Identity;
        effect.View = Matrix.Identity;
        effect.Projection = WorldCamera.ProjectionFor(at, halfHeight, aspect);
        graphics.BlendState = BlendState.AlphaBlend;
        graphics.DepthStencilState = DepthStencilState.None;
        graphics.RasterizerState = RasterizerState.CullNone;
        Compose(this, at, halfHeight, aspect, viewport);
    }

    /// <summary>Builds the frame's triangles as <paramref name="camera"/> sees them and hands them to
    /// <paramref name="sink"/> (the GPU, or a test's probe).</summary>
    public void Compose(ITriangleSink sink, WorldCamera camera, Rectangle viewport)
        => Compose(sink, camera.Position, camera.orthographicSize, camera.aspect, viewport);

    /// <summary>Builds the frame's triangles for a view centred at <paramref name="at"/>. The pixel
    /// size for soft edges comes from the view's height in pixels.</summary>
    public void Compose(ITriangleSink sink, Vector2 at, float halfHeight, float aspect, Rectangle viewport)
    {
        float pixel = viewport.Height > 0 ? 2f * halfHeight / viewport.Height : 10f / 720f;
        batch.Begin(sink, pixel);
        DrawSky(at, halfHeight, aspect);
        var list = RenderList.For(scene);
        list.Sorted(sorted);
        for (int i = 0; i < sorted.Count; i++)
        {
            var r = sorted[i];
            if (!r.isActiveAndEnabled) continue;
            try { r.Draw(batch); }
            catch (Exception e) { scene.ReportException(r.gameObject.name, r.GetType().Name + ".Draw", e); }
        }
        LastTriangleCount = batch.TriangleCount;
        batch.End();
    }

    void DrawSky(Vector2 c, float halfHeight, float aspect)
    {
        var sky = RenderList.For(scene).Sky;
        // The sky hangs on the camera (a shake moves the world, not the sky); a little larger than the
        // view so no edge ever shows.
        float hw = halfHeight * aspect * 1.1f, hh = halfHeight * 1.1f;
        if (sky == null)
        {
            batch.FillQuad(new(c.X - hw, c.Y - hh), new(c.X + hw, c.Y - hh), new(c.X + hw, c.Y + hh), new(c.X - hw, c.Y + hh),
                fallbackSky, fallbackSky, fallbackSky, fallbackSky);
            return;
        }
        // Bands from the bottom edge of the view to the top; colour at the view's own height fraction.
        const int bands = 8;
        float viewBottom = c.Y - halfHeight, viewHeight = 2f * halfHeight;
        float y0 = c.Y - hh;
        Color col0 = sky.Evaluate((y0 - viewBottom) / viewHeight);
        for (int i = 1; i <= bands; i++)
        {
            float y1 = c.Y - hh + 2f * hh * i / bands;
            Color col1 = sky.Evaluate((y1 - viewBottom) / viewHeight);
            batch.FillQuad(new(c.X - hw, y0), new(c.X + hw, y0), new(c.X + hw, y1), new(c.X - hw, y1), col0, col0, col1, col1);
            y0 = y1;
            col0 = col1;
        }
    }

    void ITriangleSink.DrawTriangles(VertexPositionColor[] vertices, int vertexCount)
    {
        if (device == null || effect == null || vertexCount < 3) return;
        var passes = effect.CurrentTechnique.Passes;
        for (int p = 0; p < passes.Count; p++)
        {
            passes[p].Apply();
            device.DrawUserPrimitives(PrimitiveType.TriangleList, vertices, 0, vertexCount / 3);
        }
    }
}
