using Brawnix.Arena;
using Brawnix.Content;
using Brawnix.Match;
using Brawnix.Platform;

namespace Brawnix.Screens;

/// <summary>
/// What lies behind the menu and the match: the far picture (one of the drawn backdrops, chosen by the
/// match) and, while the menu is up, one of the fighting arenas standing still behind the buttons, its
/// weather and drifting particles still moving. Each fresh menu (<see cref="ShowVisualMenu"/> with
/// start) brings the next arena in turn; closing a side panel keeps the one there is. The arena goes
/// when a match starts, which builds its own. Its hazards are left out, so nothing behind the menu
/// hums or fires.
/// </summary>
public sealed class MenuBackdrop : Component, IMenuVisualEffect, IMapBackground
{
    public IReadOnlyList<ArenaRecord> arenas = Array.Empty<ArenaRecord>();
    public MapBackground background = null!;
    /// <summary>The arena behind the menu now, or none.</summary>
    public Map? menuArena;
    /// <summary>Index in <see cref="arenas"/> of the arena behind the menu, −1 before the first.</summary>
    public int arenaIndex = -1;

    public static MenuBackdrop Create(Scene scene, IReadOnlyList<ArenaRecord> arenas)
    {
        var root = new GameObject("MenuBackdrop", scene: scene);
        var backdrop = root.AddComponent(new MenuBackdrop { arenas = arenas });
        backdrop.background = BackdropArt.CreateBackground(root);
        return backdrop;
    }

    /// <summary>How many far pictures there are to choose from.</summary>
    public int PictureCount => background.bgSprites.Length;

    public void ShowPicture(int index) => background.Show(index);

    public void ShowVisualMenu(bool start)
    {
        if (!start && menuArena != null && !menuArena.IsDestroyed) return;
        RemoveArena();
        if (arenas.Count == 0) return;
        arenaIndex = (arenaIndex + 1) % arenas.Count;
        menuArena = ArenaBuilder.Build(arenas[arenaIndex], gameObject, gameObject.scene, hazards: false);
    }

    public void Hide() => RemoveArena();

    void RemoveArena()
    {
        // at once: the match builds its own arena in the same frame
        if (menuArena != null && !menuArena.IsDestroyed) GameObject.DestroyImmediate(menuArena.gameObject);
        menuArena = null;
    }
}
