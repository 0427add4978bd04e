/// <summary>The kind of a question; <see cref="QuestionBank.questionType"/> holds the decimal text of the value.</summary>
public enum QuestionType
{
    /// <summary>Single choice.</summary>
    Radio = 1,
    /// <summary>Multiple choice.</summary>
    Multiple = 2,
    /// <summary>True or false.</summary>
    Judement = 3,
    /// <summary>Line connection.</summary>
    Wire = 4,
    /// <summary>Picture matching.</summary>
    Match = 5,
    /// <summary>Ordering.</summary>
    Sort = 6,
    /// <summary>A drawing question, shown and judged as a single choice.</summary>
    Drawing = 7,
    /// <summary>Fill in the blanks.</summary>
    FillBlank = 8,
    /// <summary>No view of its own.</summary>
    Panoramic = 9,
    /// <summary>No view of its own.</summary>
    Simulation = 10,
}
