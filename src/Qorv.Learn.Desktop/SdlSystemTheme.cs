using com.qorv.game;
using SDL;

namespace Qorv.Learn.Desktop;

/// <summary>The desktop's light or dark setting as SDL reads it; where SDL cannot tell, the environment's.</summary>
internal sealed class SdlSystemTheme : ISystemTheme
{
    private readonly EnvironmentSystemTheme _fallback = new();

    public bool PrefersDark => SDL3.SDL_GetSystemTheme() switch
    {
        SDL_SystemTheme.SDL_SYSTEM_THEME_DARK => true,
        SDL_SystemTheme.SDL_SYSTEM_THEME_LIGHT => false,
        _ => _fallback.PrefersDark,
    };
}
