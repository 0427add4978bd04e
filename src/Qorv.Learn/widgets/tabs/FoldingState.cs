/// <summary>Whether a <see cref="FoldingControl"/> shows its nodes.</summary>
public enum FoldingState
{
    Collapse = 0,
    Expand = 1,
}
