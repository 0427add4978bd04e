/// <summary>Which question view takes the option keys (1–5, A–E): the one drawn last, as on the test page, where
/// one question shows at a time.</summary>
public static class QuestionKeyboard
{
    /// <summary>The view that answers the option keys; null when none does.</summary>
    public static object? Owner;
}
