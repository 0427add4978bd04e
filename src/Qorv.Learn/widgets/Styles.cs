using Qorv.Engine;
using Qorv.Engine.Assets;
using Qorv.Engine.Rendering;
using Qorv.Engine.Widgets;

namespace com.qorv.game
{
    /// <summary>A component that styles a list of graphics.</summary>
    public abstract class GraphicStyle : Component
    {
        public List<Graphic> graphics = new();
    }

    /// <summary>
    /// Recolours <see cref="GraphicStyle.graphics"/> and shows <see cref="vgraphics"/> according to the
    /// state of the on/off toggle on the same node.
    /// </summary>
    public class ToggleStyle : GraphicStyle
    {
        public Color checkedColor = Color.White;
        public Color uncheckedColor = Color.White;

        /// <summary>Graphics shown only while on.</summary>
        public List<Graphic> vgraphics = new();

        [NotSerialized] public Toggle? _toggle;

        protected override void Awake()
        {
            _toggle = Node.GetComponent<Toggle>();
            if (_toggle == null) return;
            _toggle.onValueChanged.AddListener(ToggleOnValueChanged);
            ToggleOnValueChanged(_toggle.isOn);
            // The checked-only graphics stay hidden until the first change.
            foreach (var g in vgraphics) if (g != null) g.Enabled = false;
        }

        protected override void OnDestroy()
        {
            _toggle?.onValueChanged.RemoveListener(ToggleOnValueChanged);
        }

        /// <summary>Applies a state; callers that set the toggle silently call this afterwards.</summary>
        public void ToggleOnValueChanged(bool isCheck)
        {
            foreach (var g in graphics) if (g != null) g.Color = isCheck ? checkedColor : uncheckedColor;
            foreach (var g in vgraphics) if (g != null) g.Enabled = isCheck;
        }
    }

    /// <summary>A style applied to one graphic: any of colour, picture and visibility.</summary>
    [Serializable]
    public class Style
    {
        public Color? color;
        public Sprite? sprite;
        public bool? isVisible;
    }

    /// <summary>One graphic of a <see cref="NewToggleStyle"/> and the style it takes while on.</summary>
    [Serializable]
    public class NewGraphicStyle
    {
        public Style style = new();
        public Graphic? graphics;

        [NonSerialized] internal Color originalColor;
        [NonSerialized] internal Sprite? originalSprite;
        [NonSerialized] internal bool originalVisible;
        [NonSerialized] internal bool captured;
    }

    /// <summary>
    /// Gives each listed graphic its style while the toggle on the same node is on, and its own
    /// look back while off.
    /// </summary>
    public class NewToggleStyle : Component
    {
        public List<NewGraphicStyle> graphics = new();

        [NotSerialized] public Toggle? _toggle;

        protected override void Awake()
        {
            _toggle = Node.GetComponent<Toggle>();
            foreach (var e in graphics)
            {
                if (e?.graphics == null) continue;
                e.originalColor = e.graphics.Color;
                e.originalSprite = (e.graphics as Image)?.overrideSprite;
                e.originalVisible = e.graphics.Enabled;
                e.captured = true;
            }
            if (_toggle == null) return;
            _toggle.onValueChanged.AddListener(Apply);
            Apply(false);
        }

        protected override void OnDestroy()
        {
            _toggle?.onValueChanged.RemoveListener(Apply);
        }

        public void Apply(bool isOn)
        {
            foreach (var e in graphics)
            {
                if (e?.graphics == null || !e.captured) continue;
                var g = e.graphics;
                if (isOn)
                {
                    if (e.style.color is Color c) g.Color = c;
                    if (e.style.sprite != null && g is Image img) img.overrideSprite = e.style.sprite;
                    if (e.style.isVisible is bool v) g.Enabled = v;
                }
                else
                {
                    g.Color = e.originalColor;
                    if (g is Image img) img.overrideSprite = e.originalSprite;
                    g.Enabled = e.originalVisible;
                }
            }
        }
    }

    /// <summary>The base of the option style records: a colour.</summary>
    [Serializable]
    public class BaseStyle
    {
        public Color color = Color.White;
    }

    /// <summary>
    /// Scales its node with the display: every frame the scale is the interpolation between
    /// width / reference width and height / reference height by <see cref="matchWidthOrHeight"/>,
    /// applied only when it changed.
    /// </summary>
    public class WidgetScaler : Component
    {
        public const float kLogBase = 2f;

        public System.Numerics.Vector2 ReferenceResolution = new(750, 1334);

        /// <summary>0 follows the width, 1 the height.</summary>
        public float matchWidthOrHeight;

        [NotSerialized] public float m_PrevScaleFactor = 1f;

        protected override void Update() => Apply();

        /// <summary>Applies the scale for the current display size (run every frame).</summary>
        public void Apply()
        {
            var size = DisplaySize();
            if (size.X <= 0 || size.Y <= 0 || ReferenceResolution.X <= 0 || ReferenceResolution.Y <= 0) return;
            var w = size.X / ReferenceResolution.X;
            var h = size.Y / ReferenceResolution.Y;
            var scale = w + (h - w) * Math.Clamp(matchWidthOrHeight, 0f, 1f);
            if (scale == m_PrevScaleFactor) return;
            Node.LocalScale = new System.Numerics.Vector3(scale, scale, scale);
            m_PrevScaleFactor = scale;
        }

        private System.Numerics.Vector2 DisplaySize()
        {
            var root = Node.Root;
            if (root != null && root != Node) return root.RectSize;
            var scene = Node.Scene;
            return scene != null ? new System.Numerics.Vector2(scene.ScreenSize.X, scene.ScreenSize.Y) : System.Numerics.Vector2.Zero;
        }
    }

    /// <summary>A scene component whose widgets are node references set in its template.</summary>
    public abstract class ViewControllerBase : Component
    {
    }

    /// <summary>A tappable card: title, content, and a "more" marker shown while it has an action.</summary>
    public class ClickWidget : ViewControllerBase
    {
        public Text? title;
        public Text? content;
        public Button? more;

        [NotSerialized] private Action? _onClick;
        [NotSerialized] private Button? _hooked;

        /// <summary>
        /// Sets the labels that are given; with an action, shows the marker and makes a click of the
        /// card log "ClickWidget {name}" and run the action (one action: a later call replaces it).
        /// </summary>
        public void SetData(string? title, string? content, Sprite? image, Action? onClick)
        {
            if (title != null && this.title != null) this.title.text = title;
            if (content != null && this.content != null) this.content.text = content;
            _onClick = onClick;
            if (onClick == null)
            {
                more?.Node.SetActive(false);
                return;
            }
            more?.Node.SetActive(true);
            var button = Node.GetComponent<Button>();
            if (button != null && _hooked != button)
            {
                button.onClick.AddListener(OnClicked);
                _hooked = button;
            }
        }

        private void OnClicked()
        {
            var action = _onClick;
            if (action == null) return;
            DebugUtil.Log("ClickWidget " + Node.Name);
            action();
        }
    }
}
