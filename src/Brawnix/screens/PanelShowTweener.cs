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

    Routine? running;
    readonly WaitForSecondsRealtime delayWait = new(0f), tweenWait = new(0f), groupWait = new(0f);

    /// <summary>True while the entrance is still starting tweens.</summary>
    public bool IsPlaying => running is { IsRunning: true };

    protected internal override void OnEnable()
    {
        if (showOnEnable) StartTween();
    }

    /// <summary>Starts the entrance again from the beginning.</summary>
    public void StartTween()
    {
        StopRoutine(running);
        running = null;
        if (!gameObject.activeInHierarchy) return;
        running = StartRoutine(Play());
    }

    IEnumerator Play()
    {
        for (int g = 0; g < AllGroups.Length; g++)
        {
            var tweens = AllGroups[g]?.allTweeners;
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
        if (startDelay > 0f)
        {
            delayWait.Seconds = startDelay;
            yield return delayWait;
        }
        yield return null;
        for (int g = 0; g < AllGroups.Length; g++)
        {
            var group = AllGroups[g];
            if (group?.allTweeners == null) continue;
            for (int i = 0; i < group.allTweeners.Length; i++)
            {
                var t = group.allTweeners[i];
                if (t == null || t.IsDestroyed) continue;
                t.PlayForward();
                if (group.timeBetweenTweens > 0f)
                {
                    tweenWait.Seconds = group.timeBetweenTweens;
                    yield return tweenWait;
                }
            }
            if (timeBetweenGroups > 0f)
            {
                groupWait.Seconds = timeBetweenGroups;
                yield return groupWait;
            }
        }
        running = null;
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

    static TweenScale Pop(GameObject o)
    {
        var t = o.AddComponent<TweenScale>();
        t.from = new Vector2(0.85f, 0.85f);
        t.to = Vector2.One;
        t.duration = PieceSeconds;
        t.ease = Ease.BackOut;
        return t;
    }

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
