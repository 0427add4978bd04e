using System.Diagnostics;
using System.Text;

namespace Qorv.Learn.Server.Tests;

/// <summary>Small media files made for a test: clips by ffmpeg from its test pattern, PDFs written by hand.</summary>
internal static class MediaFiles
{
    /// <summary>A clip of one second made by ffmpeg with the given output options (codecs, flags) into dir/name.</summary>
    public static string Clip(string dir, string name, params string[] outputOptions)
    {
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, name);
        Run("ffmpeg", ["-hide_banner", "-loglevel", "error", "-y", "-f", "lavfi", "-i", "testsrc=size=320x240:rate=25:duration=1",
            "-f", "lavfi", "-i", "sine=frequency=440:duration=1", "-shortest", .. outputOptions, path]);
        return path;
    }

    /// <summary>The file with a display rotation flag of the given degrees (streams copied).</summary>
    public static string Rotated(string source, int degrees)
    {
        var path = Path.ChangeExtension(source, $".rot{degrees}.mp4");
        Run("ffmpeg", ["-hide_banner", "-loglevel", "error", "-y", "-i", source, "-c", "copy", "-metadata:s:v:0", $"rotate={degrees}", path]);
        return path;
    }

    public static string Run(string program, IEnumerable<string> args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{program} failed: {err.Result}");
        return output;
    }

    /// <summary>A PDF of the given pages; with a password, an encryption dictionary whose check values no empty
    /// password matches (what a reader asks a password for).</summary>
    public static byte[] Pdf(int pages, bool encrypted = false)
    {
        var objs = new List<string> { "<< /Type /Catalog /Pages 2 0 R >>", "" };
        var kids = new List<int>();
        for (var i = 0; i < pages; i++)
        {
            var content = $"BT /F1 24 Tf 72 720 Td (Page {i + 1}) Tj ET";
            objs.Add($"<< /Length {content.Length} >>\nstream\n{content}\nendstream");
            objs.Add($"<< /Type /Page /Parent 2 0 R /MediaBox [0 0 595 842] /Contents {objs.Count} 0 R >>");
            kids.Add(objs.Count);
        }
        objs[1] = $"<< /Type /Pages /Kids [{string.Join(" ", kids.Select(k => $"{k} 0 R"))}] /Count {pages} >>";
        if (encrypted)
            objs.Add("<< /Filter /Standard /V 1 /R 2 /P -4 /O <" + new string('7', 64) + "> /U <" + new string('3', 64) + "> >>");
        var sb = new StringBuilder("%PDF-1.4\n");
        var offsets = new List<int>();
        for (var n = 0; n < objs.Count; n++)
        {
            offsets.Add(sb.Length);
            sb.Append($"{n + 1} 0 obj\n{objs[n]}\nendobj\n");
        }
        var xref = sb.Length;
        sb.Append($"xref\n0 {objs.Count + 1}\n0000000000 65535 f \n");
        foreach (var o in offsets) sb.Append($"{o:0000000000} 00000 n \n");
        var encrypt = encrypted ? $" /Encrypt {objs.Count} 0 R /ID [<0123456789abcdef0123456789abcdef> <0123456789abcdef0123456789abcdef>]" : "";
        sb.Append($"trailer\n<< /Size {objs.Count + 1} /Root 1 0 R{encrypt} >>\nstartxref\n{xref}\n%%EOF\n");
        return Encoding.Latin1.GetBytes(sb.ToString());
    }
}
