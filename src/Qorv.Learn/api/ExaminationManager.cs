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
}
