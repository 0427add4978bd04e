using Qorv.Engine;

namespace com.qorv.game
{
    /// <summary>How a line-connection item's line is drawn when a review marks it: its colour.</summary>
    [Serializable]
    public class ComponentWireQuestionOptionItemStyle : BaseStyle
    {
    }
}
