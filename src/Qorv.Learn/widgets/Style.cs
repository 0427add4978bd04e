using Qorv.Engine;
using Qorv.Engine.Assets;
using Qorv.Engine.Rendering;
using Qorv.Engine.Widgets;

namespace com.qorv.game
{
    /// <summary>A style applied to one graphic: any of colour, picture and visibility.</summary>
    [Serializable]
    public class Style
    {
        public Color? color;
        public Sprite? sprite;
        public bool? isVisible;
    }
}
