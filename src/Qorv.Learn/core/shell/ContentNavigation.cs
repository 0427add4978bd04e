using Qorv.Framework;

namespace com.qorv.game
{
    /// <summary>
    /// Where a course, resource or paper found by the search or a scan leads: the course window, the resource window, the test page. A
    /// screen this build does not hold yet gets a tip instead of a silent nothing; a window that
    /// takes the record gets it through <see cref="WindowHandOff"/>.
    /// </summary>
    public static class ContentNavigation
    {
        /// <summary>The tip for a screen this build does not have.</summary>
        public const string NotAvailableText = "该页面暂未开放";

        /// <summary>Opens the course window with <paramref name="course"/>.</summary>
        public static void OpenCourse(Course course) => Open(ScreenViewEnum.CourseIntroduction, WinEnum.Course, course);

        /// <summary>Opens the resource window with <paramref name="resource"/>.</summary>
        public static void OpenResource(ResourceCenter resource) =>
            Open(ScreenViewEnum.InfoResource, WinEnum.InfoResource, new WindowResourceData { data = resource });

        /// <summary>Opens the test page for <paramref name="paper"/>, in exam mode as a paper found outside the test list starts.</summary>
        public static void OpenPaper(ExaminationPaper paper) =>
            Open(ScreenViewEnum.TestPage, WinEnum.TestPage, new TestPageData(paper, ComponentQuestionMode.Exam));

        /// <summary>Opens <paramref name="view"/> on the main layer, or tips when this build has no such screen.</summary>
        public static void OpenScreen(ScreenViewEnum view)
        {
            if (!HasScreen(view)) return;
            ScreenNavigation.Navigate(view, true);
        }

        private static bool HasScreen(ScreenViewEnum view)
        {
            if (ScreenNavigation.Main.Get((int)view) != null) return true;
            DebugUtil.LogWarning($"open: no screen {view} in this build");
            TipUtility.OpenTip(NotAvailableText, true, false);
            return false;
        }

        private static void Open<T>(ScreenViewEnum view, WinEnum window, T record)
        {
            if (!HasScreen(view)) return;
            var ui = UiManager.Instance;
            var receiver = ui.IsRegistered((int)window) ? ui.GetWindow((int)window) ?? ui.LoadWindow(window) : null;
            if (receiver is IData<T>)
            {
                WindowHandOff.NavigateWith(view, window, record);
                return;
            }
            // The window shows its own empty state without the record.
            DebugUtil.LogWarning($"open: window {window} takes no {typeof(T).Name}; opened without it");
            ScreenNavigation.Navigate(view, true);
        }
    }
}
