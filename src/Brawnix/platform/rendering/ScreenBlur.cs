using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Brawnix.Platform.Rendering;

/// <summary>
/// The switch for blurring the arena behind a screen (a pause or result screen over the fight): one per
/// scene, found through <see cref="Of"/>. The world drawer reads it every frame; it never touches a GPU.
/// </summary>
public sealed class ScreenBlur
{
    /// <summary>Blur the drawn arena (the UI over it stays sharp).</summary>
    public bool enabled;

    /// <summary>Multiplied over the blurred arena, so the screen's texts stand out a little more.</summary>
    public Color tint = new(200, 204, 214);

    public static ScreenBlur Of(Scene scene) => scene.Services.GetOrAdd<ScreenBlur>();
}

/// <summary>
/// Draws the world through <see cref="WorldRenderer"/>, and while the scene's <see cref="ScreenBlur"/> is
/// on, blurred: the world is drawn into a quarter-size target (its soft edges follow the target's pixel
/// size, so thin limbs do not break up), blurred there by a separable Gaussian (a horizontal pass, then
/// a vertical one, each nine weighted copies added together) and stretched back over the view with
/// linear filtering. Drawing the world small in the first place keeps it cheap (a sixteenth of the
/// pixels of a sharp frame). Needs no shader of its own (the
/// sprite batch's does it all). Targets are made once per view size; nothing is allocated per frame.
/// </summary>
public sealed class BlurredWorldRenderer : IFrameDrawer, IDisposable
{
    readonly Scene scene;
    readonly WorldRenderer world;
    RenderTarget2D? quarterA, quarterB;

    // Nine taps of a Gaussian with sigma 1.8 (quarter-size pixels), as bytes that add up to 255.
    static readonly int[] Offsets = [-4, -3, -2, -1, 0, 1, 2, 3, 4];
    static readonly Color[] Weights = MakeWeights(1.8f);
    static readonly BlendState AddUp = new()
    {
        ColorSourceBlend = Blend.One, ColorDestinationBlend = Blend.One, ColorBlendFunction = BlendFunction.Add,
        AlphaSourceBlend = Blend.One, AlphaDestinationBlend = Blend.One, AlphaBlendFunction = BlendFunction.Add,
    };

    public BlurredWorldRenderer(Scene scene, WorldRenderer? world = null)
    {
        this.scene = scene;
        this.world = world ?? new WorldRenderer(scene);
    }

    public WorldRenderer World => world;

    /// <summary>When set and false, nothing of the world is drawn (a full-screen page such as the loading
    /// screen covers it: its first frame does not wait for the world's drawing to be set up).</summary>
    public Func<bool>? DrawWorld;

    public void Draw(GraphicsDevice device, SpriteBatch batch, Rectangle viewport)
    {
        if (DrawWorld != null && !DrawWorld()) return;
        var blur = ScreenBlur.Of(scene);
        if (!blur.enabled || viewport.Width < 8 || viewport.Height < 8)
        {
            world.Draw(device, batch, viewport);
            return;
        }
        EnsureTargets(device, viewport.Width, viewport.Height);

        device.SetRenderTarget(quarterA);
        device.Clear(Color.Black);
        world.Draw(device, batch, quarterA!.Bounds);

        Pass(device, batch, quarterA, quarterB!, new Point(1, 0));
        Pass(device, batch, quarterB!, quarterA, new Point(0, 1));

        device.SetRenderTarget(null);
        device.Viewport = new Viewport(viewport);
        batch.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone);
        batch.Draw(quarterA, new Rectangle(0, 0, viewport.Width, viewport.Height), blur.tint);
        batch.End();
    }

    /// <summary>One direction of the blur: nine copies of <paramref name="from"/>, each read one more
    /// pixel along <paramref name="step"/> and weighted, added together into <paramref name="to"/>. The
    /// copies are shifted in what they read, not where they land, so the clamped edge pixels fill the
    /// border and the picture's edges do not darken.</summary>
    static void Pass(GraphicsDevice device, SpriteBatch batch, RenderTarget2D from, RenderTarget2D to, Point step)
    {
        device.SetRenderTarget(to);
        device.Clear(Color.Transparent);
        batch.Begin(SpriteSortMode.Deferred, AddUp, SamplerState.PointClamp, DepthStencilState.None, RasterizerState.CullNone);
        var bounds = to.Bounds;
        for (int i = 0; i < Offsets.Length; i++)
        {
            var src = new Rectangle(step.X * Offsets[i], step.Y * Offsets[i], from.Width, from.Height);
            batch.Draw(from, bounds, src, Weights[i]);
        }
        batch.End();
    }

    void EnsureTargets(GraphicsDevice device, int width, int height)
    {
        int qw = Math.Max(2, width / 4), qh = Math.Max(2, height / 4);
        if (quarterA != null && quarterA.Width == qw && quarterA.Height == qh && !quarterA.IsDisposed) return;
        Dispose();
        quarterA = new RenderTarget2D(device, qw, qh, false, SurfaceFormat.Color, DepthFormat.None);
        quarterB = new RenderTarget2D(device, qw, qh, false, SurfaceFormat.Color, DepthFormat.None);
    }

    static Color[] MakeWeights(float sigma)
    {
        var raw = Offsets.Select(o => MathF.Exp(-o * o / (2f * sigma * sigma))).ToArray();
        float sum = raw.Sum();
        var bytes = raw.Select(r => (int)MathF.Round(255f * r / sum)).ToArray();
        bytes[Offsets.Length / 2] += 255 - bytes.Sum();   // rounding goes to the centre tap: the total stays 255
        return bytes.Select(b => new Color(b, b, b, b)).ToArray();
    }

    public void Dispose()
    {
        quarterA?.Dispose();
        quarterB?.Dispose();
        quarterA = quarterB = null;
    }
}
