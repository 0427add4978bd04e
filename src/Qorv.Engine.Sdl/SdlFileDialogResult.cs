namespace Qorv.Engine.Sdl;

/// <summary>
/// The end of a file dialog: the chosen files (empty when the user cancelled), or, when no dialog
/// could be shown at all (no desktop portal and no zenity on Linux), null files and SDL's reason.
/// </summary>
public sealed record SdlFileDialogResult(IReadOnlyList<string>? Files, string? Error)
{
    public bool NoDialog => Files is null;
    public bool Cancelled => Files is { Count: 0 };
}
