using Brawnix.Match;
using Brawnix.Platform;
using Brawnix.Platform.Rendering;

namespace Brawnix.Screens;

/// <summary>The match's blur behind its screens: the real blur of the drawn arena, through the scene's
/// switch (what is drawn over the arena, the screens themselves, stays sharp).</summary>
public sealed class ArenaBlur : IScreenBlur
{
    readonly Scene scene;

    public ArenaBlur(Scene scene) => this.scene = scene;

    public bool enabled
    {
        get => ScreenBlur.Of(scene).enabled;
        set => ScreenBlur.Of(scene).enabled = value;
    }
}
