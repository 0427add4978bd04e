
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
            Qorv.Engine.Templates.TemplateLoader.RegisterAssembly(typeof(ClientResources).Assembly);
        }
    }
}
