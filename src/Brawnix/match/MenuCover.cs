using Brawnix.Platform;

namespace Brawnix.Match;

/// <summary>
/// The panels that cover the main menu (the shop, the missions, the options and the like). A panel
/// registers its object once, when it is built, with <see cref="Register"/>; from then on it counts as
/// covering the menu whenever it is shown (active in the hierarchy). The demo fight behind the menu
/// keeps quiet while any of them is up. The time scale is never touched for this, so the panels' own
/// timers and tweens run on. One per scene.
/// </summary>
public sealed class MenuCover
{
    readonly List<GameObject> panels = new();

    /// <summary>The scene's list of covering panels.</summary>
    public static MenuCover Of(Scene scene) => scene.Services.GetOrAdd<MenuCover>();

    /// <summary>Registers <paramref name="panel"/> (the object a panel shows and hides) as covering
    /// the menu while it is shown. Registering it again changes nothing.</summary>
    public static void Register(GameObject panel) => Of(panel.scene).Add(panel);

    public void Add(GameObject panel)
    {
        if (!panels.Contains(panel)) panels.Add(panel);
    }

    /// <summary>Takes <paramref name="panel"/> off the list (a destroyed panel goes by itself).</summary>
    public void Remove(GameObject panel) => panels.Remove(panel);

    /// <summary>How many panels are registered (destroyed ones are dropped first).</summary>
    public int Count
    {
        get
        {
            Prune();
            return panels.Count;
        }
    }

    /// <summary>True while a registered panel is shown.</summary>
    public bool Covered
    {
        get
        {
            for (int i = panels.Count - 1; i >= 0; i--)
            {
                var p = panels[i];
                if (p.IsDestroyed) { panels.RemoveAt(i); continue; }
                if (p.activeInHierarchy) return true;
            }
            return false;
        }
    }

    void Prune()
    {
        for (int i = panels.Count - 1; i >= 0; i--)
            if (panels[i].IsDestroyed) panels.RemoveAt(i);
    }
}
