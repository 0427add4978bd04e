/// <summary>A single-choice (or drawing) question: its options.</summary>
public class ComponentRadioQuestionData : ComponentQuestionBaseData
{
    public List<ComponentTextOptionData> options = new();
    public QuestionBank? question;

    /// <summary>
    /// Lets the type meet the new() constraint on Show's data.
    /// </summary>
    public ComponentRadioQuestionData()
    {
    }

    /// <summary>
    /// Leaves the inherited questionBank a blank record until Fill assigns it.
    /// </summary>
    public ComponentRadioQuestionData(QuestionBank question)
    {
        this.question = question;
    }
}
