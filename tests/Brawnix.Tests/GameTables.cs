using System.Runtime.CompilerServices;

namespace Brawnix.Tests;

/// <summary>The tests run with the game's tables installed, as the game does before its first scene.</summary>
static class GameTables
{
    [ModuleInitializer]
    internal static void Install()
    {
        Boot.InstallGameTables();
        Brawnix.Content.GameArt.RegisterWeaponIcons(Brawnix.Platform.UI.SpriteAtlas.Default);
    }
}
