using System.Reflection;
using System.Text;
using Qorv.Framework;

/// <summary>The client's log: a debug line with a colour name, and an error line.</summary>
public static class DebugUtil
{
    /// <summary>Logs <paramref name="message"/>; <paramref name="color"/> names its colour ("red", "green", ...).</summary>
    public static void Log(object? message, string? color = null) =>
        FrameworkLog.Debug(message?.ToString() ?? "null", color);

    public static void LogWarning(object? message) => FrameworkLog.Warning(message?.ToString() ?? "null");

    public static void LogError(object? message) => FrameworkLog.Error(message?.ToString() ?? "null");

    /// <summary>Kept for the transport's call sites; prints nothing.</summary>
    public static void PrintObjectProperties(string tag, object? obj)
    {
    }

    /// <summary>One line per readable public property: "name:  value\r\n".</summary>
    public static string ObjectToString(object? obj)
    {
        if (obj is null) return "";
        var sb = new StringBuilder();
        foreach (var p in obj.GetType().GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            if (p.GetIndexParameters().Length > 0) continue;
            object? value;
            try { value = p.GetValue(obj); }
            catch (Exception) { continue; }
            sb.AppendFormat("{0}:  {1}\r\n", p.Name, value);
        }
        return sb.ToString();
    }
}
