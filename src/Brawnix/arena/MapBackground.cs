using Brawnix.Platform;
using Brawnix.Platform.Rendering;

namespace Brawnix.Arena;

/// <summary>
/// The far picture behind the arena: <see cref="mapBackground"/> shows one of the pictures of
/// <see cref="bgSprites"/>. The match draws a new one at each arena it spawns and when the menu opens
/// afresh (<see cref="ShowRandom"/>); the picture stays as it is until then (closing a panel back onto
/// the menu keeps it).
/// </summary>
public sealed class MapBackground : Component
{
    /// <summary>The pictures to choose from.</summary>
    public BackdropPicture[] bgSprites = Array.Empty<BackdropPicture>();
    /// <summary>The renderer that shows the chosen picture.</summary>
    public BackdropRenderer? mapBackground;

    /// <summary>Index in <see cref="bgSprites"/> of the picture shown, −1 before the first.</summary>
    public int Shown { get; private set; } = -1;

    /// <summary>Shows a picture drawn uniformly from <see cref="bgSprites"/> (from the game's random
    /// generator) and returns its index; with no pictures nothing changes and −1 is returned.</summary>
    public int ShowRandom()
    {
        if (bgSprites.Length == 0) return -1;
        Show(GameRandom.Range(0, bgSprites.Length));
        return Shown;
    }

    /// <summary>Shows picture <paramref name="index"/> (an index outside the list is ignored).</summary>
    public void Show(int index)
    {
        if ((uint)index >= (uint)bgSprites.Length) return;
        Shown = index;
        if (mapBackground != null) mapBackground.picture = bgSprites[index];
    }
}
