/*
 * Switches a list of graphics between two looks as a toggle changes. Awake records each graphic's
 * colour, override sprite and enabled flag in its entry, then subscribes Apply, which writes
 * either the entry's style or those recorded values. OnDestroy ends the subscription.
 */
using Qorv.Engine;
using Qorv.Engine.Assets;
using Qorv.Engine.Rendering;
using Qorv.Engine.Widgets;

namespace com.qorv.game
{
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
                // Other kinds of graphic store null here, which Apply never writes back because it
                // repeats the Image test.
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
                // Entries added after Awake have no recorded look; without this check, turning off
                // would write defaults such as Enabled = false.
                if (e?.graphics == null || !e.captured) continue;
                var g = e.graphics;
                if (isOn)
                {
                    // A null style part leaves that property alone: with only a colour set,
                    // picture and visibility stay as they were.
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
}
