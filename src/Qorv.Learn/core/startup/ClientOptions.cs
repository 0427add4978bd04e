using Qorv.Engine;
using Qorv.Framework;

namespace com.qorv.game
{
    /// <summary>Options of one client start.</summary>
    public sealed class ClientOptions
    {
        /// <summary>The data folder; null for QORV_DATA_DIR or the per-user application data folder.</summary>
        public string? DataDirectory { get; set; }

        /// <summary>Write the log to a rolling file in the data folder ("logs/qorv.log").</summary>
        public bool LogToFile { get; set; } = true;
    }
}
