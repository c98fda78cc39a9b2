using System.Collections;
using Brawnix.Platform;
using Brawnix.Platform.UI;
using Microsoft.Xna.Framework;

namespace Brawnix.Screens;

/// <summary>Tweens played one after another, with <see cref="timeBetweenTweens"/> seconds of real time
/// after each.</summary>
public sealed class GroupTweenShow
{
    public UITweener[] allTweeners = Array.Empty<UITweener>();
    public float timeBetweenTweens;
}

/// <summary>
/// A panel that comes in piece by piece: whenever its object is switched on (with
/// <see cref="showOnEnable"/>) or <see cref="StartTween"/> is called, every tween of every group goes
/// back to its start, then after <see cref="startDelay"/> seconds and one more frame the groups play in
/// order, each tween of a group started in turn.
///
/// Everything here runs on real time, tweens included (they are switched to real time when the entrance
/// starts), so a panel comes in the same way on a paused match, where time stands still and no
/// physics step runs. The wait after the start delay is a frame, not a physics step, for that reason.
/// </summary>
public sealed class PanelShowTweener : Component
{
    public GroupTweenShow[] AllGroups = Array.Empty<GroupTweenShow>();
    /// <summary>Seconds of real time before the first group.</summary>
    public float startDelay;
    /// <summary>Seconds of real time after each group.</summary>
    public float timeBetweenGroups;
    public bool showOnEnable = true;

    // The entrance is a reusable walk through the groups run on the scene's pooled routine bookkeeping,
    // so a panel that comes in during a fight (the revive offer) makes nothing new. A restart while one
    // is under way cancels it (it ends at its next step) and takes another walk from the spares.
    readonly List<Entrance> walks = new(2);
    Entrance? current;

    /// <summary>True while the entrance is still starting tweens.</summary>
    public bool IsPlaying => current is { busy: true, cancelled: false };

    protected internal override void Awake()
    {
        if (walks.Count == 0) walks.Add(new Entrance(this));
    }

    protected internal override void OnEnable()
    {
        if (showOnEnable) StartTween();
    }

    // switching the object off stops its routines before this is called: their walks are free again
    protected internal override void OnDisable()
    {
        if (gameObject.activeInHierarchy) return;   // only the component was switched off: its walk goes on
        for (int i = 0; i < walks.Count; i++) walks[i].busy = false;
        current = null;
    }

    /// <summary>Starts the entrance again from the beginning.</summary>
    public void StartTween()
    {
        if (current != null) current.cancelled = true;
        current = null;
        if (!gameObject.activeInHierarchy) return;
        Entrance? walk = null;
        for (int i = 0; i < walks.Count && walk == null; i++) if (!walks[i].busy) walk = walks[i];
        if (walk == null) walks.Add(walk = new Entrance(this));
        current = walk.Begin();
        RunRoutine(walk);
    }

    /// <summary>One walk of the entrance: every tween back to its start at once, then after the start
    /// delay and one more frame each group's tweens played in turn, with their waits.</summary>
    sealed class Entrance(PanelShowTweener owner) : IEnumerator
    {
        internal bool busy, cancelled;
        readonly WaitForSecondsRealtime wait = new(0f);
        int stage, group, tween;
        object? current;

        public object? Current => current;

        public Entrance Begin()
        {
            busy = true;
            cancelled = false;
            stage = group = tween = 0;
            current = null;
            return this;
        }

        public bool MoveNext()
        {
            if (cancelled || !busy) return End();
            var groups = owner.AllGroups;
            switch (stage)
            {
                case 0:
                    for (int g = 0; g < groups.Length; g++)
                    {
                        var tweens = groups[g]?.allTweeners;
                        if (tweens == null) continue;
                        for (int i = 0; i < tweens.Length; i++)
                        {
                            var t = tweens[i];
                            if (t == null || t.IsDestroyed) continue;
                            t.ignoreTimeScale = true;
                            t.enabled = false;
                            t.ResetToBeginning();
                        }
                    }
                    stage = 1;
                    if (owner.startDelay > 0f) return Wait(owner.startDelay);
                    goto case 1;
                case 1:
                    stage = 2;
                    current = null;     // one frame
                    return true;
                case 2:
                    while (group < groups.Length)
                    {
                        var g = groups[group];
                        var tweens = g?.allTweeners;
                        if (tweens != null)
                        {
                            while (tween < tweens.Length)
                            {
                                var t = tweens[tween++];
                                if (t == null || t.IsDestroyed) continue;
                                t.PlayForward();
                                if (g!.timeBetweenTweens > 0f) return Wait(g.timeBetweenTweens);
                            }
                        }
                        group++;
                        tween = 0;
                        if (tweens != null && owner.timeBetweenGroups > 0f) return Wait(owner.timeBetweenGroups);
                    }
                    return End();
                default:
                    return End();
            }
        }

        bool Wait(float seconds)
        {
            wait.Seconds = seconds;
            current = wait;
            return true;
        }

        bool End()
        {
            busy = false;
            current = null;
            if (owner.current == this) owner.current = null;
            return false;
        }

        public void Reset() => throw new NotSupportedException();
    }

    // ---- the game's usual entrance ----

    /// <summary>Seconds each piece takes to come in.</summary>
    public const float PieceSeconds = 0.22f;

    /// <summary>The usual entrance on <paramref name="panel"/>: the card pops in (scale from 0.85, fading
    /// in), then each row of <paramref name="rows"/> rises into place and fades in, one after another (0.03 s apart).</summary>
    public static PanelShowTweener Stage(GameObject panel, GameObject card, params GameObject[] rows)
    {
        var show = panel.AddComponent<PanelShowTweener>();
        show.startDelay = 0f;
        show.timeBetweenGroups = 0.04f;
        var cardTweens = new UITweener[] { Pop(card), Fade(card) };
        var rowTweens = new List<UITweener>(rows.Length * 2);
        foreach (var r in rows)
        {
            rowTweens.Add(Fade(r));
            rowTweens.Add(Rise(r));
        }
        show.AllGroups =
        [
            new GroupTweenShow { allTweeners = cardTweens },
            new GroupTweenShow { allTweeners = rowTweens.ToArray(), timeBetweenTweens = 0.015f },
        ];
        return show;
    }

    static TweenScale Pop(GameObject o) => TweenScale.PopIn(o, 0.85f, PieceSeconds, realTime: false);

    static TweenAlpha Fade(GameObject o)
    {
        var t = o.AddComponent<TweenAlpha>();
        t.from = 0f;
        t.to = 1f;
        t.duration = PieceSeconds;
        t.ease = Ease.EaseOut;
        return t;
    }

    static TweenPosition Rise(GameObject o)
    {
        var t = o.AddComponent<TweenPosition>();
        t.to = o.transform.LocalPosition;
        t.from = t.to + new Vector2(0f, 24f);
        t.duration = PieceSeconds;
        t.ease = Ease.EaseOut;
        return t;
    }
}
