using Qorv.Engine.EventSystems;

namespace Qorv.Engine;

public sealed partial class EngineRuntime
{
    InputSystem? _inputState;
    EventSystem? _eventSystem;

    /// <summary>Raw input of this runtime: the queue hosts post events into and the polled key state.</summary>
    /// <remarks>
    /// Safe to reach from any thread (hosts post events from theirs).</remarks>
    public InputSystem InputState => LazyInitializer.EnsureInitialized(ref _inputState, static () => new InputSystem());

    /// <summary>The event system of this runtime (pointer, drag, scroll, key and text events; focus).</summary>
    public EventSystem EventSystem => _eventSystem ??= new EventSystem(this);

    partial void RunInputSystem() => EventSystem.ProcessFrameCore();
}
