using Brawnix.Platform;

namespace Brawnix.Screens;

/// <summary>A full screen of the game: <see cref="Panel"/> holds everything it shows; showing the
/// screen activates that object and hiding it deactivates it.</summary>
public abstract class GameUI : Component
{
    public GameObject Panel = null!;

    public virtual void Show() => Panel.SetActive(true);

    public virtual void Hide() => Panel.SetActive(false);

    /// <summary>True while the screen is up.</summary>
    public bool IsShown => Panel != null && Panel.activeInHierarchy;
}
