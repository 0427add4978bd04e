/// <summary>A question record whose content cannot be shown as its kind (for example line-connection rows that
/// cannot be built).</summary>
public sealed class QuestionDataException(string message) : Exception(message)
{
}
