using Qorv.Engine;

namespace com.qorv.game
{
    /// <summary>How an ordering row's slot looks: marked by a review, or while a piece is held over it.</summary>
    [Serializable]
    public class ComponentSortQuestionOptionStyle : BaseStyle
    {
        /// <summary>The slot's background while the style applies.</summary>
        public Color background = Color.White;
    }
}
