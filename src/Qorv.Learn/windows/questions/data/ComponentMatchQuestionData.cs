/// <summary>A picture-matching question; its view reads the option pictures from the record.</summary>
public class ComponentMatchQuestionData : ComponentQuestionBaseData
{
}
