namespace Qorv.Engine.Rendering;

/// <summary>A partly repainted frame that does not match a full redraw of the same scene: a change the renderer missed.</summary>
public sealed class DirtyRegionMismatchException(string message) : Exception(message);
