using Brawnix.Content;
using Brawnix.Data;
using Brawnix.Match;
using Brawnix.Platform;
using Brawnix.Platform.Physics;
using Brawnix.Stickman;
using Game = Brawnix.Match.Game;

namespace Brawnix.Tests.Match;

/// <summary>
/// A match on a quiet copy of the practice arena (no hazards), with every daily mission type on
/// today's list, the screens' quiet stand-ins to read what a player would see, a manual clock and a
/// fixed seed. The enemies' computer brains are off. The controller's first frame has run: the menu is up.
/// </summary>
sealed class MatchKit : IDisposable
{
    public readonly TestWorld W;
    public readonly Game Game;
    public readonly NoScreens Ui;
    public readonly DailyMissionController Missions;

    /// <summary>Seconds from the confirmed pre-game to the fight: "3", "2", "1" 0.75 s apart, "Fight!" 0.5 s.</summary>
    public const float CountDownSeconds = 0.75f * 3f + 0.5f;

    public MatchKit(int level = 0, Action<ArenaRecord>? arena = null, int seed = 1)
    {
        W = new TestWorld(seed);
        PhysicsWorld.Attach(W.Engine);
        Prefs.SetInt(StoredKeys.QuickPlayLevel, level);
        Missions = new GameObject("DailyMissions", scene: W.Scene)
            .AddComponent(new DailyMissionController { todayMissions = new Brawnix.Data.Mission[Brawnix.Data.Mission.TypeCount] });
        var record = QuietArena();
        arena?.Invoke(record);
        Game = Game.Create(W.Scene, Missions, [record]);
        Ui = (NoScreens)Game.ingameUI;
        Game.AllowComputer = false;   // the enemies stand and take what the test does to them
        W.Frames(1);
    }

    /// <summary>The practice arena's ground, spawn and drop points, without its hazards.</summary>
    public static ArenaRecord QuietArena()
    {
        var p = GameContent.Shipped.Arena(PracticeStage.ArenaId);
        return new ArenaRecord
        {
            id = p.id, group = p.group, name = "QuietArena", look = p.look, blocks = p.blocks,
            spawns = p.spawns.ConvertAll(s => (float[])s.Clone()), drops = p.drops.ConvertAll(d => (float[])d.Clone()),
            hazards = new(), slideIn = p.slideIn,
        };
    }

    public CharacterInformation Fighter(int slot) => Game.players[slot]!;
    public CharacterHealth Health(int slot) => Fighter(slot).GetComponent<CharacterHealth>()!;

    /// <summary>Play → the pre-game screen.</summary>
    public void Play() => Game.LoadGameplay(Game.GameplayMode.QUICK_PLAY, -1);

    /// <summary>Play, confirm, and run the count-down to just after "Fight!".</summary>
    public void Fight()
    {
        Play();
        Game.TouchToStartGame();
        W.Seconds(CountDownSeconds + 0.05f);
    }

    /// <summary>Fighter <paramref name="slot"/> dies, credited to <paramref name="killer"/> (a slot, or −1 for nobody).</summary>
    public void Kill(int slot, int killer) => Health(slot).Die(killer >= 0 ? Fighter(killer) : null);

    /// <summary>The player clears the wave (every enemy dies by the player's hand).</summary>
    public void ClearWave()
    {
        for (int i = 1; i < Game.FighterCount; i++) Kill(i, 0);
    }

    /// <summary>Progress of today's mission of <paramref name="type"/>.</summary>
    public float Mission(MissionType type) => Array.Find(Missions.todayMissions, m => m.type == type)!.CurrentProgress;

    public void Dispose() => W.Dispose();
}
