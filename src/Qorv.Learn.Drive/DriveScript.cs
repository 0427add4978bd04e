using System.Text;

namespace Qorv.Learn.Drive;

/// <summary>
/// A plain-text script for the headless client, one step a line (the format is in
/// docs/driving.md). Reading checks every line before anything runs, so a typo in line 40 is
/// reported before the first click.
/// </summary>
public sealed class DriveScript
{
    /// <summary>Each verb with the smallest and largest number of words it takes (a quoted text is one word).</summary>
    private static readonly Dictionary<string, (int min, int max)> Verbs = new()
    {
        ["wait"] = (1, 5),
        ["click"] = (1, 1),
        ["type"] = (2, 2),
        ["drag"] = (3, 3),
        ["scroll"] = (2, 2),
        ["key"] = (1, 1),
        ["back"] = (0, 0),
        ["expect"] = (2, 4),
        ["screenshot"] = (1, 1),
    };

    private DriveScript(IReadOnlyList<DriveStep> steps) => Steps = steps;

    public IReadOnlyList<DriveStep> Steps { get; }

    public static DriveScript Parse(string text)
    {
        var steps = new List<DriveStep>();
        var lines = text.Replace("\r\n", "\n").Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            var words = Split(line, i + 1);
            var verb = words[0].ToLowerInvariant();
            if (!Verbs.TryGetValue(verb, out var arity))
                throw new DriveScriptException(i + 1, $"unknown step '{words[0]}' (steps: {string.Join(", ", Verbs.Keys)})");
            var args = words.Skip(1).ToList();
            if (args.Count < arity.min || args.Count > arity.max)
                throw new DriveScriptException(i + 1, $"'{verb}' takes {Describe(arity)}, found {args.Count}: {line}");
            steps.Add(new DriveStep(i + 1, verb, args, line));
        }
        return new DriveScript(steps);
    }

    public static DriveScript Load(string path) => Parse(File.ReadAllText(path));

    private static string Describe((int min, int max) a) =>
        a.min == a.max ? $"{a.min} word(s)" : $"{a.min} to {a.max} words";

    /// <summary>Words separated by spaces; "double quotes" make one word (\" and \\ inside them).</summary>
    private static List<string> Split(string line, int number)
    {
        var words = new List<string>();
        var word = new StringBuilder();
        bool quoted = false, inWord = false;
        for (int i = 0; i < line.Length; i++)
        {
            var c = line[i];
            if (quoted)
            {
                if (c == '\\' && i + 1 < line.Length && (line[i + 1] == '"' || line[i + 1] == '\\')) word.Append(line[++i]);
                else if (c == '"') quoted = false;
                else word.Append(c);
            }
            else if (c == '"') { quoted = true; inWord = true; }
            else if (char.IsWhiteSpace(c))
            {
                if (inWord) { words.Add(word.ToString()); word.Clear(); inWord = false; }
            }
            else { word.Append(c); inWord = true; }
        }
        if (quoted) throw new DriveScriptException(number, "a quoted text is not closed");
        if (inWord) words.Add(word.ToString());
        return words;
    }
}
