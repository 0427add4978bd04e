using Qorv.Engine;
using Qorv.Engine.Widgets;

namespace com.qorv.game
{
    /// <summary>
    /// The lesson panel of the full-screen player, a node that is itself a button: a tap on the
    /// panel around the tree hides it; choosing a lesson leaves it shown (the course window under
    /// the player handles the choice).
    /// </summary>
    /// <remarks>
    /// It does not listen to the lesson-choice key itself: the hub keeps the first listener of a key
    /// for good, and a panel that took it while no course window was open would leave the course
    /// window deaf to every lesson chosen later.
    /// </remarks>
    public class lessonList : Component
    {
        protected override void Start()
        {
            Node.GetComponent<Button>()?.onClick.AddListener(() => Node.SetActive(false));
        }
    }
}
