/*
 * Sends the requests for courses, their catalogue entries and learning resources, and gives back
 * the payload of each reply as a task. The short calls put their arguments in an anonymous object
 * for FormEncoder, while the filtered course page builds its text with ParamText; path, verb and
 * text then go to WebUtils. The home course page is the one call that turns authentication off. No
 * data is kept between calls: the only shared state is the static Instance, which is null until a
 * controller has been constructed. Names are case-sensitive, so getCoursePage and Getcoursepage
 * are separate calls with different paths.
 */
using System.Text.Json;

namespace com.qorv.game
{
    /// <summary>The course controller: course pages, a course and its catalogue.</summary>
    [ControlerManager(ControllerManagerEnum.Course)]
    public class CourseManagerManager : IControlerManager
    {
        public static CourseManagerManager? Instance;

        public CourseManagerManager()
        {
            // The assignment is unconditional, so constructing a second controller replaces the
            // first for everyone who reads Instance afterwards.
            Instance = this;
        }

        /// <summary>Sent with the cookies only, without the authentication headers.</summary>
        public Task<Page<Course>?> getHomeCoursePage(int sortType, int current, int size) =>
            WebUtils.Send<Page<Course>>("/frontIndex/getCoursePage", "POST",
                FormEncoder.Stringify(new { sortType, current, size }), null, authenticated: false);

        /// <summary>
        /// The anonymous object takes its property name from the parameter, so renaming id also
        /// renames the field handed to FormEncoder. The same holds for the other calls here that
        /// use this shorthand.
        /// </summary>
        public Task<Course?> getQueryById(int id) =>
            WebUtils.WebRequest<Course>("/course/queryById", "GET", FormEncoder.Stringify(new { id }));

        /// <summary>
        /// The student is whoever the caller passes; nothing here reads the signed-in student from
        /// LoginManager.
        /// </summary>
        public Task<Page<Course>?> getLearnedCoursePage(int current, int size, int studentId) =>
            WebUtils.WebRequest<Page<Course>>("/course/getLearnedCoursePage", "GET",
                FormEncoder.Stringify(new { current, size, studentId }));

        public Task<Page<ResourceCenter>?> getLearnedResourcePage(int current, int size, int studentId) =>
            WebUtils.WebRequest<Page<ResourceCenter>>("/resourceCenter/getLearnedResourcePage", "GET",
                FormEncoder.Stringify(new { current, size, studentId }));

        /// <summary>
        /// Takes the id of the course and returns a list, whereas GetCourseCatalogQueryById takes
        /// the id of a single catalogue entry.
        /// </summary>
        public Task<List<CourseCatalog>?> CourseCatalogGetCourseCatalogList(int courseId) =>
            WebUtils.WebRequest<List<CourseCatalog>>("/courseCatalog/getCourseCatalogList", "GET",
                FormEncoder.Stringify(new { courseId }));

        /// <summary>
        /// Sends no page number or size, so the caller cannot choose which page comes back even
        /// though the result is a Page.
        /// </summary>
        public Task<Page<Course>?> getCoursePage(int courseId) =>
            WebUtils.WebRequest<Page<Course>>("/course/getCoursePage", "GET", FormEncoder.Stringify(new { courseId }));

        public Task<CourseCatalog?> GetCourseCatalogQueryById(int id) =>
            WebUtils.WebRequest<CourseCatalog>("/courseCatalog/queryById", "GET", FormEncoder.Stringify(new { id }));

        /// <summary>
        /// Rows have no class of their own: each is a dictionary of JsonElement values, so a reader
        /// has to look up the key and check the element's ValueKind before converting it. The empty
        /// string means that no parameters are sent.
        /// </summary>
        public Task<List<Dictionary<string, JsonElement>>?> GetCourseCatalogGetList() =>
            WebUtils.WebRequest<List<Dictionary<string, JsonElement>>>("/courseCatalog/getList", "GET", "");

        /// <summary>
        /// Goes through WebRequest without the authenticated: false that getHomeCoursePage passes,
        /// although both paths start with "/frontIndex".
        /// </summary>
        public Task<Page<ResourceCenter>?> getResourcePage(int sortType, int current, int size) =>
            WebUtils.WebRequest<Page<ResourceCenter>>("/frontIndex/getResourcePage", "POST",
                FormEncoder.Stringify(new { sortType, current, size }));

        /// <summary>
        /// The course catalogue page with filters: a number filter that is 0 and a text filter
        /// that is null are left out; the text has no trailing "&amp;".
        /// </summary>
        public Task<Page<Course>?> Getcoursepage(int current, int size, string? attachmentAddress = null,
            int browseNumber = 0, int catalogCount = 0, string? className = null, string? classify = null,
            string? classifyName = null, string? copyWriterContent = null, string? courseIntro = null,
            string? courseName = null, string? coverUrl = null, string? createTime = null, string? endCreateTime = null,
            string? grade = null, int id = 0, string? keyword = null, int learningNumber = 0, string? module = null,
            int must = 0, string? profession = null, string? progress = null, string? qrCodeAddress = null,
            int sortType = 0, string? startCreateTime = null, int studentId = 0, string? studentName = null,
            string? studentNum = null, int studentProfession = 0)
        {
            // Fields are added in alphabetical order, not in parameter order, so current and size
            // land among the filters. For example, Getcoursepage(1, 10, keyword: "math") leaves
            // current, keyword and size, in that order. Because 0 counts as not given, a caller
            // cannot filter on the value 0, for instance must = 0.
            var text = new ParamText()
                .S("attachmentAddress", attachmentAddress)
                .Z("browseNumber", browseNumber)
                .Z("catalogCount", catalogCount)
                .S("className", className)
                .S("classify", classify)
                .S("classifyName", classifyName)
                .S("copyWriterContent", copyWriterContent)
                .S("courseIntro", courseIntro)
                .S("courseName", courseName)
                .S("coverUrl", coverUrl)
                .S("createTime", createTime)
                .A("current", current)
                .S("endCreateTime", endCreateTime)
                .S("grade", grade)
                .Z("id", id)
                .S("keyword", keyword)
                .Z("learningNumber", learningNumber)
                .S("module", module)
                .Z("must", must)
                .S("profession", profession)
                .S("progress", progress)
                .S("qrCodeAddress", qrCodeAddress)
                .A("size", size)
                .Z("sortType", sortType)
                .S("startCreateTime", startCreateTime)
                .Z("studentId", studentId)
                .S("studentName", studentName)
                .S("studentNum", studentNum)
                .Z("studentProfession", studentProfession)
                .Cut();
            // Uses GET on the path that getHomeCoursePage posts to, so a change to that path has
            // to be made in both.
            return WebUtils.WebRequest<Page<Course>>("/frontIndex/getCoursePage", "GET", text);
        }
    }
}
