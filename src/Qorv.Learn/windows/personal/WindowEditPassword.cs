using Qorv.Framework;

namespace com.qorv.game
{
    /// <summary>
    /// The change-password page (42). Empty fields, a new password under
    /// <see cref="MinLength"/> characters and a repeat that differs are refused here; the server's
    /// own refusals (wrong old password, weak password) are shown as it words them. Success clears
    /// the fields and, when the password was remembered, remembers the new one.
    /// </summary>
    [Window(WinEnum.EditPassword, "Windows/WindowEditPassword")]
    public class WindowEditPassword : WindowBase<EmptyProps>
    {
        /// <summary>The shortest new password the server takes.</summary>
        public const int MinLength = 8;

        public const string MismatchText = "密码前后不一致";
        public const string EnterOldText = "请输入原密码";
        public const string EnterNewText = "请输入新密码";
        public const string TooShortText = "新密码至少 8 位";
        public const string SavedText = "密码修改成功";
        public const string RefusedText = "修改失败：";

        [BindNode("Canvas/Center/InputNode/oldPassword")] public InputArea? oldPassword;
        [BindNode("Canvas/Center/InputNode_1/newPassword")] public InputArea? newPassword;
        [BindNode("Canvas/Center/InputNode_2/conformPassword")] public InputArea? conformPassword;

        /// <summary>True while a change is waiting for the server (a second click is ignored).</summary>
        public bool Saving { get; private set; }

        /// <summary>The local refusal of these texts, or null when they may be sent.</summary>
        public static string? Check(string oldText, string newText, string repeatText)
        {
            if (oldText.Length == 0) return EnterOldText;
            if (newText.Length == 0) return EnterNewText;
            if (newText.Length < MinLength) return TooShortText;
            if (!string.Equals(newText, repeatText, StringComparison.Ordinal)) return MismatchText;
            return null;
        }

        [BindClick("Canvas/Center/conform")]
        public async Task Onclickconform()
        {
            var student = LoginManager.Instance?.loginResult?.student;
            if (student == null || Saving) return;
            var oldText = oldPassword?.text ?? "";
            var newText = newPassword?.text ?? "";
            var local = Check(oldText, newText, conformPassword?.text ?? "");
            if (local != null)
            {
                TipUtility.OpenTip(local, true, false);
                return;
            }
            Saving = true;
            try
            {
                var refusal = await ServerMessage.RefusalOf(StudentAPI.EditpasswordResult(student.password ?? "", student.id, oldText, newText));
                if (refusal != null)
                {
                    TipUtility.OpenTip(RefusedText + refusal, true, false);
                    return;
                }
                RememberNewPassword(newText);
                foreach (var field in new[] { oldPassword, newPassword, conformPassword })
                    if (field?.inputField != null) field.inputField.text = "";
                TipUtility.OpenTip(SavedText, true, false);
            }
            finally
            {
                Saving = false;
            }
        }

        /// <summary>A remembered password would no longer sign in: the new one replaces it.</summary>
        private static void RememberNewPassword(string password)
        {
            try
            {
                RememberedCredentials.ReplacePassword(password);
            }
            catch (Exception e)
            {
                DebugUtil.LogError("the new password could not be remembered: " + e);
            }
        }

        [BindClick("Canvas/Top/return")]
        public void OnclickReturn() => ScreenNavigation.Back();
    }

    /// <summary>Screen 29: the change-password page on the top layer.</summary>
    [ScreenView(ScreenViewEnum.EditPassword)]
    public class EditPasswordView : WindowScreenView
    {
        public EditPasswordView() : base(WinEnum.EditPassword, WindowLayer.Top) { }
    }
}
