using Qorv.Engine;
using Qorv.Engine.Widgets;

namespace Qorv.Bench;

/// <summary>
/// A screen the draw figures measure: its runtime (drawn at least once), the label whose one-character
/// change is timed, and whatever else it holds on to (a server, a client) until disposed.
/// </summary>
internal sealed class DrawScene(string name, EngineRuntime runtime, Text label, Action? dispose = null) : IDisposable
{
    string _original = label.text;
    bool _changed;

    public string Name { get; } = name;
    public EngineRuntime Runtime { get; } = runtime;

    /// <summary>The label a one-label change edits.</summary>
    public Text Label { get; } = label;

    /// <summary>Changes the label's last character (back and forth) for the next frame.</summary>
    public void ChangeLabel()
    {
        if (_original.Length == 0) _original = "标签";
        _changed = !_changed;
        Label.text = _changed ? _original[..^1] + (_original[^1] == '1' ? '2' : '1') : _original;
    }

    public void Dispose()
    {
        if (dispose != null) dispose();
        else Runtime.Dispose();
    }
}
