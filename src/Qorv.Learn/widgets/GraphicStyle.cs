using Qorv.Engine;
using Qorv.Engine.Assets;
using Qorv.Engine.Rendering;
using Qorv.Engine.Widgets;

namespace com.qorv.game
{
    /// <summary>A component that styles a list of graphics.</summary>
    public abstract class GraphicStyle : Component
    {
        public List<Graphic> graphics = new();
    }
}
