using Qorv.Engine;
using Qorv.Engine.Widgets;
using Qorv.Framework;

namespace com.qorv.game
{
    /// <summary>
    /// The change-name page (41). Saving sends the name as typed; the server's refusal is shown
    /// and the name in memory changes only once the server has taken it.
    /// </summary>
    [Window(WinEnum.InputName, "Windows/WindowInputName")]
    public class WindowInputName : WindowBase<EmptyProps>, IView
    {
        public const string EmptyNameText = "请输入姓名";
        public const string SavedText = "修改成功";
        public const string RefusedText = "修改失败：";

        [BindNode("Canvas/Center/InputField")] public InputField? inputName;
        [BindNode("Canvas/Center/InputField/Clear")] public Node? Clear;

        /// <summary>True while a save is waiting for the server (a second click is ignored).</summary>
        public bool Saving { get; private set; }

        public override void Init()
        {
            base.Init();
            inputName?.onValueChanged.AddListener(text => Clear?.SetActive(!string.IsNullOrEmpty(text)));
        }

        /// <summary>The input keeps what it held when the page was last left (nothing the first time).</summary>
        public override void Open()
        {
            base.Open();
            UpdateView();
        }

        public void UpdateView() => Clear?.SetActive(!string.IsNullOrEmpty(inputName?.text));

        [BindClick("Canvas/Top/save")]
        public async Task OnclickSave()
        {
            var student = LoginManager.Instance?.loginResult?.student;
            if (student == null || Saving) return;
            var name = inputName?.text ?? "";
            if (string.IsNullOrWhiteSpace(name))
            {
                TipUtility.OpenTip(EmptyNameText, true, false);
                return;
            }
            Saving = true;
            try
            {
                var refusal = await ServerMessage.RefusalOf(StudentAPI.StueditNameResult(student.id, name));
                if (refusal != null)
                {
                    TipUtility.OpenTip(RefusedText + refusal, true, false);
                    return;
                }
                student.name = name;
                TipUtility.OpenTip(SavedText, true, false);
            }
            finally
            {
                Saving = false;
            }
        }

        [BindClick("Canvas/Center/InputField/Clear")]
        public void Onclickallread()
        {
            if (inputName != null) inputName.text = "";
        }

        [BindClick("Canvas/Top/return")]
        public void OnclickReturn() => ScreenNavigation.Back();
    }

    /// <summary>Screen 28: the change-name page on the top layer.</summary>
    [ScreenView(ScreenViewEnum.InputName)]
    public class InputNameView : WindowScreenView
    {
        public InputNameView() : base(WinEnum.InputName, WindowLayer.Top) { }
    }
}
