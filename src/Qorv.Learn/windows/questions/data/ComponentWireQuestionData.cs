/// <summary>A line-connection question: the order of the right-hand column and the rows.</summary>
public class ComponentWireQuestionData : ComponentQuestionBaseData
{
    public string? randomOrder;
    public List<ComponentWireQuestionOptionData> options = new();

    /// <summary>True when a row's left item is a text: the rows are then laid out as two columns of text cards.</summary>
    public bool HasTextRows => options.Any(o => o.leftText is not null);
}
