using Qorv.Framework;

namespace com.qorv.game
{
    /// <summary>The wrong-question book's props: none.</summary>
    public class MyWrongQuestionData : PropsBase
    {
    }
}
