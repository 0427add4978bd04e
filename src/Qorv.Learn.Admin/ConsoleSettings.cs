namespace Qorv.Learn.Admin;

/// <summary>The "Console" settings section.</summary>
public sealed class ConsoleSettings
{
    /// <summary>A console session ends after this many minutes without a request.</summary>
    public double IdleMinutes { get; set; } = 30;

    /// <summary>Rows one student import or question sheet may have; a longer file is refused with the limit named.</summary>
    public int ImportRowLimit { get; set; } = 20_000;

    /// <summary>Largest spreadsheet or CSV file an import takes, in bytes (and the most an .xlsx may unpack to is
    /// <see cref="ImportUnpackedFactor"/> times it).</summary>
    public long ImportFileBytes { get; set; } = 32 * 1024 * 1024;

    public int ImportUnpackedFactor { get; set; } = 10;

    /// <summary>Rows a list page shows.</summary>
    public int PageSize { get; set; } = 20;
}
