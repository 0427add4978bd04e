/// <summary>A multiple-choice question: its options.</summary>
public class ComponentMultipleQuestionData : ComponentQuestionBaseData
{
    public List<ComponentTextOptionData> options = new();
}
