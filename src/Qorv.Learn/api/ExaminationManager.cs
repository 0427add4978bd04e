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

        /// <summary>The <c>type</c> of an exam attempt.</summary>
        public const int ExamType = 2;

        /// <summary>The <c>type</c> our server stores for a practice attempt: graded and reported, but it earns no points and finishes no paper.</summary>
        public const int PracticeType = 3;

        /// <summary>Submits a paper; <paramref name="testTime"/> seconds travel as the elapsed "hh:mm:ss".</summary>
        public Task<Examination?> SavaExamination(string questionJson, int testTime, int paperId, int studentId,
            int completeFlag, int type, int examinationMode) =>
            SavaExamination(questionJson, testTime, paperId, studentId, completeFlag, type, examinationMode, null);

        /// <summary>
        /// Submits a paper with the sitting's <paramref name="attemptKey"/>: the server stores one
        /// attempt per key, so sending it again (a retry after a lost reply) answers the stored one.
        /// </summary>
        public Task<Examination?> SavaExamination(string questionJson, int testTime, int paperId, int studentId,
            int completeFlag, int type, int examinationMode, string? attemptKey) =>
            WebUtils.WebRequest<Examination>("/examination/saveExamination", "POST",
                SaveText(questionJson, testTime, paperId, studentId, completeFlag, type, examinationMode, attemptKey));

        /// <summary>
        /// The same submission, completing with the whole envelope (a refusal's message included).
        /// The back key does not end it: the score it brings is recorded even after the student
        /// stopped waiting.
        /// </summary>
        public Task<ApiResult<Examination>> SavaExaminationResult(string questionJson, int testTime, int paperId, int studentId,
            int completeFlag, int type, int examinationMode, string? attemptKey, bool practice = false) =>
            WebUtils.SendForEnvelope<Examination>("/examination/saveExamination", "POST",
                SaveText(questionJson, testTime, paperId, studentId, completeFlag, type, examinationMode, attemptKey, practice), null, true,
                survivesBack: true);

        private static string SaveText(string questionJson, int testTime, int paperId, int studentId,
            int completeFlag, int type, int examinationMode, string? attemptKey, bool practice = false) =>
            FormEncoder.Stringify(new
            {
                questionJson,
                testTime = FormatTestTime(testTime),
                paperId,
                studentId,
                completeFlag,
                type,
                examinationMode,
                attemptKey,
                // Only said for practice: a server that does not know the word ignores it.
                practice = practice ? "1" : null,
            });

        /// <summary>The elapsed seconds as "hh:mm:ss", the hours counted on past a day (25 hours are "25:00:00").</summary>
        public static string FormatTestTime(int seconds)
        {
            seconds = Math.Max(0, seconds);
            return string.Create(CultureInfo.InvariantCulture, $"{seconds / 3600:00}:{seconds / 60 % 60:00}:{seconds % 60:00}");
        }
    }
}
