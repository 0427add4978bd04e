using Qorv.Engine;

/// <summary>A page of a <see cref="ComponentTabControl"/>: shown while its tab is on.</summary>
public class ComponentTabPage : Component
{
}
