using static SDL.SDL3;

namespace Qorv.Engine.Sdl;

/// <summary>A native SDL call failed; the message carries SDL's own error text.</summary>
public sealed class SdlException : Exception
{
    public SdlException(string call) : base($"{call} failed: {SDL_GetError()}") { }
}
