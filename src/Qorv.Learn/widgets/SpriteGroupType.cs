using Qorv.Engine;
using Qorv.Engine.Assets;
using Qorv.Engine.EventSystems;
using Qorv.Engine.Widgets;

namespace Com.Qorv.UI
{
    /// <summary>The two picture sets of a <see cref="ToggleButton"/>.</summary>
    public enum SpriteGroupType
    {
        unCheck = 0,
        check = 1,
    }
}
