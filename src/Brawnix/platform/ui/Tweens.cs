using Microsoft.Xna.Framework;

namespace Brawnix.Platform.UI;

/// <summary>What a tween does at its end: stop, start again, or turn round.</summary>
public enum TweenStyle { Once, Loop, PingPong }

/// <summary>Easing curves: progress 0..1 in, eased progress out (the back curves overshoot).</summary>
public enum Ease { Linear, EaseIn, EaseOut, EaseInOut, BackIn, BackOut }

public static class Easing
{
    const float Back = 1.70158f;   // about 10 % overshoot

    public static float Evaluate(Ease ease, float t)
    {
        switch (ease)
        {
            case Ease.EaseIn: return t * t;
            case Ease.EaseOut: return 1f - (1f - t) * (1f - t);
            case Ease.EaseInOut: return t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t);
            case Ease.BackIn: return (Back + 1f) * t * t * t - Back * t * t;
            case Ease.BackOut:
                {
                    float u = t - 1f;
                    return 1f + (Back + 1f) * u * u * u + Back * u * u;
                }
            default: return t;
        }
    }
}

/// <summary>
/// Animates one value of its object from <see cref="from"/> to <see cref="to"/> over
/// <see cref="duration"/> seconds after <see cref="delay"/>. The tween plays while the component is
/// enabled: <see cref="PlayForward"/> and <see cref="PlayReverse"/> enable it, reaching the end of a
/// <see cref="TweenStyle.Once"/> tween disables it and raises <see cref="onFinished"/>. A new tween waits
/// (disabled) until it is played. Time is game time (follows the time scale, stops while paused)
/// unless <see cref="ignoreTimeScale"/> asks for real time.
///
/// <see cref="ResetToBeginning"/> puts the value back at <see cref="from"/> and re-arms the delay; the
/// usual pattern is ResetToBeginning then PlayForward. PlayReverse runs from where the tween is back
/// to <see cref="from"/>.
/// </summary>
public abstract class UITweener : Component
{
    /// <summary>Seconds from one end to the other; 0 or less jumps straight to the end.</summary>
    public float duration = 1f;

    /// <summary>Seconds to wait before moving, once per reset (and before the first play).</summary>
    public float delay;

    public TweenStyle style = TweenStyle.Once;

    public Ease ease = Ease.Linear;

    /// <summary>A curve of its own (progress in, eased progress out); used instead of <see cref="ease"/> when set.</summary>
    public Func<float, float>? curve;

    /// <summary>Run on real time: keeps moving while the game is paused or slowed.</summary>
    public bool ignoreTimeScale;

    /// <summary>Raised when a <see cref="TweenStyle.Once"/> tween reaches its end (either direction).</summary>
    public event Action? onFinished;

    float factor;
    float direction = 1f;
    float delayLeft;
    bool begun;

    protected UITweener()
    {
        enabled = false;   // waits for PlayForward / PlayReverse
    }

    /// <summary>Progress 0..1 from <c>from</c> to <c>to</c> (before easing).</summary>
    public float tweenFactor => factor;

    /// <summary>+1 playing toward <c>to</c>, −1 toward <c>from</c>.</summary>
    public float Direction => direction;

    public void PlayForward() => Play(true);

    public void PlayReverse() => Play(false);

    public void Play(bool forward)
    {
        direction = forward ? 1f : -1f;
        enabled = true;
    }

    /// <summary>Back to the start (<c>from</c>), playing forward, with the delay to wait again; the value
    /// is applied at once.</summary>
    public void ResetToBeginning()
    {
        factor = 0f;
        direction = 1f;
        begun = false;
        Sample(0f);
    }

    /// <summary>Applies the value at a progress (0..1, eased as configured) without playing.</summary>
    public void Sample(float progress)
    {
        progress = Math.Clamp(progress, 0f, 1f);
        factor = progress;
        float eased = curve != null ? curve(progress) : Easing.Evaluate(ease, progress);
        Apply(eased);
    }

    protected internal override void Update() => Advance(ignoreTimeScale ? Time.UnscaledDeltaTime : Time.DeltaTime);

    /// <summary>Moves the tween on by <paramref name="seconds"/> (the frame does this; tests may too).</summary>
    public void Advance(float seconds)
    {
        if (!enabled) return;
        if (!(seconds > 0f)) seconds = 0f;   // negative or not-a-number: no time passes
        if (!begun)
        {
            begun = true;
            delayLeft = delay;
        }
        if (delayLeft > 0f)
        {
            delayLeft -= seconds;
            if (delayLeft > 0f) return;
            seconds = -delayLeft;   // the rest of this frame moves the tween
            delayLeft = 0f;
        }

        if (duration <= 0f || style == TweenStyle.Once)
        {
            float next = duration <= 0f ? (direction > 0f ? 1f : 0f) : factor + direction * seconds / duration;
            if (direction > 0f && next >= 1f) { Finish(1f); return; }
            if (direction < 0f && next <= 0f) { Finish(0f); return; }
            Sample(next);
            return;
        }

        float f = factor + direction * seconds / duration;
        if (style == TweenStyle.Loop)
        {
            f -= MathF.Floor(f);    // wraps into [0, 1)
        }
        else
        {
            // Ping-pong: fold back at each end and turn round (bounded, even for a very long frame).
            for (int i = 0; i < 8 && (f > 1f || f < 0f); i++)
            {
                if (f > 1f) f = 2f - f; else f = -f;
                direction = -direction;
            }
            f = Math.Clamp(f, 0f, 1f);
        }
        Sample(f);
    }

    void Finish(float end)
    {
        Sample(end);
        enabled = false;
        var handler = onFinished;
        if (handler == null) return;
        try { handler(); }
        catch (Exception e)
        {
            var scene = gameObject?.scene;
            if (scene != null) scene.ReportException(gameObject!.name, GetType().Name + ".onFinished", e);
            else Log.Error($"exception in {GetType().Name}.onFinished: {e}");
        }
    }

    /// <summary>Writes the value for an eased progress (may lie outside 0..1 on the back curves).</summary>
    protected abstract void Apply(float eased);
}

/// <summary>Moves the object's local position (reference pixels under a UI root, world units elsewhere).</summary>
public sealed class TweenPosition : UITweener
{
    public Vector2 from, to;

    public Vector2 value
    {
        get => transform.LocalPosition;
        set => transform.LocalPosition = value;
    }

    public void SetStartToCurrentValue() => from = value;
    public void SetEndToCurrentValue() => to = value;

    protected override void Apply(float eased) => transform.LocalPosition = from + (to - from) * eased;
}

/// <summary>Scales the object (its local scale; children scale with it).</summary>
public sealed class TweenScale : UITweener
{
    public Vector2 from = Vector2.One, to = Vector2.One;

    public Vector2 value
    {
        get => transform.LocalScale;
        set => transform.LocalScale = value;
    }

    public void SetStartToCurrentValue() => from = value;
    public void SetEndToCurrentValue() => to = value;

    protected override void Apply(float eased) => transform.LocalScale = from + (to - from) * eased;

    /// <summary>Makes <paramref name="target"/> pop in: from <paramref name="fromScale"/> to full size over
    /// <paramref name="seconds"/>, overshooting a little; on real time when <paramref name="realTime"/>.</summary>
    public static TweenScale PopIn(GameObject target, float fromScale, float seconds, bool realTime)
    {
        var t = target.AddComponent<TweenScale>();
        t.from = new Vector2(fromScale, fromScale);
        t.to = Vector2.One;
        t.duration = seconds;
        t.ease = Ease.BackOut;
        t.ignoreTimeScale = realTime;
        return t;
    }

    /// <summary>Makes <paramref name="target"/> swell to <paramref name="scale"/> and back, over and over,
    /// <paramref name="seconds"/> each way, on real time (a badge or an offer asking to be noticed).</summary>
    public static TweenScale Breathe(GameObject target, float scale, float seconds)
    {
        var t = target.AddComponent<TweenScale>();
        t.from = Vector2.One;
        t.to = new Vector2(scale, scale);
        t.duration = seconds;
        t.style = TweenStyle.PingPong;
        t.ease = Ease.EaseInOut;
        t.ignoreTimeScale = true;
        return t;
    }
}

/// <summary>Fades the first widget (or other alpha target) on the object; the alpha stays within 0..1.</summary>
public sealed class TweenAlpha : UITweener
{
    public float from = 1f, to = 1f;
    IAlphaTarget? target;

    IAlphaTarget? Target
    {
        get
        {
            if (target == null || (target is Component c && c.IsDestroyed)) target = gameObject.GetComponent<IAlphaTarget>();
            return target;
        }
    }

    public float value
    {
        get => Target?.Alpha ?? 0f;
        set { var t = Target; if (t != null) t.Alpha = value; }
    }

    public void SetStartToCurrentValue() => from = value;
    public void SetEndToCurrentValue() => to = value;

    protected override void Apply(float eased)
    {
        var t = Target;
        if (t != null) t.Alpha = Math.Clamp(from + (to - from) * eased, 0f, 1f);
    }
}
