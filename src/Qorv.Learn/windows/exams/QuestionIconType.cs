using Qorv.Engine;
using Qorv.Engine.Assets;

namespace com.qorv.game
{
    /// <summary>One state of an answer-sheet number with its look: the background picture and colour and the number's colour.</summary>
    public class QuestionIconType
    {
        public QuestionNumState key;
        public Sprite? value;
        public Color background = Color.White;
        public Color number = Color.Black;
    }
}
