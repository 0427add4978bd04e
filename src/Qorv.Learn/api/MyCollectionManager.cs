using System.Globalization;

namespace com.qorv.game
{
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
}
