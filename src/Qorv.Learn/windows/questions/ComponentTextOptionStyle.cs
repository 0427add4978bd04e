using Qorv.Engine;
using Qorv.Engine.Assets;

namespace com.qorv.game
{
    /// <summary>How a choice option looks when marked right or wrong: the text colour (<see cref="BaseStyle.color"/>),
    /// the tick mark's picture and the option's frame.</summary>
    [Serializable]
    public class ComponentTextOptionStyle : BaseStyle
    {
        public Sprite? checkmarkSprite;

        /// <summary>The option's background while the style applies.</summary>
        public Color background = Color.White;

        /// <summary>The option's border while the style applies.</summary>
        public Color border = Color.White;
    }
}
