using System.Globalization;

namespace com.qorv.game
{
    /// <summary>The exam controller: papers, the student's paper list and submission.</summary>
    [ControlerManager(ControllerManagerEnum.Examination)]
    public class ExaminationManager : IControlerManager
    {
        public Task<Page<ExaminationPaper>?> getStudentPage(int sortType, int current, int size) =>
            WebUtils.WebRequest<Page<ExaminationPaper>>("/examinationPaper/getStudentPage", "GET",
                FormEncoder.Stringify(new { sortType, current, size }));

        public Task<ExamPageInformation?> getExaminationPaper(int id) =>
            WebUtils.WebRequest<ExamPageInformation>("/examinationPaper/getExaminationPaper", "POST",
                FormEncoder.Stringify(new { id }));

        /// <summary>Submits a paper; <paramref name="testTime"/> seconds travel as "hh:mm:ss" (hour of day).</summary>
        public Task<Examination?> SavaExamination(string questionJson, int testTime, int paperId, int studentId,
            int completeFlag, int type, int examinationMode) =>
            WebUtils.WebRequest<Examination>("/examination/saveExamination", "POST", FormEncoder.Stringify(new
            {
                questionJson,
                testTime = FormatTestTime(testTime),
                paperId,
                studentId,
                completeFlag,
                type,
                examinationMode,
            }));

        /// <summary>Seconds as "hh:mm:ss" with the hours of the day (whole days dropped).</summary>
        public static string FormatTestTime(int seconds) =>
            TimeSpan.FromSeconds(seconds).ToString(@"hh\:mm\:ss", CultureInfo.InvariantCulture);
    }

    /// <summary>Adds, removes and queries the student's collected items.</summary>
    [ControlerManager(ControllerManagerEnum.MyCollection)]
    public class MyCollectionManager : IControlerManager
    {
        /// <summary>A page of the wrong-question list.</summary>
        public Task<Page<QuestionBank>?> getPageList(int current, int size) =>
            WebUtils.WebRequest<Page<QuestionBank>>("/mistakes/getPageList", "GET", FormEncoder.Stringify(new { current, size }));

        /// <summary>The collection records of one item; <paramref name="type"/> is sent by its member name.</summary>
        public Task<List<ExaminationPaper>?> GetMyCollectionList(QueryType type, int studentId, int tagId) =>
            WebUtils.WebRequest<List<ExaminationPaper>>("/myCollection/getMyCollectionList", "GET",
                FormEncoder.Stringify(new { type, studentId, tagId }));

        /// <summary>Collects an item; <paramref name="type1"/> is sent by its number. The reply's data is not used.</summary>
        public Task<object?> MyCollectionAdd(QueryType type1, int studentId, int tagId) =>
            WebUtils.WebRequest<object>("/myCollection/add", "POST",
                FormEncoder.Stringify(new { type = (int)type1, studentId, tagId }));

        public Task<string?> MyCollectionDeleteCollection(QueryType type1, int studentId, int tagId) =>
            WebUtils.WebRequest<string>("/myCollection/deleteCollection", "POST",
                FormEncoder.Stringify(new { type = (int)type1, studentId, tagId }));
    }

    /// <summary>The wrong-question book's controller.</summary>
    [ControlerManager(ControllerManagerEnum.MyWrongQuestion)]
    public class MyWrongQuestionManager : IControlerManager
    {
        public Task<Page<QuestionBank>?> getPageList(int current, int size) =>
            WebUtils.WebRequest<Page<QuestionBank>>("/mistakes/getPageList", "GET", FormEncoder.Stringify(new { current, size }));
    }
}
