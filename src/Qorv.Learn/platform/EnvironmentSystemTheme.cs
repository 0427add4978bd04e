namespace com.qorv.game
{
    /// <summary>
    /// The desktop's look where no window system says it (the headless host, a bare terminal):
    /// the variable QORV_SYSTEM_THEME ("dark" or "light"), else GTK_THEME ending in ":dark", else light.
    /// </summary>
    public sealed class EnvironmentSystemTheme : ISystemTheme
    {
        public bool PrefersDark
        {
            get
            {
                var chosen = Environment.GetEnvironmentVariable("QORV_SYSTEM_THEME");
                if (!string.IsNullOrWhiteSpace(chosen)) return chosen.Trim().Equals("dark", StringComparison.OrdinalIgnoreCase);
                return Environment.GetEnvironmentVariable("GTK_THEME")?.EndsWith(":dark", StringComparison.OrdinalIgnoreCase) == true;
            }
        }
    }
}
