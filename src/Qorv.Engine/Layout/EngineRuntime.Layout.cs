using Qorv.Engine.Layout;

namespace Qorv.Engine;

public sealed partial class EngineRuntime
{
    LayoutRebuilder? _layoutSystem;

    /// <summary>The layout phase of this runtime (dirty layout roots, one rebuild per frame).</summary>
    public LayoutRebuilder LayoutSystem => _layoutSystem ??= new LayoutRebuilder();

    partial void RunLayoutSystem() => LayoutSystem.Rebuild(this);
}
