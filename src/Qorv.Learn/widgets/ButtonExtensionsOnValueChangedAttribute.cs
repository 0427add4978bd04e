using System.Reflection;
using Com.Qorv.UI;
using Qorv.Framework;

namespace com.qorv.game
{
    /// <summary>
    /// Binds a window method taking a bool to the <see cref="ToggleButton"/> at a path: the method is
    /// called with the new state on every change. A missing button is logged as "未找到Btn:" + path.
    /// </summary>
    [AttributeUsage(AttributeTargets.Method, AllowMultiple = true, Inherited = true)]
    public sealed class ButtonExtensionsOnValueChangedAttribute : MemberBindingAttribute
    {
        public ButtonExtensionsOnValueChangedAttribute(string path) : base(path) { }

        public override void Bind(BindContext context, MemberInfo member)
        {
            var button = context.Resolve(Path)?.GetComponent<ToggleButton>();
            if (button == null)
            {
                DebugUtil.LogError("未找到Btn:" + Path);
                return;
            }
            button.onValueChanged.AddListener(context.MakeAction<bool>((MethodInfo)member));
        }
    }
}
