using Qorv.Engine;
using Qorv.Engine.Assets;
using Qorv.Engine.Rendering;
using Qorv.Engine.Widgets;

namespace com.qorv.game
{
    /// <summary>One graphic of a <see cref="NewToggleStyle"/> and the style it takes while on.</summary>
    [Serializable]
    public class NewGraphicStyle
    {
        public Style style = new();
        public Graphic? graphics;

        [NonSerialized] internal Color originalColor;
        [NonSerialized] internal Sprite? originalSprite;
        [NonSerialized] internal bool originalVisible;
        [NonSerialized] internal bool captured;
    }
}
