/*
 * Renders a log entry for the console, with UseAnsi choosing between RenderAnsi and StripMarkup;
 * both find the tags with the same regex. RenderAnsi copies the text between tags and swaps each
 * tag for an escape code from AnsiFor, keeping the open colours on a stack. Write does the
 * rendering before it takes the lock, which is held only for the output itself.
 */
using System.Text;
using System.Text.RegularExpressions;

namespace Qorv.Framework;

/// <summary>
/// Writes log lines to the console. In a terminal the colour markup ("&lt;color=green&gt;…&lt;/color&gt;")
/// is rendered as ANSI colour; when the output is redirected the markup is stripped.
/// </summary>
public sealed partial class ConsoleLogSink : ILogSink
{
    /// <summary>
    /// Static because the console belongs to the whole process: separate sink instances must take
    /// turns too.
    /// </summary>
    private static readonly object s_gate = new();

    [GeneratedRegex(@"<color=(#?[A-Za-z0-9]+)>|</color>")]
    private static partial Regex MarkupRegex();

    public bool UseAnsi { get; init; } = !Console.IsOutputRedirected && Environment.GetEnvironmentVariable("NO_COLOR") is null;

    public void Write(in LogEntry entry)
    {
        var text = entry.ToString();
        var line = UseAnsi ? RenderAnsi(text, entry.Level) : StripMarkup(text);
        lock (s_gate)
        {
            if (entry.Level == LogLevel.Error) Console.Error.WriteLine(line);
            else Console.Out.WriteLine(line);
        }
    }

    public static string StripMarkup(string text) => MarkupRegex().Replace(text, "");

    /// <summary>Turns colour markup into ANSI escapes; nested tags restore the outer colour.</summary>
    public static string RenderAnsi(string text, LogLevel level = LogLevel.Debug)
    {
        // Debug lines have no base colour, so text outside tags keeps the terminal's default.
        var baseCode = level switch { LogLevel.Error => "\u001b[31m", LogLevel.Warning => "\u001b[33m", _ => "" };
        var sb = new StringBuilder(baseCode);
        var stack = new Stack<string>();
        int last = 0;
        foreach (Match m in MarkupRegex().Matches(text))
        {
            sb.Append(text, last, m.Index - last);
            if (m.Groups[1].Success)
            {
                var code = AnsiFor(m.Groups[1].Value);
                // An unknown colour gives an empty code but is still pushed, so its closing tag
                // pops its own entry and not the outer colour.
                stack.Push(code);
                sb.Append(code);
            }
            else
            {
                if (stack.Count > 0) stack.Pop();
                // The reset clears all colour, so the outer one is sent again: closing blue inside
                // red emits reset, then red. A stray closing tag falls back to the level's colour.
                sb.Append("\u001b[0m").Append(stack.Count > 0 ? stack.Peek() : baseCode);
            }
            last = m.Index + m.Length;
        }
        sb.Append(text, last, text.Length - last);
        sb.Append("\u001b[0m");
        return sb.ToString();
    }

    private static string AnsiFor(string name)
    {
        // Reads the six digits after the hash and ignores the rest: #FF8000 gives 38;2;255;128;0.
        if (name.StartsWith('#') && name.Length >= 7 &&
            int.TryParse(name.AsSpan(1, 6), System.Globalization.NumberStyles.HexNumber, null, out var rgb))
            return $"\u001b[38;2;{(rgb >> 16) & 255};{(rgb >> 8) & 255};{rgb & 255}m";
        return name.ToLowerInvariant() switch
        {
            "red" => "\u001b[31m",
            "green" => "\u001b[32m",
            "yellow" => "\u001b[33m",
            "blue" => "\u001b[34m",
            "magenta" or "purple" => "\u001b[35m",
            "cyan" => "\u001b[36m",
            "white" => "\u001b[37m",
            "grey" or "gray" or "black" => "\u001b[90m",
            "orange" => "\u001b[38;5;208m",
            _ => "",
        };
    }
}
