using System.Collections.Specialized;
using Qorv.Engine;
using Qorv.Engine.Widgets;
using Qorv.Framework;

namespace com.qorv.game
{
    /// <summary>
    /// The bottom navigation bar of the four main screens (home, learn, test list, my list). Its
    /// buttons switch between them; the first bar created also handles every "PageSwitch" address.
    /// </summary>
    public class WindowQuickEnter : ComponentBase<EmptyProps>
    {
        public const string PageSwitch = "PageSwitch";

        /// <summary>The main screen the bars show as selected (one value for every bar).</summary>
        public static ScreenViewEnum currentView = ScreenViewEnum.HomePage;

        [BindNode("homePage")] public Toggle? homePage;
        [BindNode("learn")] public Toggle? learn;
        [BindNode("test")] public Toggle? test;
        [BindNode("my")] public Toggle? my;

        public Dictionary<ScreenViewEnum, Toggle?> menuitems = new();

        /// <summary>Puts the bar over an existing node of a window's template.</summary>
        public WindowQuickEnter(Node node) : base(node, true) { }

        public override void Init()
        {
            base.Init();
            NotificationCenter<Uri>.Get().AddEventListener(PageSwitch, OnNotificationPageSwitch);
            menuitems[ScreenViewEnum.HomePage] = homePage;
            menuitems[ScreenViewEnum.Learn] = learn;
            menuitems[ScreenViewEnum.TestListPage] = test;
            menuitems[ScreenViewEnum.MyListPage] = my;
        }

        public override void Open()
        {
            base.Open();
            ShowView();
        }

        /// <summary>Marks the entry of <see cref="currentView"/> without raising any change.</summary>
        public void ShowView()
        {
            foreach (var (view, toggle) in menuitems)
                if (toggle != null) SetMenuItem(toggle, view == currentView);
        }

        [BindToggle("homePage")] public void HomePage(bool isOn) { if (isOn) LoadView(ScreenViewEnum.HomePage); }
        [BindToggle("learn")] public void Learn(bool isOn) { if (isOn) LoadView(ScreenViewEnum.Learn); }
        [BindToggle("test")] public void Test(bool isOn) { if (isOn) LoadView(ScreenViewEnum.TestListPage); }
        [BindToggle("my")] public void My(bool isOn) { if (isOn) LoadView(ScreenViewEnum.MyListPage); }

        /// <summary>Enters a main screen; already there (the login lands on the home screen before it raises "PageSwitch"), only the bar follows.</summary>
        public static void LoadView(ScreenViewEnum view)
        {
            currentView = view;
            if (ScreenNavigation.Main.Current?.Name == (int)view) return;
            ScreenNavigation.Navigate(view, true);
        }

        /// <summary>Sets a button without raising its change and applies the state to its style.</summary>
        public static void SetMenuItem(Toggle toggle, bool value)
        {
            toggle.SetIsOnWithoutNotify(value);
            toggle.Node.GetComponent<ToggleStyle>()?.ToggleOnValueChanged(value);
        }

        /// <summary>Handles a page address: page://app/{window}/{segment}[?query].</summary>
        public static void OnNotificationPageSwitch(Notification<Uri> notific)
        {
            var address = notific.param;
            if (address == null) return;
            DebugUtil.Log("notify " + address);
            if (address.Scheme != "page" || address.Segments.Length <= 2) return;
            var segment = address.Segments[1];
            DebugUtil.Log("notific.param.Segments[1] " + segment);
            switch (segment)
            {
                case "TestListPage/": LoadView(ScreenViewEnum.TestListPage); break;
                case "MyListPage/": LoadView(ScreenViewEnum.MyListPage); break;
                case "HomePage/": LoadView(ScreenViewEnum.HomePage); break;
                case "Learn/":
                    LoadView(ScreenViewEnum.Learn);
                    HandQueryToLearn(HttpUtility.ParseQueryString(address.Query.TrimStart('?')));
                    break;
            }
        }

        // The learning window takes the query as its "currentQuery" (an empty collection when there is none).
        private static void HandQueryToLearn(NameValueCollection query) => WindowHandOff.Give(WinEnum.Learn, query);
    }
}
