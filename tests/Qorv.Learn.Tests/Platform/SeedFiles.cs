namespace Qorv.Learn.Tests.Platform;

/// <summary>The server's seed media (embedded in its assembly), written out as files for the client's readers.</summary>
internal static class SeedFiles
{
    /// <summary>Writes the seed file <paramref name="name"/> ("docs/doc-1.pdf") into <paramref name="folder"/> and returns its path.</summary>
    public static string WriteTo(string folder, string name)
    {
        var assembly = typeof(Qorv.Learn.Server.ServerHost).Assembly;
        using var stream = assembly.GetManifestResourceStream("SeedMedia/" + name)
                           ?? throw new FileNotFoundException("no seed file " + name);
        var path = Path.Combine(folder, Path.GetFileName(name));
        using var file = File.Create(path);
        stream.CopyTo(file);
        return path;
    }
}
