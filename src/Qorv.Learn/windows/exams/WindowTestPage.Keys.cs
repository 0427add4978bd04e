using Qorv.Engine;
using Qorv.Engine.EventSystems;
using Qorv.Engine.Widgets;
using Qorv.Framework;

namespace com.qorv.game
{
    public partial class WindowTestPage
    {
        /// <summary>
        /// The left and right arrow keys (and Page Up, Page Down) step to the previous and next
        /// question, as the bar's two buttons do (and not past the first or last). Not while a text
        /// field has the keyboard (the arrows move its caret there), the answer sheet is open or a
        /// message box asks something; on a question with a video the arrows seek the video, the
        /// page keys still step.
        /// </summary>
        private void StepByArrowKeys()
        {
            if (!IsOpen || testPageData == null || examinationPaper is not { Total: > 0 }) return;
            var arrow = Input.GetKeyDown(KeyCode.RightArrow) ? 1 : Input.GetKeyDown(KeyCode.LeftArrow) ? -1 : 0;
            var page = Input.GetKeyDown(KeyCode.PageDown) ? 1 : Input.GetKeyDown(KeyCode.PageUp) ? -1 : 0;
            var step = page != 0 ? page : arrow;
            if (step == 0) return;
            if (EventSystem.Current?.CurrentSelected?.GetComponent<InputField>() != null) return;
            if (page == 0 && VideoPlayerControler.KeyOwner is { } video && CurrentView?.View is { } view && video.Node.IsChildOf(view)) return;
            if (componentTitleJumpView is { Node.ActiveSelf: true }) return;
            if (UiManager.Instance.IsOpen((int)WinEnum.MesageBox)) return;
            var button = step > 0 ? nextQuestion : preQuestion;
            if (button is not { interactable: true } || !button.Node.ActiveInHierarchy) return;
            if (step > 0) OnclickNextQuestion();
            else OnclickPreQuestion();
        }
    }
}
