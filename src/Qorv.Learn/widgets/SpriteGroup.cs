using Qorv.Engine;
using Qorv.Engine.Assets;
using Qorv.Engine.EventSystems;
using Qorv.Engine.Widgets;

namespace Com.Qorv.UI
{
    /// <summary>The pictures used while the button is in <see cref="spriteGroupType"/>.</summary>
    [Serializable]
    public class SpriteGroup
    {
        public SpriteGroupType spriteGroupType;
        public SpriteState spriteState;
    }
}
