using Qorv.Engine;
using Qorv.Engine.EventSystems;
using Qorv.Engine.Widgets;

/// <summary>Which question view takes the option keys (1–5, A–E): the one drawn last, as on the test page, where
/// one question shows at a time.</summary>
public static class QuestionKeyboard
{
    /// <summary>The view that answers the option keys; null when none does.</summary>
    public static object? Owner;

    /// <summary>True when <paramref name="view"/> may answer keys now: it was drawn last, it is on screen, it is
    /// not a review, and no text field has the keyboard.</summary>
    public static bool Takes(object view, Node root, ComponentQuestionMode mode) =>
        Owner == view && mode != ComponentQuestionMode.Mistakes && root.ActiveInHierarchy &&
        EventSystem.Current?.CurrentSelected?.GetComponent<InputField>() == null;

    /// <summary>The option (0 for A to 4 for E) whose key, 1–5 or A–E, went down this frame; -1 for none.</summary>
    public static int OptionKeyDown()
    {
        for (var i = 0; i < 5; i++)
            if (Input.GetKeyDown(KeyCode.Alpha1 + i) || Input.GetKeyDown(KeyCode.A + i)) return i;
        return -1;
    }
}
