using Brawnix.Platform;
using Brawnix.Stickman;
using Brawnix.Weapons;

namespace Brawnix.AI;

/// <summary>
/// The brain of a computer fighter: picks an opponent, walks to free weapons, keeps its distance,
/// aims with an error that shrinks up the ladder, attacks in range and jumps now and then.
/// The match, the practice arena and the menu backdrop switch it on, hand it the roster of fighters
/// and reset it between waves.
/// </summary>
public sealed class AIController : Component
{
    /// <summary>The roster handed over by <see cref="RegisterEnemies"/>.</summary>
    public CharacterInformation?[] listEnemy = Array.Empty<CharacterInformation?>();

    /// <summary>Seconds of inactivity left (frame time; paused while frozen).</summary>
    public float startDelay = 2f;

    /// <summary>The opponent being fought, or null.</summary>
    public CharacterInformation? targetEnemy;

    /// <summary>Where the decisions go. Null: straight to this fighter's own movement, step, fighting
    /// and aim components. The match scenario plugs the player's controller in here, so a
    /// computer-driven player passes the same gates as a person at the keys.</summary>
    public IAIOutput? output;

    /// <summary>Stores the roster (every fighter, itself included) and draws the width of its distance band.</summary>
    public void RegisterEnemies(CharacterInformation?[] inputList) => listEnemy = inputList;

    /// <summary>Stands still for 2 s before fighting.</summary>
    public void ResetDelay() => startDelay = 2f;

    /// <summary>Forgets the opponent and the damage tallies.</summary>
    public void ResetTarget() => targetEnemy = null;
}

/// <summary>What a computer fighter's decisions act on, one frame at a time.</summary>
public interface IAIOutput
{
    /// <summary>Walks one frame toward −1 or +1 (running legs on); 0 stands still (running legs off).</summary>
    void Move(int direction);

    /// <summary>Asks for a jump (the fighter's own jump rules decide whether one happens).</summary>
    void Jump();

    /// <summary>Punches, or fires the held gun under its cool-down.</summary>
    void Attack();

    /// <summary>Aims at a point of the play plane.</summary>
    void Aim(Microsoft.Xna.Framework.Vector2 target);
}

/// <summary>Where a computer fighter reads the ladder level its aim error follows: the match
/// controller publishes one in the scene's services, the practice arena its own chosen level. With
/// none, the level is 0.</summary>
public interface IFightLevel
{
    /// <summary>The ladder level the fight is played at.</summary>
    int GameSessionLevel { get; }
}
