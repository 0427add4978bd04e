namespace Qorv.Engine.Sdl;

/// <summary>One entry of a file dialog's type list: a name ("图片") and extensions without dots, separated by ';' ("png;jpg;jpeg").</summary>
public readonly record struct SdlFileFilter(string Name, string Pattern);
