using Qorv.Engine;
using Qorv.Framework;

namespace com.qorv.game
{
    /// <summary>
    /// The client's entry and exit: prepares the data folder, the log and the process-wide
    /// services, and builds the first scene; <see cref="Stop"/> lets go of what a run opened, so a
    /// later run in the same process (a test, a restart) starts from nothing of this one.
    /// </summary>
    public static class ClientBootstrap
    {
        private static RollingFileLogSink? s_fileLog;

        /// <summary>The data folder of the last start.</summary>
        public static string? DataDirectory { get; private set; }

        /// <summary>
        /// Prepares the data folder and the log file and puts the start-up component
        /// (<see cref="WindowPreconfig"/>) into the runtime's scene; the launch runs at its start step,
        /// on the next frame.
        /// </summary>
        public static Node Start(EngineRuntime runtime, ClientOptions? options = null)
        {
            options ??= new ClientOptions();
            if (options.DataDirectory is not null) ApplicationPaths.PersistentDataPath = options.DataDirectory;
            var data = ApplicationPaths.PersistentDataPath;
            DataDirectory = data;
            Application.persistentDataPath = data;
            if (!DataFolderLock.TryAcquire(data))
                throw new DataFolderInUseException(DataFolderLock.InUseText + "：" + data);
            // Labels show the server's names and messages as they stand; markup is opted into by
            // the labels that carry the client's own (the HTML view, link labels).
            Qorv.Engine.Widgets.Text.RichTextByDefault = false;

            s_fileLog?.Dispose();
            s_fileLog = null;
            if (options.LogToFile)
            {
                s_fileLog = new RollingFileLogSink(Path.Combine(data, "logs"), "qorv");
                FrameworkLog.AddSink(s_fileLog);
            }
            ClientResources.Register();
            // The settings store reads the data folder chosen above.
            Engine.DB = new FileDataBase(data);
            // A scan manager of an earlier run in this process must not answer for this one.
            Engine.SCAN = new ScanManager();
            // The search history lives in this data folder too (a client started again finds it).
            SearchHistoryDatabase.Open(data);

            var first = runtime.Scene.CreateRoot("Launch");
            first.AddComponent<WindowPreconfig>();
            return first;
        }

        /// <summary>Closes the local databases this run opened and its log file.</summary>
        public static void Stop()
        {
            ControllerManagerManager.Instance?.GetController<SqliteManager>(ControllerManagerEnum.Sqlite)?.dbservice?.Close();
            SearchHistoryDatabase.Close();
            s_fileLog?.Dispose();
            s_fileLog = null;
        }
    }
}
