using Qorv.Engine;
using Qorv.Engine.Rendering;

namespace Qorv.Framework;

/// <summary>Fades a node's subtree (through its canvas group) from one opacity to another, easing out.</summary>
[NotSerialized]
public sealed class CanvasFade : Component
{
    private CanvasGroup? _group;
    private float _from, _to, _seconds, _elapsed;
    private bool _running;

    public bool IsRunning => _running;

    public static CanvasFade On(Node node) => node.GetOrAddComponent<CanvasFade>();

    /// <summary>Starts the fade now (a running fade is replaced); zero seconds sets the end value at once.</summary>
    public void Play(float from, float to, float seconds)
    {
        _group ??= Node.GetOrAddComponent<CanvasGroup>();
        _from = from;
        _to = to;
        _seconds = Math.Max(0f, seconds);
        _elapsed = 0f;
        _running = _seconds > 0f;
        _group.Alpha = _running ? from : to;
    }

    /// <summary>Ends a running fade at its end value.</summary>
    public void Finish()
    {
        if (!_running || _group is null) return;
        _running = false;
        _group.Alpha = _to;
    }

    protected override void Update()
    {
        if (!_running || _group is null) return;
        _elapsed += Time.deltaTime;
        float t = Math.Clamp(_elapsed / _seconds, 0f, 1f);
        float eased = 1f - (1f - t) * (1f - t) * (1f - t);
        _group.Alpha = _from + (_to - _from) * eased;
        if (t >= 1f) _running = false;
    }
}
