namespace Qorv.Framework;

/// <summary>
/// A start-up hook of the client: created at launch, its start step runs once, then its
/// per-frame step every frame and its late step every frame after all per-frame steps.
/// </summary>
public abstract class StartHook
{
    public virtual void OnStart() { }

    public virtual void OnUpdate() { }

    public virtual void OnLateUpdate() { }
}
