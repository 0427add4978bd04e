/*
 * Requests the wrong-question book from the server one page at a time.
 */
using System.Globalization;

namespace com.qorv.game
{
    /// <summary>The wrong-question book's controller.</summary>
    [ControlerManager(ControllerManagerEnum.MyWrongQuestion)]
    public class MyWrongQuestionManager : IControlerManager
    {
        /// <summary>
        /// Sends the same request as MyCollectionManager.getPageList, so change both together.
        /// </summary>
        public Task<Page<QuestionBank>?> getPageList(int current, int size) =>
            WebUtils.WebRequest<Page<QuestionBank>>("/mistakes/getPageList", "GET", FormEncoder.Stringify(new { current, size }));
    }
}
