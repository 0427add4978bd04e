/*
 * Animates float values over time, one step per frame. Tween.To builds a Tween and puts it in the
 * runtime's TweenRunner, whose Run then calls Step on it with scaled or unscaled frame time. Step
 * waits out the delay, shapes the progress with Evaluate and hands the result to the setter, until
 * it returns false and the runner drops the tween. Reaching the end completes the Completion task;
 * Kill, or the loss of the target node, can end a tween sooner. The NodeTweens helpers supply
 * start values and setters for nodes.
 */
using System.Numerics;

namespace Qorv.Engine.Scheduling;

public enum Ease
{
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    OutBack,
    /// <summary>Jumps between start and end while converging on the end.</summary>
    Flash,
}

/// <summary>
/// A running interpolation of one float, stepped once per frame after Update (engine time).
/// Made with <see cref="Tween.To"/> or the node helpers; it stops by itself when its node is
/// destroyed.
/// </summary>
public sealed class Tween
{
    readonly Action<float> _setter;
    readonly TaskCompletionSource _done = new();
    internal readonly Node? Target;
    internal double Elapsed;

    internal Tween(float from, float to, double duration, double delay, Ease ease, bool unscaled, Action<float> setter, Node? target)
    {
        StartValue = from;
        EndValue = to;
        Duration = Math.Max(0, duration);
        Delay = Math.Max(0, delay);
        Ease = ease;
        Unscaled = unscaled;
        _setter = setter;
        Target = target;
    }

    public float StartValue { get; }
    public float EndValue { get; }
    public double Duration { get; }
    public double Delay { get; }
    public Ease Ease { get; }
    public bool Unscaled { get; }

    public bool IsPlaying { get; private set; } = true;

    /// <summary>Completes when the tween reaches its end, or is cancelled when killed first.</summary>
    public Task Completion => _done.Task;

    public event Action? Completed;

    /// <summary>Stops the tween; with <paramref name="complete"/> the value jumps to the end first.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsPlaying) return;
        // Cleared before the setter and the handlers run, so a Kill made from inside them returns
        // at once instead of finishing the tween twice.
        IsPlaying = false;
        if (complete)
        {
            _setter(EndValue);
            Completed?.Invoke();
            _done.TrySetResult();
        }
        else
        {
            _done.TrySetCanceled();
        }
    }

    /// <summary>Advances; false once finished.</summary>
    internal bool Step(double dt)
    {
        if (!IsPlaying) return false;
        if (Target != null && (Target.IsDestroyed || Target.IsDestroyPending))
        {
            // Killing without completion leaves the value where it is, so the setter is not called
            // on a node that is going away, and Completion ends cancelled.
            Kill();
            return false;
        }
        Elapsed += dt;
        // Negative while the delay lasts. With a delay of 0.5, an Elapsed of 0.6 gives t = 0.1, so
        // the part of a frame past the delay counts.
        double t = Elapsed - Delay;
        if (t < 0) return true;
        // A zero duration (the constructor clamps negative ones) ends here, which also keeps the
        // division below from dividing by zero.
        if (Duration <= 0 || t >= Duration)
        {
            _setter(EndValue);
            IsPlaying = false;
            Completed?.Invoke();
            _done.TrySetResult();
            return false;
        }
        float p = Evaluate(Ease, (float)(t / Duration));
        // From 10 to 20 over 2 seconds with OutQuad, t = 1 gives p = 1 - 0.5 * 0.5 = 0.75, and the
        // setter gets 17.5.
        _setter(StartValue + (EndValue - StartValue) * p);
        return true;
    }

    /// <summary>Eased progress for a linear progress in 0..1.</summary>
    public static float Evaluate(Ease ease, float p)
    {
        p = Math.Clamp(p, 0f, 1f);
        switch (ease)
        {
            case Ease.Linear: return p;
            case Ease.InQuad: return p * p;
            case Ease.OutQuad: return 1 - (1 - p) * (1 - p);
            case Ease.InOutQuad: return p < 0.5f ? 2 * p * p : 1 - MathF.Pow(-2 * p + 2, 2) / 2;
            case Ease.InCubic: return p * p * p;
            case Ease.OutCubic: return 1 - MathF.Pow(1 - p, 3);
            case Ease.InOutCubic: return p < 0.5f ? 4 * p * p * p : 1 - MathF.Pow(-2 * p + 2, 3) / 2;
            case Ease.OutBack:
            {
                // Runs past the end and comes back: 0 at p = 0, about 1.088 at p = 0.5, and 1 at p
                // = 1.
                const float c1 = 1.70158f, c3 = c1 + 1;
                return 1 + c3 * MathF.Pow(p - 1, 3) + c1 * MathF.Pow(p - 1, 2);
            }
            case Ease.Flash:
            {
                // Eight segments: even ones follow the linear progress, odd ones sit at the end.
                int seg = Math.Min(7, (int)(p * 8));
                // p = 0.3 lies in segment 2 and stays 0.3; p = 0.4 lies in segment 3 and gives 1.
                return p >= 1f ? 1f : (seg % 2 == 0 ? p : 1f);
            }
            default: return p;
        }
    }

    /// <summary>Tweens any float on the current runtime.</summary>
    public static Tween To(float from, float to, double duration, Action<float> setter, Ease ease = Ease.OutQuad, double delay = 0, Node? target = null, bool unscaled = false)
    {
        ArgumentNullException.ThrowIfNull(setter);
        var rt = target?.Runtime ?? EngineRuntime.RequireCurrent();
        var tw = new Tween(from, to, duration, delay, ease, unscaled, setter, target);
        rt.Tweens.Add(tw);
        return tw;
    }
}

/// <summary>Tweens of node values.</summary>
public static class NodeTweens
{
    public static Tween TweenAnchoredPositionY(this Node node, float to, double duration, Ease ease = Ease.OutQuad, double delay = 0)
    {
        float from = node.AnchoredPosition.Y;
        // X is read afresh at each step, so a tween of the other axis can run at the same time.
        return Tween.To(from, to, duration, v => node.AnchoredPosition = new Vector2(node.AnchoredPosition.X, v), ease, delay, node);
    }

    public static Tween TweenAnchoredPositionX(this Node node, float to, double duration, Ease ease = Ease.OutQuad, double delay = 0)
    {
        float from = node.AnchoredPosition.X;
        return Tween.To(from, to, duration, v => node.AnchoredPosition = new Vector2(v, node.AnchoredPosition.Y), ease, delay, node);
    }

    /// <summary>Moves the anchored position along a straight line to <paramref name="to"/>.</summary>
    public static Tween TweenAnchoredPosition(this Node node, Vector2 to, double duration, Ease ease = Ease.OutQuad, double delay = 0)
    {
        var from = node.AnchoredPosition;
        return Tween.To(0f, 1f, duration, p => node.AnchoredPosition = Vector2.Lerp(from, to, p), ease, delay, node);
    }

    public static Tween TweenScale(this Node node, float to, double duration, Ease ease = Ease.OutQuad, double delay = 0)
    {
        float from = node.LocalScale.X;
        return Tween.To(from, to, duration, v => node.LocalScale = new Vector3(v, v, node.LocalScale.Z), ease, delay, node);
    }
}

internal sealed class TweenRunner
{
    readonly List<Tween> _tweens = new();
    /// <summary>
    /// Tweens made during Run, by a setter or a Completed handler, wait here so the list being
    /// walked does not grow; they get their first step in the next Run.
    /// </summary>
    readonly List<Tween> _added = new();

    public int Count => _tweens.Count + _added.Count;

    public void Add(Tween t) => _added.Add(t);

    public void Run(EngineRuntime rt)
    {
        if (_added.Count > 0)
        {
            _tweens.AddRange(_added);
            _added.Clear();
        }
        if (_tweens.Count == 0) return;
        int w = 0;
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            bool keep;
            try
            {
                keep = t.Step(t.Unscaled ? rt.UnscaledDeltaTime : rt.DeltaTime);
            }
            catch (Exception ex)
            {
                rt.ReportException(ex);
                keep = false;
            }
            // Moves survivors down over finished tweens, keeping their order. If B of A, B, C
            // ends, C goes to index 1, w is 2 and RemoveRange cuts the last slot.
            if (keep) _tweens[w++] = t;
        }
        _tweens.RemoveRange(w, _tweens.Count - w);
    }
}
