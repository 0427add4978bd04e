using Qorv.Engine;
using Qorv.Engine.Assets;
using Qorv.Engine.Rendering;
using Qorv.Engine.Widgets;

namespace com.qorv.game
{
    /// <summary>The base of the option style records: a colour.</summary>
    [Serializable]
    public class BaseStyle
    {
        public Color color = Color.White;
    }
}
