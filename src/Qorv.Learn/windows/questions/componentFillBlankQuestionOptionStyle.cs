using Qorv.Engine;

namespace com.qorv.game
{
    /// <summary>How a blank looks when a review marks it: the colour of its text and frame.</summary>
    [Serializable]
    public class componentFillBlankQuestionOptionStyle : BaseStyle
    {
        /// <summary>The blank's background while the style applies.</summary>
        public Color background = Color.White;
    }
}
