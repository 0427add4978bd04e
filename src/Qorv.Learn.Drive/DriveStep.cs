namespace Qorv.Learn.Drive;

/// <summary>One line of a drive script: its number in the file, its verb and the words after it.</summary>
public sealed record DriveStep(int Line, string Verb, IReadOnlyList<string> Args, string Text)
{
    public override string ToString() => $"{Line}: {Text}";
}
