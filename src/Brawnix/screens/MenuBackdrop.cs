using Brawnix.Arena;
using Brawnix.Content;
using Brawnix.Match;
using Brawnix.Platform;

namespace Brawnix.Screens;

/// <summary>
/// What lies behind the menu and the match: the far picture (one of the drawn backdrops, chosen by the
/// match) and, while the menu is up, the demo fight in one of the arenas
/// (<see cref="MenuVisualEffectController"/>): each fresh menu (<see cref="ShowVisualMenu"/> with
/// start) brings the next arena in turn; closing a side panel keeps the one there is. The fight goes
/// when a match starts, which builds its own arena.
/// </summary>
public sealed class MenuBackdrop : Component, IMenuVisualEffect, IMapBackground
{
    public MapBackground background = null!;
    /// <summary>The demo fight behind the menu.</summary>
    public MenuVisualEffectController demo = null!;

    public static MenuBackdrop Create(Scene scene, IReadOnlyList<ArenaRecord> arenas, Game? game = null)
    {
        var root = new GameObject("MenuBackdrop", scene: scene);
        var backdrop = root.AddComponent(new MenuBackdrop());
        backdrop.background = BackdropArt.CreateBackground(root);
        backdrop.demo = MenuVisualEffectController.Create(scene, game ?? scene.Services.Get<Game>(), arenas, root);
        return backdrop;
    }

    /// <summary>How many far pictures there are to choose from.</summary>
    public int PictureCount => background.bgSprites.Length;

    public void ShowPicture(int index) => background.Show(index);

    /// <summary>The arena behind the menu now, or none.</summary>
    public Map? menuArena => demo.IsShowing ? demo.demoMap : null;

    public void ShowVisualMenu(bool start) => demo.ShowVisualMenu(start);

    public void Hide() => demo.Hide();
}
