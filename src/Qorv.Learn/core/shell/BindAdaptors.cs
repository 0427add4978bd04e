using System.Collections;
using Qorv.Engine;
using Qorv.Engine.Assets;
using Qorv.Engine.Text;
using Qorv.Engine.Widgets;
using Qorv.Framework;

namespace com.qorv.game
{
    /// <summary>Text label: "text" (any value's text form), "color" (colours only).</summary>
    public class CBA_Text : BindAdaptor<Text>
    {
        public CBA_Text()
        {
            Register("text", (t, v) => t.text = v?.ToString() ?? "");
            Register("color", (t, v) => { if (v is Color c) t.Color = c; });
        }
    }

    /// <summary>
    /// Image: "overrideSprite" (a resource path to load, or a sprite), "color" (colours only),
    /// "fillAmount" (floating values only).
    /// </summary>
    public class CBA_Image : BindAdaptor<Image>
    {
        public CBA_Image()
        {
            Register("overrideSprite", (img, v) =>
            {
                switch (v)
                {
                    case Sprite s:
                        img.overrideSprite = s;
                        break;
                    case string path:
                        try { img.overrideSprite = SpriteLoader.Default.Load(path); }
                        catch (Exception e) { DebugUtil.LogError($"CBA_Image: picture \"{path}\" not loaded: {e.Message}"); }
                        break;
                }
            });
            Register("color", (img, v) => { if (v is Color c) img.Color = c; });
            Register("fillAmount", (img, v) =>
            {
                if (v is float f) img.fillAmount = f;
                else if (v is double d) img.fillAmount = (float)d;
            });
        }
    }

    /// <summary>
    /// Text input: "isFocused" (true focuses), "contentType" (sets it and focuses), "text" (a
    /// non-text value clears it), "asteriskChar", "onValueChanged" (replaces the event object),
    /// "AddListener" (replaces every change listener with the given text callback).
    /// </summary>
    public class CBA_InputField : BindAdaptor<InputField>
    {
        public CBA_InputField()
        {
            Register("isFocused", (f, v) => { if (v is true) f.ActivateInputField(); });
            Register("contentType", (f, v) =>
            {
                if (v is not ContentType type) return;
                f.contentType = type;
                f.ActivateInputField();
            });
            Register("text", (f, v) => f.text = v as string ?? "");
            Register("asteriskChar", (f, v) =>
            {
                if (v is char c) f.asteriskChar = c;
                else if (v is string { Length: 1 } s) f.asteriskChar = s[0];
            });
            Register("onValueChanged", (f, v) => { if (v is UiEvent<string> e) f.onValueChanged = e; });
            Register("AddListener", (f, v) =>
            {
                if (v is not Action<string> a) return;
                f.onValueChanged.RemoveAllListeners();
                f.onValueChanged.AddListener(a);
            });
        }
    }

    /// <summary>Toggle: "onValueChanged" (replaces the event object), "AddListener" (replaces every change listener).</summary>
    public class CBA_Toggle : BindAdaptor<Toggle>
    {
        public CBA_Toggle()
        {
            Register("onValueChanged", (t, v) => { if (v is UiEvent<bool> e) t.onValueChanged = e; });
            Register("AddListener", (t, v) =>
            {
                if (v is not Action<bool> a) return;
                t.onValueChanged.RemoveAllListeners();
                t.onValueChanged.AddListener(a);
            });
        }
    }

    /// <summary>
    /// Button: "onClick" removes every click listener and adds the given action, if any (null
    /// just clears); "AddListener" does the same when an action is given.
    /// </summary>
    public class CBA_Button : BindAdaptor<Button>
    {
        public CBA_Button()
        {
            Register("onClick", (b, v) => ClickSetters.OnClick(b.onClick, v));
            Register("AddListener", (b, v) => ClickSetters.AddListener(b.onClick, v));
        }
    }

    /// <summary>The framework's long-press button: "onClick" and "AddListener" as for <see cref="CBA_Button"/>.</summary>
    public class CBA_IButton : BindAdaptor<IButton>
    {
        public CBA_IButton()
        {
            Register("onClick", (b, v) => ClickSetters.OnClick(b.onClick, v));
            Register("AddListener", (b, v) => ClickSetters.AddListener(b.onClick, v));
        }
    }

    internal static class ClickSetters
    {
        public static void OnClick(UiEvent ev, object? v)
        {
            if (v is not null && v is not Action) return;
            ev.RemoveAllListeners();
            if (v is Action a) ev.AddListener(a);
        }

        public static void AddListener(UiEvent ev, object? v)
        {
            if (v is not Action a) return;
            ev.RemoveAllListeners();
            ev.AddListener(a);
        }
    }

    /// <summary>
    /// Any node: "BindChild" applies a props record to the node's props-driven component;
    /// "BindChildren" applies element i of a list of props to child i, for every child there is.
    /// A value that is not a props record is refused with "类型不是props:" and its type name.
    /// </summary>
    public class CBA_PropsBindLogic : BindAdaptor<Node>
    {
        public const string NotPropsMessage = "类型不是props:";

        public CBA_PropsBindLogic()
        {
            Register("BindChild", (n, v) => BindChild(n, v));
            Register("BindChildren", (n, v) =>
            {
                if (v is not IList list) return;
                int count = Math.Min(list.Count, n.ChildCount);
                for (int i = 0; i < count; i++) BindChild(n.GetChild(i), list[i]);
            });
        }

        public static void BindChild(Node node, object? value)
        {
            if (value is not PropsBase props)
            {
                DebugUtil.LogError(NotPropsMessage + (value?.GetType().Name ?? "null"));
                return;
            }
            foreach (var target in node.GetComponents<IPropsTarget>())
                if (target.TryApplyProps(props)) return;
        }
    }
}
