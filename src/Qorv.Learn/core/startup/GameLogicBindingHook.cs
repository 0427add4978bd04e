namespace com.qorv.game
{
    /// <summary>
    /// The binding hook the launch hands to the framework for a script runtime. This client runs
    /// no separately loaded script code, so there is nothing to bind.
    /// </summary>
    public static class GameLogicBindingHook
    {
        public static bool IsBound { get; private set; }

        public static void Bind(bool isRegisterBindings)
        {
            IsBound = isRegisterBindings;
        }
    }
}
