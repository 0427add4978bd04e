namespace Qorv.Learn.Drive;

/// <summary>A script line that cannot be read; the message starts with the line number.</summary>
public sealed class DriveScriptException : Exception
{
    public DriveScriptException(int line, string message) : base($"line {line}: {message}") => Line = line;

    public int Line { get; }
}
