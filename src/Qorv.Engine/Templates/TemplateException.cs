using System.Xml;
using System.Xml.Linq;

namespace Qorv.Engine.Templates;

/// <summary>A template or theme that cannot be loaded: names the file and line of the offending element or attribute.</summary>
public sealed class TemplateException : Exception
{
    public TemplateException(string file, int line, int column, string message, Exception? inner = null)
        : base($"{file}({line},{column}): {message}", inner)
    {
        File = file;
        Line = line;
        Column = column;
        Reason = message;
    }

    public string File { get; }
    public int Line { get; }
    public int Column { get; }
    /// <summary>The message without the file and line.</summary>
    public string Reason { get; }

    internal static TemplateException At(string file, XObject? where, string message, Exception? inner = null)
    {
        var info = where as IXmlLineInfo;
        var line = info?.HasLineInfo() == true ? info.LineNumber : 0;
        var col = info?.HasLineInfo() == true ? info.LinePosition : 0;
        return new TemplateException(file, line, col, message, inner);
    }
}
