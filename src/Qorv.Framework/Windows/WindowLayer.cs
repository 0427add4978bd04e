namespace Qorv.Framework;

/// <summary>The three stacking layers windows are shown on.</summary>
public enum WindowLayer
{
    /// <summary>Full-page screens.</summary>
    Bottom = 0,
    Center = 1,
    /// <summary>Pages opened over a screen, and pop-ups.</summary>
    Top = 2,
}
