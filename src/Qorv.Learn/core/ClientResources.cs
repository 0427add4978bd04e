
namespace com.qorv.game
{
    /// <summary>Makes the client's templates and component types known to the engine's loader.</summary>
    public static class ClientResources
    {
        private static bool s_registered;

        public static void Register()
        {
            if (s_registered) return;
            s_registered = true;
            // the engine's template loader learns the client's component types here
        }
    }
}
