using Qorv.Engine;
using Qorv.Engine.Widgets;

namespace com.qorv.game
{
    /// <summary>
    /// The home page's four quick entries: micro lessons, short videos and cases open the learning
    /// centre filtered to them, tests open the test list (each raises "PageSwitch", without a sender).
    /// </summary>
    public class QuickEnter : ViewControllerBase
    {
        public const string MicroLessonAddress = "page://app/Learn/Course?courseForms=Course";
        public const string ShortVideoAddress = "page://app/Learn/Resource?courseForms=ShortVideo";
        public const string CaseAddress = "page://app/Learn/Resource?courseForms=Case";
        public const string TestAddress = "page://app/TestListPage/home";

        public Button? microLesson;
        public Button? shortVideo;
        public Button? @case;
        public Button? test;

        protected override void Awake()
        {
            microLesson?.onClick.AddListener(EnterMicroLesson);
            shortVideo?.onClick.AddListener(EnterShortVideo);
            @case?.onClick.AddListener(EnterCase);
            test?.onClick.AddListener(EnterTest);
        }

        public void EnterMicroLesson() => Raise(MicroLessonAddress);
        public void EnterShortVideo() => Raise(ShortVideoAddress);
        public void EnterCase() => Raise(CaseAddress);
        public void EnterTest() => Raise(TestAddress);

        private static void Raise(string address) =>
            NotificationCenter<Uri>.Get().DispatchEvent(WindowQuickEnter.PageSwitch, new Uri(address));
    }
}
