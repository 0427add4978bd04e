using System.Numerics;
using System.Text;
using System.Text.RegularExpressions;
using Qorv.Engine;
using Qorv.Engine.EventSystems;
using Qorv.Engine.Widgets;
using TextRich = Qorv.Engine.Text.RichText;

namespace com.qorv.game
{
    /// <summary>
    /// Shows the anchors written in the label's text (&lt;a href=target&gt;text&lt;/a&gt;) as coloured
    /// links and raises <see cref="onHrefClick"/> with the target when one is tapped. Sits on a node
    /// with a <see cref="Text"/>; set <see cref="text"/> (not the label's own text).
    /// </summary>
    public class HyperlinkText : Component, IPointerClickHandler
    {
        /// <summary>The link pattern; "." also matches line breaks.</summary>
        public static readonly Regex s_HrefRegex = new("<a href=([^>\\n\\s]+)>(.*?)(</a>)", RegexOptions.Singleline);

        [SerializeField] string m_Text = "";

        public Color hyperlinkcolor = new(0x2F / 255f, 0x6B / 255f, 1f);

        [NotSerialized] public List<HyperlinkInfo> m_HrefInfos = new();

        UiEvent<string> _onHrefClick = new();
        Text? _label;
        string? _builtFor;
        object? _boxesFor;

        /// <summary>Raised with the link target when a link is tapped.</summary>
        public UiEvent<string> onHrefClick
        {
            get => _onHrefClick;
            set => _onHrefClick = value ?? new UiEvent<string>();
        }

        /// <summary>The text with its anchors.</summary>
        [NotSerialized]
        public string text
        {
            get => m_Text;
            set
            {
                value ??= "";
                if (m_Text == value) return;
                m_Text = value;
                Rebuild();
            }
        }

        public IReadOnlyList<HyperlinkInfo> Links => m_HrefInfos;

        protected override void Awake()
        {
            _label = Node.GetComponent<Text>();
            Rebuild();
        }

        protected override void OnEnable() => _onHrefClick.AddListener(LogHref);

        protected override void OnDisable() => _onHrefClick.RemoveListener(LogHref);

        private static void LogHref(string href) => DebugUtil.Log("超链接信息：" + href);

        /// <summary>
        /// The label text for <paramref name="text"/>: each anchor becomes its link text in
        /// &lt;color=#RRGGBB&gt;; <paramref name="links"/> gets the drawn characters each link covers.
        /// </summary>
        public static string BuildOutputText(string text, Color linkColor, List<HyperlinkInfo> links)
        {
            links.Clear();
            var sb = new StringBuilder(text.Length + 32);
            int drawn = 0;
            int last = 0;
            var hex = Hex(linkColor);
            foreach (Match m in s_HrefRegex.Matches(text))
            {
                var before = text.Substring(last, m.Index - last);
                sb.Append(before);
                drawn += TextRich.StripTags(before).Length;
                sb.Append("<color=#").Append(hex).Append('>');
                var linkText = m.Groups[2].Value;
                var length = TextRich.StripTags(linkText).Length;
                links.Add(new HyperlinkInfo { startIndex = drawn, endIndex = drawn + length, name = m.Groups[1].Value.Trim('"', '\'') });
                sb.Append(linkText).Append("</color>");
                drawn += length;
                last = m.Index + m.Length;
            }
            sb.Append(text, last, text.Length - last);
            return sb.ToString();
        }

        private static string Hex(Color c)
        {
            static int B(float v) => (int)Math.Round(Math.Clamp(v, 0f, 1f) * 255f);
            return $"{B(c.R):X2}{B(c.G):X2}{B(c.B):X2}";
        }

        private void Rebuild()
        {
            if (_label == null) return;
            var output = BuildOutputText(m_Text, hyperlinkcolor, m_HrefInfos);
            _label.richText = true;
            _label.text = output;
            _builtFor = output;
            _boxesFor = null;
        }

        /// <summary>Recomputes each link's boxes from the label's current layout (one box per line).</summary>
        public void UpdateBoxes()
        {
            if (_label == null) return;
            if (_builtFor != _label.text) Rebuild();
            var layout = _label.GetLayout();
            if (ReferenceEquals(_boxesFor, layout)) return;
            _boxesFor = layout;
            var rect = Node.Rect; // local, y up
            var lines = layout.Lines;
            foreach (var info in m_HrefInfos)
            {
                info.boxes.Clear();
                if (info.startIndex >= layout.Text.Length) continue;
                foreach (var (line, x0, x1) in layout.GetRangeRects(info.startIndex, Math.Min(info.endIndex, layout.Text.Length)))
                {
                    var l = lines[line];
                    var top = rect.YMax - l.Top;
                    info.boxes.Add(new Rect(rect.XMin + Math.Min(x0, x1), top - l.Height, Math.Abs(x1 - x0), l.Height));
                }
            }
        }

        /// <summary>The first link with a box containing <paramref name="localPoint"/>, or null.</summary>
        public HyperlinkInfo? LinkAt(Vector2 localPoint)
        {
            UpdateBoxes();
            foreach (var info in m_HrefInfos)
                foreach (var box in info.boxes)
                    if (box.Contains(localPoint)) return info;
            return null;
        }

        public void OnPointerClick(PointerEventData eventData)
        {
            if (!Node.ScreenPointToLocalPoint(eventData.Position, out var local)) return;
            var hit = LinkAt(local);
            if (hit != null) _onHrefClick.Invoke(hit.name);
        }
    }
}
