using Qorv.Engine;

/// <summary>A fold-out group: <see cref="SwitchState"/> shows or hides all of <see cref="transforms"/>; it starts collapsed.</summary>
public class FoldingControl : Component
{
    public List<Node> transforms = new();

    [NotSerialized] public FoldingState foldState = FoldingState.Collapse;

    protected override void Awake() => Collapse();

    public void SwitchState()
    {
        if (foldState == FoldingState.Expand)
        {
            foldState = FoldingState.Collapse;
            Collapse();
        }
        else
        {
            foldState = FoldingState.Expand;
            Expand();
        }
    }

    /// <summary>Hides the nodes (the state is left as it is).</summary>
    public void Collapse()
    {
        foreach (var n in transforms) n?.SetActive(false);
    }

    /// <summary>Shows the nodes (the state is left as it is).</summary>
    public void Expand()
    {
        foreach (var n in transforms) n?.SetActive(true);
    }
}
