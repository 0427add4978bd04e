namespace Qorv.Engine.Sdl;

/// <summary>How the desktop window is created. Sizes are logical (window) units.</summary>
public sealed record SdlWindowSettings
{
    public string Title { get; init; } = "Qorv Learn";
    public int Width { get; init; } = 450;
    public int Height { get; init; } = 800;
    public int MinWidth { get; init; } = 360;
    public int MinHeight { get; init; } = 640;
    public bool Resizable { get; init; } = true;
    public bool HighPixelDensity { get; init; } = true;

    /// <summary>Start turned to landscape: the window's sides (and its minimum) are swapped.</summary>
    public bool Landscape { get; init; }

    /// <summary>SDL video driver to use ("x11", "wayland", "offscreen" for tests); null lets SDL choose.</summary>
    public string? VideoDriver { get; init; }

    /// <summary>
    /// How frames are shown: <see cref="SdlWindow.SurfaceDriver"/> (the default: changed rectangles
    /// copied into the window's own surface, the fastest here), an SDL render driver ("opengl",
    /// "opengles2", "vulkan", "gpu", "software"), or null to let SDL choose a renderer. A driver
    /// that cannot start falls back to SDL's choice, then to the software renderer.
    /// </summary>
    public string? RenderDriver { get; init; } = SdlWindow.SurfaceDriver;
}
