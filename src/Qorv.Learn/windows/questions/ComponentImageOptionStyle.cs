using Qorv.Engine;

namespace com.qorv.game
{
    /// <summary>How a picture option looks when marked: its frame's colour (<see cref="BaseStyle.color"/>), whether
    /// the frame shows, and the label's colour.</summary>
    [Serializable]
    public class ComponentImageOptionStyle : BaseStyle
    {
        public bool bgImageEnabled;
        public Color textColor = Color.Black;
    }
}
