using Qorv.Engine;
using Qorv.Engine.Assets;
using Qorv.Engine.Rendering;
using Qorv.Engine.Widgets;

namespace com.qorv.game
{
    /// <summary>A scene component whose widgets are node references set in its template.</summary>
    public abstract class ViewControllerBase : Component
    {
    }
}
