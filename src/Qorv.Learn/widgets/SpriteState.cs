using Qorv.Engine;
using Qorv.Engine.Assets;
using Qorv.Engine.EventSystems;
using Qorv.Engine.Widgets;

namespace Com.Qorv.UI
{
    /// <summary>The pictures of one state: at rest, under the pointer, pressed.</summary>
    [Serializable]
    public struct SpriteState
    {
        public Sprite? normalSprite;
        public Sprite? highlightedSprite;
        public Sprite? pressedSprite;
    }
}
