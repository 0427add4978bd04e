/// <summary>A true/false question: its two options.</summary>
public class ComponentJudgmentQuestionData : ComponentQuestionBaseData
{
    public List<ComponentTextOptionData> options = new();
}
