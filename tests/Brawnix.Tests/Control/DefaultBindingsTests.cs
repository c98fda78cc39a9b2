using Brawnix.Data;
using Brawnix.Platform;
using Microsoft.Xna.Framework.Input;

namespace Brawnix.Tests.Control;

/// <summary>The game hands its bindings to the input layer; a reset of the input (every scene switch)
/// keeps the set chosen at start-up.</summary>
[Collection("Engine")]
public class DefaultBindingsTests
{
    [Fact]
    public void The_game_set_is_in_use_and_a_reset_keeps_the_development_set()
    {
        Assert.Same(DefaultBindings.Everyday, Brawnix.Platform.Input.Bindings);   // installed with the game's tables
        Assert.Empty(new InputBindings()[InputAction.Jump].Keys);                 // the input layer binds nothing itself
        try
        {
            Brawnix.Platform.Input.UseBindings(DefaultBindings.For(dev: true));
            Brawnix.Platform.Input.Reset();
            Assert.Same(DefaultBindings.Dev, Brawnix.Platform.Input.Bindings);
            Assert.Equal([Keys.Space], Brawnix.Platform.Input.Bindings[InputAction.Screenshot].Keys);
        }
        finally
        {
            Brawnix.Platform.Input.UseBindings(DefaultBindings.Everyday);
        }
    }

    [Fact]
    public void The_player_s_set_is_the_stored_choices_and_with_dev_Space_takes_the_screenshot()
    {
        using var w = new TestWorld();
        // Space moved from jumping to throwing
        Prefs.SetString(StoredKeys.KeysPrefix + "Jump", "W,Up");
        Prefs.SetString(StoredKeys.KeysPrefix + "Throw", "Space,K");
        var everyday = DefaultBindings.Player(dev: false);
        Assert.Equal([Keys.Space, Keys.K], everyday[InputAction.Throw].Keys);
        Assert.Equal([Keys.W, Keys.Up], everyday[InputAction.Jump].Keys);
        Assert.Empty(everyday[InputAction.Screenshot].Keys);

        var dev = DefaultBindings.Player(dev: true);
        Assert.Equal([Keys.K], dev[InputAction.Throw].Keys);
        Assert.Equal([Keys.Space], dev[InputAction.Screenshot].Keys);
        Assert.Equal([Keys.H], dev[InputAction.DevKillEnemies].Keys);
    }
}
