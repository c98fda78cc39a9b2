using Brawnix.Arena;
using Brawnix.Data;
using Brawnix.Platform;

namespace Brawnix.Match;

/// <summary>
/// The rule book of the endless quick-play ladder: the stored ladder level, the points towards the
/// current level's target, the formulas that scale health, punch damage and weapon pick-ups with the
/// level, and the rotation that picks each wave's arena.
///
/// Arena rotation: arenas sharing a <see cref="Map.backgroundID"/> form a group. Each level start
/// shuffles the queue of groups; each wave takes the group at the front (and moves it to the back)
/// and draws one of its arenas at random. The group handed out last is stored, so a new level never
/// opens in it, across restarts too, as long as there are two or more groups.
///
/// All arithmetic is single precision; the level L is read from the store at every call.
/// </summary>
public sealed class QuickplayMode
{
    /// <summary>Level-point target at level 0.</summary>
    public float startPoint = 100f;
    /// <summary>Points for an enemy death credited to the player.</summary>
    public float killReward = 100f;
    /// <summary>Points for an enemy death not credited to the player.</summary>
    public float assistReward = 40f;
    /// <summary>Enemy health at level 0, before the outfit bonus.</summary>
    public float enemyBaseHP = 60f;
    /// <summary>Player health at level 0, before the outfit bonus.</summary>
    public float playerBaseHP = 150f;
    /// <summary>Punch damage at level 0.</summary>
    public float stickmanBaseDamage = 15f;
    /// <summary>Points collected in the level being played.</summary>
    public float currentLevelPoint;

    /// <summary>(current points, level target), when points change through <see cref="EnemyDie"/>.</summary>
    public event Action<float, float>? OnLevelPointChange;

    /// <summary>Id of the arena to spawn for the current wave.</summary>
    public int currentMapID;
    /// <summary>Arena changes since the level started.</summary>
    public int mapCount;
    /// <summary>The group rotation queue, each group key once.</summary>
    public List<int> playingGroup;
    /// <summary>One entry per arena template, in template order.</summary>
    public List<LevelData> levelByGroup;

    /// <summary>An arena and the group it belongs to.</summary>
    public sealed class LevelData
    {
        public int groupID;
        public int levelID;

        public LevelData(int groupID, int levelID)
        {
            this.groupID = groupID;
            this.levelID = levelID;
        }
    }

    // Scratch for the level-start shuffle and the arena draw (reused, never shrunk).
    Int128[] shuffleKeys = Array.Empty<Int128>();
    int[] shuffleItems = Array.Empty<int>();
    readonly List<int> candidateMaps = new();

    /// <summary>Builds the rotation from the match controller's arena templates, in the order the arena records list them.</summary>
    public QuickplayMode(IReadOnlyList<Map> pool)
    {
        ArgumentNullException.ThrowIfNull(pool);
        playingGroup = new List<int>();
        levelByGroup = new List<LevelData>();
        for (int i = 0; i < pool.Count; i++)
        {
            var t = pool[i] ?? throw new ArgumentException($"arena template {i} is missing", nameof(pool));
            if (!playingGroup.Contains(t.backgroundID)) playingGroup.Add(t.backgroundID);
            levelByGroup.Add(new LevelData(t.backgroundID, t.id));
        }
        if (pool.Count == 0) Log.Error("quick play: no arena templates; no arena can be handed out");
    }

    /// <summary>The ladder level, 0-based (screens show level + 1).</summary>
    public int Level
    {
        get => Prefs.GetInt(StoredKeys.QuickPlayLevel, StoredKeys.DefaultQuickPlayLevel);
        set => Prefs.SetInt(StoredKeys.QuickPlayLevel, value);
    }

    public float CurrentLevelPoint
    {
        get => currentLevelPoint;
        private set
        {
            currentLevelPoint = value;
            OnLevelPointChange?.Invoke(value, GetLevelTarget());
        }
    }

    int LastPlayedGroup
    {
        get => Prefs.GetInt(StoredKeys.LastPlayedGroup, StoredKeys.DefaultLastPlayedGroup);
        set => Prefs.SetInt(StoredKeys.LastPlayedGroup, value);
    }

    // ---- formulas (L = Level) ----

    /// <summary>Points needed to win the level: startPoint × 1.05^L.</summary>
    public float GetLevelTarget() => startPoint * MathF.Pow(1.05f, Level);

    /// <summary>The points have reached the target (equal counts).</summary>
    public bool IsCompleted() => currentLevelPoint >= GetLevelTarget();

    /// <summary>Credits an enemy death: the kill reward if the player's, else the assist reward.</summary>
    public void EnemyDie(bool kill) => CurrentLevelPoint = currentLevelPoint + (kill ? killReward : assistReward);

    /// <summary>Percent chance that an enemy is armed: L × 0.5. The caller arms when a draw from
    /// [0, 100] is strictly below it, so never at level 0.</summary>
    public float GetChanceToPickWeapon() => Level * 0.5f;

    /// <summary>Level of a weapon handed out: (L × 0.35) × boost, nearest integer, halves to even
    /// (boost 2 for the player's free-trial weapon, 1 for enemies).</summary>
    public int GetPickUpWeaponLevel(float boost) => (int)MathF.Round(Level * 0.35f * boost, MidpointRounding.ToEven);

    /// <summary>Punch damage: stickmanBaseDamage × 1.02^L.</summary>
    public float GetStickmanBaseHandDamage() => stickmanBaseDamage * MathF.Pow(1.02f, Level);

    /// <summary>Player spawn health: (playerBaseHP + bonusHP) × 1.01^L, bonusHP = outfit hpModifier − 100.</summary>
    public float GetPlayerHealth(int bonusHP) => (playerBaseHP + bonusHP) * MathF.Pow(1.01f, Level);

    /// <summary>Enemy spawn health: (enemyBaseHP + t) × 1.01^L, where t is bonusHP × 0.75 with its
    /// fraction dropped toward zero (−7.5 → −7).</summary>
    public float GetLevelEnemyHealth(int bonusHP)
    {
        float t = MathF.Truncate(bonusHP * 0.75f);
        return (enemyBaseHP + t) * MathF.Pow(1.01f, Level);
    }

    // ---- level and wave changes ----

    /// <summary>Start of a level: points to 0 (no event; the controller empties its bar itself), the
    /// group queue reshuffled, never opening in the group handed out last, and the first arena drawn.</summary>
    public void ResetSessionData() => ResetSessionData(shuffle: true);

    /// <summary>As <see cref="ResetSessionData()"/>; with <paramref name="shuffle"/> false the queue keeps
    /// its current order, so a test can lay out the queue and follow the rotation exactly.</summary>
    internal void ResetSessionData(bool shuffle)
    {
        currentLevelPoint = 0f;
        if (shuffle) ShuffleGroups();
        if (playingGroup.Count > 0 && playingGroup[0] == LastPlayedGroup)
        {
            int first = playingGroup[0];
            playingGroup.RemoveAt(0);
            playingGroup.Add(first);
        }
        currentMapID = GetNextMap();
        mapCount = 0;
    }

    /// <summary>Wave change within a level: the next group of the queue, a random arena of it.</summary>
    public void NextMap()
    {
        mapCount++;
        currentMapID = GetNextMap();
    }

    /// <summary>Gives every group a fresh random 128-bit key and sorts the queue by key.</summary>
    void ShuffleGroups()
    {
        int n = playingGroup.Count;
        if (shuffleKeys.Length < n)
        {
            shuffleKeys = new Int128[n];
            shuffleItems = new int[n];
        }
        for (int i = 0; i < n; i++)
        {
            shuffleKeys[i] = GameRandom.Next128();
            shuffleItems[i] = playingGroup[i];
        }
        Array.Sort(shuffleKeys, shuffleItems, 0, n);
        for (int i = 0; i < n; i++) playingGroup[i] = shuffleItems[i];
    }

    /// <summary>Takes the front group (stored as the last played, moved to the back) and draws one of its
    /// arenas uniformly. −1 when there are no arenas at all.</summary>
    int GetNextMap()
    {
        if (playingGroup.Count == 0) return -1;
        int g = playingGroup[0];
        LastPlayedGroup = g;
        playingGroup.RemoveAt(0);
        playingGroup.Add(g);

        candidateMaps.Clear();
        for (int i = 0; i < levelByGroup.Count; i++)
            if (levelByGroup[i].groupID == g) candidateMaps.Add(levelByGroup[i].levelID);
        return candidateMaps[GameRandom.Range(0, candidateMaps.Count)];
    }
}
