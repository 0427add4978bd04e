using SDL;
using static SDL.SDL3;

namespace Qorv.Engine.Sdl;

public sealed unsafe partial class SdlWindow
{
    /// <summary>True while the window takes text (and IME composition) input.</summary>
    public bool TextInputActive { get; private set; }

    /// <summary>
    /// Starts text input. <paramref name="area"/> is the focused field in pixels; the IME places
    /// its candidate window next to it, <paramref name="cursor"/> characters from its left edge.
    /// </summary>
    public void StartTextInput(int x, int y, int width, int height, int cursor = 0)
    {
        TextInputActive = true;
        Schedule(() =>
        {
            var rect = ToWindowRect(x, y, width, height);
            SDL_SetTextInputArea(_window, &rect, cursor);
            if (!SDL_TextInputActive(_window)) SDL_StartTextInput(_window);
        });
    }

    /// <summary>Moves the IME's area while text input stays on (the caret moved, the field scrolled).</summary>
    public void SetTextInputArea(int x, int y, int width, int height, int cursor = 0)
    {
        Schedule(() =>
        {
            var rect = ToWindowRect(x, y, width, height);
            SDL_SetTextInputArea(_window, &rect, cursor);
        });
    }

    public void StopTextInput()
    {
        TextInputActive = false;
        Schedule(() =>
        {
            if (SDL_TextInputActive(_window))
            {
                SDL_ClearComposition(_window);
                SDL_StopTextInput(_window);
            }
        });
    }

    /// <summary>The clipboard's text, or "" when it holds none. Must be called on the window's thread.</summary>
    public string GetClipboardText()
    {
        CheckThread();
        return SDL_HasClipboardText() ? SDL_GetClipboardText() ?? "" : "";
    }

    /// <summary>Puts text on the clipboard; from another thread the call is queued.</summary>
    public void SetClipboardText(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (OnOwnerThread && !_disposed) SDL_SetClipboardText(text);
        else Schedule(() => SDL_SetClipboardText(text));
    }

    private SDL_Rect ToWindowRect(int x, int y, int width, int height)
    {
        var d = PixelDensity > 0 ? PixelDensity : 1;
        return new SDL_Rect
        {
            x = (int)MathF.Floor(x / d),
            y = (int)MathF.Floor(y / d),
            w = (int)MathF.Ceiling(width / d),
            h = (int)MathF.Ceiling(height / d),
        };
    }
}
