using System.Text;

namespace Qorv.Learn.Admin.Import;

/// <summary>CSV as spreadsheet programs save it: UTF-8 with or without a byte-order mark, UTF-16 with one, or — what
/// programs in China often write — GBK/GB18030 without any mark. Fields are split by commas (or tabs, or semicolons,
/// whichever the header line has most of), quoted fields may hold the separator, quotes ("") and line breaks.</summary>
public static class CsvText
{
    static CsvText() => Encoding.RegisterProvider(CodePagesEncodingProvider.Instance);

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>The text of the file: its mark decides, else strict UTF-8, else GB18030 (a superset of GBK).</summary>
    public static string Decode(byte[] bytes)
    {
        if (bytes is [0xEF, 0xBB, 0xBF, ..]) return StrictUtf8.GetString(bytes, 3, bytes.Length - 3);
        if (bytes is [0xFF, 0xFE, ..]) return Encoding.Unicode.GetString(bytes, 2, bytes.Length - 2);
        if (bytes is [0xFE, 0xFF, ..]) return Encoding.BigEndianUnicode.GetString(bytes, 2, bytes.Length - 2);
        try
        {
            return StrictUtf8.GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            return Encoding.GetEncoding(54936).GetString(bytes); // GB18030
        }
    }

    /// <summary>The rows of the text, each a list of fields; blank lines are left out. Stops after
    /// <paramref name="maxRows"/> + 1 rows (the caller refuses a longer file).</summary>
    public static List<List<string>> Parse(string text, int maxRows) =>
        ParseNumbered(text, maxRows).Select(r => r.Cells.ToList()).ToList();

    /// <summary>As <see cref="Parse"/>, each row with its number as a spreadsheet program shows the file (a blank line
    /// is a row of its own; a quoted line break stays in its row).</summary>
    public static List<NumberedRow> ParseNumbered(string text, int maxRows)
    {
        var rows = new List<NumberedRow>();
        var separator = GuessSeparator(text);
        var row = new List<string>();
        var field = new StringBuilder();
        var quoted = false;
        var number = 0;
        for (var i = 0; i < text.Length && rows.Count <= maxRows; i++)
        {
            var c = text[i];
            if (quoted)
            {
                if (c == '"')
                {
                    if (i + 1 < text.Length && text[i + 1] == '"') { field.Append('"'); i++; }
                    else quoted = false;
                }
                else field.Append(c);
            }
            else if (c == '"' && field.Length == 0) quoted = true;
            else if (c == separator) { row.Add(field.ToString()); field.Clear(); }
            else if (c is '\r' or '\n')
            {
                if (c == '\r' && i + 1 < text.Length && text[i + 1] == '\n') i++;
                EndRow();
            }
            else field.Append(c);
        }
        if (rows.Count <= maxRows) EndRow();
        return rows;

        void EndRow()
        {
            number++;
            row.Add(field.ToString());
            field.Clear();
            if (row.Any(f => f.Trim().Length > 0)) rows.Add(new NumberedRow(number, row));
            row = [];
        }
    }

    private static char GuessSeparator(string text)
    {
        var end = text.IndexOfAny(['\r', '\n']);
        var header = end < 0 ? text : text[..end];
        return new[] { ',', '\t', ';' }.OrderByDescending(s => header.Count(c => c == s)).First();
    }
}
