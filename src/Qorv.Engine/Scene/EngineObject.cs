namespace Qorv.Engine;

/// <summary>
/// Base of everything that lives in a scene (nodes and components): destruction and cloning.
/// </summary>
public abstract class EngineObject
{
    /// <summary>True once the object has been destroyed (at the end of the frame it was destroyed in).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True from the call to <see cref="Destroy"/> until the object is gone.</summary>
    public bool IsDestroyPending { get; internal set; }

    /// <summary>True when <paramref name="obj"/> is neither null nor destroyed.</summary>
    public static bool IsAlive(EngineObject? obj) => obj is not null && !obj.IsDestroyed;

    /// <summary>
    /// Destroys a node (with its subtree) or a component at the end of the current frame. Until then
    /// it stays in place, so a walk over a parent's children still sees every child.
    /// Without a runtime the object is destroyed at once.
    /// </summary>
    public static void Destroy(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed || obj.IsDestroyPending) return;
        var runtime = obj.OwningRuntime ?? EngineRuntime.Current;
        if (runtime is null)
        {
            DestroyImmediate(obj);
            return;
        }
        obj.IsDestroyPending = true;
        runtime.QueueDestroy(obj);
    }

    /// <summary>Destroys a node or component now (OnDisable and OnDestroy run before this returns).</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        switch (obj)
        {
            case null:
                return;
            case Node n:
                Lifecycle.DestroyNodeNow(n);
                break;
            case Component c:
                Lifecycle.DestroyComponentNow(c);
                break;
        }
    }

    /// <summary>
    /// Clones a node with its subtree (or the node of a component, returning the clone's
    /// matching component). Serialized members are copied; references to nodes and components
    /// inside the cloned subtree point to their clones, references outside stay as they are.
    /// With a parent, the clone keeps its local transform values under it (or its world position
    /// when <paramref name="worldPositionStays"/>); without one it becomes a root of the
    /// original's scene.
    /// </summary>
    public static T Instantiate<T>(T original, Node? parent = null, bool worldPositionStays = false) where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(original);
        return Cloner.Instantiate(original, parent, worldPositionStays);
    }

    internal abstract EngineRuntime? OwningRuntime { get; }
}
