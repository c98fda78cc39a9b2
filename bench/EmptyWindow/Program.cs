/*
 * Runs a bare game loop in which Draw clears the back buffer and counts the frame, and EndDraw
 * presents it and then ends the loop, so Run returns.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

// An empty 1280 × 720 window with the game's device settings: clears, presents one frame and exits.
using var game = new EmptyWindow();
game.Run();

sealed class EmptyWindow : Game
{
    readonly GraphicsDeviceManager graphics;
    int frames;

    public EmptyWindow()
    {
        // Must exist before Run, which creates the graphics device through it.
        graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = 1280,
            PreferredBackBufferHeight = 720,
            SynchronizeWithVerticalRetrace = true,
            GraphicsProfile = GraphicsProfile.HiDef,
            PreferMultiSampling = false,
        };
        IsFixedTimeStep = true;
        TargetElapsedTime = TimeSpan.FromSeconds(1.0 / 60.0);
        Window.Title = "Empty window";
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(new Color(8, 8, 12));
        base.Draw(gameTime);
        frames++;
    }

    protected override void EndDraw()
    {
        base.EndDraw();
        // Draw has already raised the count to 1 here, so the first presented frame is enough.
        if (frames >= 1) Exit();
    }
}
