/*
 * Fills one search result row from a course, a resource or an exam paper and opens that record
 * when the row is tapped. Each SetData overload goes through Show, which stores the record, clears
 * the other two fields and redraws. Kind, UpdateView and NavTo then test the fields in the same
 * order, course first, so label and tap target agree as long as at most one field is set.
 */
using System.Globalization;
using Qorv.Engine;
using Qorv.Engine.Widgets;

namespace com.qorv.game
{
    /// <summary>
    /// One row of the search result: a course, a learning resource (video or case) or an exam
    /// paper, with its kind, name and a line about it; a tap opens its screen.
    /// </summary>
    public class SearchResultRow : ViewControllerBase
    {
        public Text? kind;
        public Text? title;
        public Text? introduce;
        public Image? cover;
        public Button? click;

        [NotSerialized] public Course? course;
        [NotSerialized] public ResourceCenter? resource;
        [NotSerialized] public ExaminationPaper? paper;

        private bool _hooked;

        /// <summary>The kind of record the row shows.</summary>
        public SearchResultKind Kind => course != null ? SearchResultKind.Course
            : resource != null ? SearchResultKind.Resource : SearchResultKind.ExaminationPaper;

        /// <summary>The shown name.</summary>
        public string Title => title?.text ?? "";

        protected override void Awake() => Hook();

        /// <summary>
        /// Runs from both Awake and Show, whichever comes first; the flag keeps a second run from
        /// adding another listener, which would open the screen twice per tap.
        /// </summary>
        private void Hook()
        {
            if (_hooked) return;
            _hooked = true;
            click?.onClick.AddListener(NavTo);
        }

        public void SetData(Course data) => Show(data, null, null);

        public void SetData(ResourceCenter data) => Show(null, data, null);

        public void SetData(ExaminationPaper data) => Show(null, null, data);

        /// <summary>
        /// Overwrites all three fields, because a course left from an earlier call would win over a
        /// new resource or paper.
        /// </summary>
        private void Show(Course? c, ResourceCenter? r, ExaminationPaper? p)
        {
            Hook();
            course = c;
            resource = r;
            paper = p;
            UpdateView();
        }

        public void UpdateView()
        {
            string kindText, name, line;
            string? coverUrl;
            if (course != null)
            {
                kindText = "课程";
                name = course.courseName ?? "";
                line = Join(course.classifyName, course.browseNumber > 0 ? course.browseNumber.ToString(CultureInfo.InvariantCulture) + " 人浏览" : null);
                coverUrl = course.coverUrl;
            }
            else if (resource != null)
            {
                // Only form "3" is labelled a case; any other value, null included, shows as a
                // video.
                kindText = resource.courseForms == "3" ? "案例" : "视频";
                name = resource.resourceName ?? "";
                line = Join(resource.teacherName, resource.browseNumber > 0 ? resource.browseNumber.ToString(CultureInfo.InvariantCulture) + " 人浏览" : null);
                coverUrl = resource.coverUrl;
            }
            else if (paper != null)
            {
                kindText = "测试";
                name = paper.examinationName ?? "";
                line = Join(paper.totalNum > 0 ? paper.totalNum.ToString(CultureInfo.InvariantCulture) + " 题" : null,
                    paper.totalScore > 0 ? "总分 " + paper.totalScore.ToString(CultureInfo.InvariantCulture) : null);
                coverUrl = paper.titleImg;
            }
            else return;
            if (kind != null) kind.text = kindText;
            if (title != null) title.text = name;
            if (introduce != null) introduce.text = line;
            // The load is not awaited, so the texts show first; without an address the cover image
            // is left as it is.
            if (!string.IsNullOrEmpty(coverUrl)) _ = ImageUtility.LoadByUrl(cover, coverUrl);
        }

        /// <summary>
        /// Drops null and blank parts, so no separator is left dangling: "A" with 12 views gives "A
        /// · 12 人浏览", with 0 views just "A", and no parts give an empty line.
        /// </summary>
        private static string Join(params string?[] parts) => string.Join(" · ", parts.Where(p => !string.IsNullOrWhiteSpace(p)));

        /// <summary>Opens the row's screen: the course window, the resource window, or the paper's test page.</summary>
        public void NavTo()
        {
            if (course != null) ContentNavigation.OpenCourse(course);
            else if (resource != null) ContentNavigation.OpenResource(resource);
            else if (paper != null) ContentNavigation.OpenPaper(paper);
        }
    }
}
