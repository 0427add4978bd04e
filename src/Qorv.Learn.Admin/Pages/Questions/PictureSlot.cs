namespace Qorv.Learn.Admin.Pages.Questions;

/// <summary>What the picture field partial shows: the form field, its stored path, and where a chosen file goes.</summary>
public sealed record PictureSlot(string Name, string? Value, string Label, string Upload, string Token, long Limit, string LimitText);
