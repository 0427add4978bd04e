/// <summary>An ordering question; its view reads the piece pictures from the record.</summary>
public class ComponentSortQuestionData : ComponentQuestionBaseData
{
}
