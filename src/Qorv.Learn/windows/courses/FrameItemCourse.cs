using System.Globalization;
using Qorv.Engine;
using Qorv.Engine.Scheduling;
using Qorv.Engine.Widgets;
using Image = Qorv.Engine.Widgets.Image;

namespace com.qorv.game
{
    /// <summary>
    /// One course in a list: cover, name, introduction, learners and the student's progress; a tap
    /// opens the course window with it.
    /// </summary>
    public class FrameItemCourse : ViewControllerBase, IData<Course>, IView
    {
        public Image? introduceImage;
        public Slider? studyProgress;
        public Text? title;
        public Text? introduce;
        public Text? techername;
        public Text? stutyPersonNum;
        public Button? Click;
        public Button? check;
        public Button? test;
        public Button? pacetice;

        /// <summary>The course shown, or null.</summary>
        [NotSerialized] public Course? _data;

        /// <summary>Set once the item has opened its course.</summary>
        [NotSerialized] public bool isNavTo;

        protected override void Awake() => Click?.onClick.AddListener(NavTo);

        public void SetData(Course data)
        {
            _data = data;
            UpdateView();
        }

        /// <summary>
        /// The progress the server gave as a number of percent ("40%", "12.5"); text that is not a
        /// number reads as 0 so one odd record never breaks a list.
        /// </summary>
        public static double ProgressOf(string? progress) =>
            double.TryParse((progress ?? "").Replace("%", ""), NumberStyles.Float, CultureInfo.InvariantCulture, out var v)
            && double.IsFinite(v) ? v : 0;

        public void UpdateView()
        {
            test?.Node.SetActive(false);
            pacetice?.Node.SetActive(false);
            check?.Node.SetActive(false);
            techername?.Node.SetActive(false);
            if (_data == null) return;
            _data.progress ??= "0%";
            var value = ProgressOf(_data.progress);
            if (studyProgress != null)
            {
                studyProgress.Node.SetActive(value > 0);
                studyProgress.value = (float)Math.Clamp(value / 100, 0, 1);
                if (studyProgress.Node.Find("progerssNum")?.GetComponent<Text>() is { } label)
                    label.text = value.ToString("G7", CultureInfo.InvariantCulture) + "%";
            }
            if (title != null) title.text = _data.courseName ?? "";
            if (introduce != null) introduce.text = _data.courseIntro ?? "";
            if (stutyPersonNum != null) stutyPersonNum.text = _data.browseNumber.ToString(CultureInfo.InvariantCulture);
            ImageUtility.LoadByUrl(introduceImage, _data.coverUrl).Forget();
        }

        /// <summary>Opens the course window with this course.</summary>
        public void NavTo()
        {
            if (_data == null) return;
            isNavTo = true;
            WindowHandOff.NavigateWith(ScreenViewEnum.CourseIntroduction, WinEnum.Course, _data);
        }
    }
}
