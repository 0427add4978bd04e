/// <summary>A fill-in question; its view reads the blanks from the stem.</summary>
public class ComponentFillBlankQuestionData : ComponentQuestionBaseData
{
}
