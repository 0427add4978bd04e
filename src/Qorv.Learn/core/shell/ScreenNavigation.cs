/*
 * Forwards every call to the shared ScreenNavigator.Main and keeps no state itself; WindowHandOff
 * navigates through it before handing over a record.
 */
using Qorv.Framework;

namespace com.qorv.game
{
    /// <summary>The main navigation layer as the client reaches it.</summary>
    public static class ScreenNavigation
    {
        public static ScreenNavigator Main => ScreenNavigator.Main;

        public static void Navigate(ScreenViewEnum id, bool record) => ScreenNavigator.Main.Navigate(id, record);

        /// <summary>
        /// The cast gives the same number under which ScreenViewAttribute files the screen's class.
        /// </summary>
        public static void Replace(ScreenViewEnum id) => ScreenNavigator.Main.Replace((int)id);

        public static void Back() => ScreenNavigator.Main.Back();

        public static void ClearBackStack() => ScreenNavigator.Main.ClearBackStack();
    }
}
