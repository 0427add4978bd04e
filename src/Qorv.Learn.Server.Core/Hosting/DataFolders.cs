namespace Qorv.Learn.Server;

/// <summary>Where the server keeps its files.</summary>
public sealed record DataFolders(string Root)
{
    public string UploadFolder => Path.Combine(Root, "upFiles");
    public string SqliteFile => Path.Combine(Root, "qorv-learn.db");
}
