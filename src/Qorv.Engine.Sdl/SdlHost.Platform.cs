using Qorv.Engine.Hosting;

namespace Qorv.Engine.Sdl;

public sealed partial class SdlHost
{
    private ScreenOrientation _orientation;

    /// <summary>Turning to the other kind of orientation swaps the window's sides.</summary>
    public ScreenOrientation Orientation
    {
        get => _orientation;
        set
        {
            _orientation = value;
            if (value == ScreenOrientation.AutoRotation) return;
            Window.SetLandscape(value is ScreenOrientation.LandscapeLeft or ScreenOrientation.LandscapeRight);
        }
    }

    public string? GetClipboardText() => Window.GetClipboardText();

    public void SetClipboardText(string text) => Window.SetClipboardText(text ?? "");

    public bool IsTextInputActive => Window.TextInputActive;

    public void StartTextInput(Rect imeRect)
    {
        var (x, y, w, h) = ToTopLeft(imeRect);
        Window.StartTextInput(x, y, w, h);
    }

    public void SetTextInputRect(Rect imeRect)
    {
        var (x, y, w, h) = ToTopLeft(imeRect);
        Window.SetTextInputArea(x, y, w, h);
    }

    public void StopTextInput() => Window.StopTextInput();

    /// <summary>An engine rectangle (pixels, y up from the bottom) as a window rectangle (pixels, y down from the top).</summary>
    internal (int X, int Y, int Width, int Height) ToTopLeft(Rect r) =>
        ToTopLeft(r, PixelHeight);

    internal static (int X, int Y, int Width, int Height) ToTopLeft(Rect r, int pixelHeight)
    {
        var top = pixelHeight - (r.Y + r.Height);
        return ((int)MathF.Floor(r.X), (int)MathF.Floor(top), (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
    }
}
