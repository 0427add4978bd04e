using Qorv.Engine.Widgets;
using Qorv.Framework;

namespace com.qorv.game
{
    /// <summary>The message box's props: its texts and the result callbacks.</summary>
    public class WindowMesageBoxData : PropsBase
    {
        public string content = "";
        public string OKtext = "确定";
        public string CancelText = "取消";

        /// <summary>Raised with true for OK and false for Cancel.</summary>
        public event Action<bool>? OnResult;

        public void RaiseResult(bool result) => OnResult?.Invoke(result);
    }

    /// <summary>A message box (34) with OK and Cancel; each raises <see cref="WindowMesageBoxData.OnResult"/> and closes the box.</summary>
    [Window(WinEnum.MesageBox, "Windows/WindowMesageBox")]
    public class WindowMesageBox : WindowBase<WindowMesageBoxData>, IView
    {
        /// <summary>A small box asked for often (every submission, every leaving of a test): kept rather than built anew.</summary>
        public override bool KeepLoaded => true;

        [BindNode("Canvas/Panel/Image/content")] public Text? content;
        [BindNode("Canvas/Panel/Image/OK/Text")] public Text? OK;
        [BindNode("Canvas/Panel/Image/Cancel/Text")] public Text? Cancel;

        /// <summary>Copies the props' texts into the three labels.</summary>
        public void UpdateView()
        {
            if (content is not null) content.text = Props.content ?? "";
            if (OK is not null) OK.text = Props.OKtext ?? "";
            if (Cancel is not null) Cancel.text = Props.CancelText ?? "";
        }

        /// <summary>The box stays loaded: it lets go of the last question's record (and the window its answer calls back).</summary>
        public override void Close()
        {
            base.Close();
            Props = new WindowMesageBoxData();
        }

        [BindClick("Canvas/Panel/Image/OK")]
        public void OnClickOK()
        {
            Props.RaiseResult(true);
            UiManager.Instance.CloseWindow(WinEnum.MesageBox);
        }

        [BindClick("Canvas/Panel/Image/Cancel")]
        public void OnClickCancel()
        {
            Props.RaiseResult(false);
            UiManager.Instance.CloseWindow(WinEnum.MesageBox);
        }
    }
}
