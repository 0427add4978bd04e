namespace Qorv.Framework;

/// <summary>
/// A unit of navigation. Entering it (begin step) shows its window; leaving it (exit step)
/// hides the window. <see cref="Name"/> is the screen id, set by the screen-view registry.
/// </summary>
public abstract class ScreenViewBase
{
    /// <summary>The screen id (the client's screen-view enumeration value).</summary>
    public int Name { get; set; }

    /// <summary>True while the screen is entered.</summary>
    public bool IsLoad { get; set; }

    /// <summary>Entering the screen.</summary>
    public abstract void OnBegin();

    /// <summary>Leaving the screen.</summary>
    public abstract void OnExit();

    /// <summary>
    /// The screen left the back stack while not entered (replaced, or the stack was emptied): the
    /// back key no longer returns to it, so what it kept for that may go.
    /// </summary>
    public virtual void OnDropped() { }

    /// <summary>Per-frame step; screen views do nothing here unless they say so.</summary>
    public virtual void OnUpdate() { }

    public virtual void OnFixedUpdate() { }

    public override string ToString() => $"{GetType().Name}({Name})";
}

/// <summary>Files a screen-view class under its screen id.</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = false, Inherited = false)]
public class ScreenViewTagAttribute : ManagerTagAttribute
{
    public ScreenViewTagAttribute(int id) : base(id) { }
}
