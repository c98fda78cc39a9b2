using System.Globalization;
using Brawnix.Platform;
using Brawnix.Platform.UI;
using Calendar = Brawnix.Platform.Calendar;

namespace Brawnix.Data;

/// <summary>
/// The day's missions. When created it draws a new set if the calendar has moved past the day the
/// saved set was drawn (one distinct type per slot), and otherwise reloads the saved set; the set
/// then stays until a start on a later day. Gameplay reports progress through
/// <see cref="AddMissionProgress"/>; a card collects a finished mission's coins through
/// <see cref="CollectPrize"/>; the menu's mission button shows a pulsing badge while a finished
/// mission waits (<see cref="CheckMissions"/>).
/// </summary>
public sealed class DailyMissionController : Component
{
    /// <summary>One mission per slot. The slot count is set before the component is added (at most
    /// <see cref="Mission.TypeCount"/>); the entries are filled when it is created.</summary>
    public Mission[] todayMissions = new Mission[3];

    /// <summary>The badge on the menu's mission button, shown while a reward waits; when not set, the
    /// object of <see cref="tweener"/> is the badge.</summary>
    public GameObject? badge;
    /// <summary>The badge's pulse, played forward each time the badge is shown.</summary>
    public TweenScale? tweener;

    GameObject? Badge => badge ?? tweener?.gameObject;

    /// <summary>Something else collected from the missions panel that keeps the badge up while it
    /// waits (the day's reward); none: only finished missions count.</summary>
    public Func<bool>? otherRewardWaiting;

    readonly List<MissionType> candidates = new(Mission.TypeCount);

    /// <summary>The calendar day the saved set was drawn. Stored as "day:month:year"; a broken entry
    /// reads as 1 January 1970 (so a fresh set is drawn), with a warning.</summary>
    public DateTime MissionDay
    {
        get
        {
            string? text = Prefs.GetString(StoredKeys.MissionDay, null);
            if (text != null)
            {
                if (StoredDate.TryParseDayMonthYear(text, out var day)) return day;
                Log.Warn($"saved mission day {StoredDate.Quote(text)} is not 'day:month:year'; drawing a new set of missions");
            }
            StoredDate.TryParseDayMonthYear(StoredKeys.DefaultMissionDay, out var fallback);
            return fallback;
        }
        set => Prefs.SetString(StoredKeys.MissionDay,
            string.Format(CultureInfo.InvariantCulture, "{0}:{1}:{2}", value.Day, value.Month, value.Year));
    }

    protected internal override void Awake()
    {
        if (todayMissions.Length > Mission.TypeCount)
        {
            // More slots than types cannot hold distinct missions; the extra slots are dropped.
            Log.Error($"daily missions: {todayMissions.Length} slots configured, at most {Mission.TypeCount} can be filled; using {Mission.TypeCount}");
            Array.Resize(ref todayMissions, Mission.TypeCount);
        }

        DateTime today = Calendar.Today;
        if (today > MissionDay)
        {
            MissionDay = today;
            candidates.Clear();
            for (int t = 0; t < Mission.TypeCount; t++) candidates.Add((MissionType)t);
            for (int s = 0; s < todayMissions.Length; s++)
            {
                int pick = GameRandom.Range(0, candidates.Count);
                MissionType type = candidates[pick];
                candidates.RemoveAt(pick);
                todayMissions[s] = new Mission(s, type);
            }
        }
        else
        {
            if (MissionDay > today)
            {
                // a clock set back, or an edited save: the set would otherwise stay until that day comes
                Log.Warn($"saved mission day {MissionDay:yyyy-MM-dd} is in the future; using today");
                MissionDay = today;
            }
            for (int s = 0; s < todayMissions.Length; s++) todayMissions[s] = new Mission(s);
            RedrawBroken();
        }
    }

    /// <summary>A saved slot whose type is no mission type, or whose target is not a positive finite
    /// number, is drawn afresh with a type none of the other slots has; the other slots stay.</summary>
    void RedrawBroken()
    {
        for (int s = 0; s < todayMissions.Length; s++)
        {
            var m = todayMissions[s];
            int stored = m.IntType;
            float amount = m.Amount;
            bool typeOk = stored >= 0 && stored < Mission.TypeCount;
            bool amountOk = float.IsFinite(amount) && amount > 0f;
            if (typeOk && amountOk) continue;

            candidates.Clear();
            for (int t = 0; t < Mission.TypeCount; t++)
            {
                bool taken = false;
                for (int o = 0; o < todayMissions.Length; o++)
                    if (o != s && todayMissions[o].type == (MissionType)t) taken = true;
                if (!taken) candidates.Add((MissionType)t);
            }
            MissionType type = candidates[GameRandom.Range(0, candidates.Count)];
            string what = typeOk
                ? "target " + amount.ToString(CultureInfo.InvariantCulture)
                : "type " + stored.ToString(CultureInfo.InvariantCulture);
            Log.Warn($"saved daily mission {s} has {what}; drawing a new {type} mission");
            todayMissions[s] = new Mission(s, type);
        }
    }

    /// <summary>Adds <paramref name="amount"/> to the first of today's missions of this type that is not
    /// done yet. Done missions and absent types take nothing; the last report may carry progress past
    /// the target. Called every frame by the Run mission, so it allocates nothing.</summary>
    public void AddMissionProgress(MissionType type, float amount)
    {
        for (int s = 0; s < todayMissions.Length; s++)
        {
            var m = todayMissions[s];
            if (m == null || m.type != type || m.IsDone) continue;
            m.CurrentProgress += amount;
            return;
        }
    }

    /// <summary>Pays slot <paramref name="id"/>'s reward into the coin balance and marks it collected.
    /// Refused (false) for a slot that does not exist, is already collected, or is not done yet.</summary>
    public bool CollectPrize(int id)
    {
        if ((uint)id >= (uint)todayMissions.Length || todayMissions[id] == null) return false;
        var m = todayMissions[id];
        if (m.Collected) return false;
        // A card offers collection only for a done mission; refusing here too keeps an unfinished
        // mission from paying again and again (it could never be marked collected).
        if (!m.IsDone) return false;
        long sum = (long)PersistenData.Coin + Math.Max(0, m.Reward);
        PersistenData.Coin = (int)Math.Min(sum, int.MaxValue);
        m.Collected = true;
        CheckMissions();
        return true;
    }

    /// <summary>Shows and pulses the badge while a done mission (or <see cref="otherRewardWaiting"/>)
    /// waits to be collected; hides it otherwise.</summary>
    public void CheckMissions()
    {
        if (todayMissions.Length == 0) return;
        bool waiting = false;
        for (int s = 0; s < todayMissions.Length && !waiting; s++)
        {
            var m = todayMissions[s];
            waiting = m != null && m.IsDone && !m.Collected;
        }
        if (!waiting && otherRewardWaiting?.Invoke() == true) waiting = true;
        if (!waiting)
        {
            Badge?.SetActive(false);
            return;
        }
        Badge?.SetActive(true);
        tweener?.PlayForward();
    }
}
