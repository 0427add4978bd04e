/// <summary>A line-connection question: the order of the right-hand column and the rows.</summary>
public class ComponentWireQuestionData : ComponentQuestionBaseData
{
    public string? randomOrder;
    public List<ComponentWireQuestionOptionData> options = new();
}
