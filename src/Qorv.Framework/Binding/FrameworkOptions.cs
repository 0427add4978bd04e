namespace Qorv.Framework;

/// <summary>Switches of the window framework that differ between development and release builds.</summary>
public static class FrameworkOptions
{
    /// <summary>
    /// When on, a bound node path that finds nothing, a node without the bound widget, or a window
    /// template that fails to load throws a <see cref="BindingException"/>; when off, it is logged
    /// as an error and the member stays empty. On in Debug builds (and so in the tests), off in
    /// Release, where a student keeps a window that works in part rather than none.
    /// </summary>
    public static bool StrictBindings { get; set; } =
#if DEBUG
        true;
#else
        false;
#endif
}
