namespace com.qorv.game
{
    /// <summary>The client's service slots, created on first use and replaceable.</summary>
    public static class Engine
    {
        private static IDataBase s_db = new FileDataBase();
        private static IScanManager s_scan = new ScanManager();

        /// <summary>The settings store (a <see cref="FileDataBase"/> in the data folder).</summary>
        public static IDataBase DB
        {
            get => s_db;
            set => s_db = value;
        }

        public static IScanManager SCAN
        {
            get => s_scan;
            set => s_scan = value;
        }
    }
}
