using Qorv.Engine;
using Qorv.Engine.EventSystems;
using Qorv.Engine.Scheduling;
using Qorv.Engine.Widgets;

namespace com.qorv.game
{
    /// <summary>
    /// The home page's rotating banner: one picture at a time, sliding to the next every
    /// <see cref="PeriodSeconds"/>, with a row of indicators marking the one shown. A drag moves the
    /// pictures by hand and holds the rotation until it ends; a drag past a fifth of the width
    /// goes on to the neighbouring picture.
    /// </summary>
    public class ComponentBanner : ViewControllerBase, IData<Page<Banner>>, IView, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        /// <summary>Seconds between two rotation steps.</summary>
        public const double PeriodSeconds = 2;

        /// <summary>Seconds a slide to the next picture takes.</summary>
        public float slideSeconds = 0.35f;

        /// <summary>The area the pictures lie in (clipped to the banner's card).</summary>
        public Node? content;
        public ComponentBannerItem? itemTemplate;
        public Node? indicatorStrip;
        public Toggle? indicatorTemplate;

        /// <summary>The page shown, or null.</summary>
        [NotSerialized] public Page<Banner>? page;

        /// <summary>The banner views with their indicators, in record order.</summary>
        [NotSerialized] public readonly List<(ComponentBannerItem item, Toggle indicator)> pairs = new();

        /// <summary>The rotation counter: the next step shows picture <c>Index mod n</c>. Never reset.</summary>
        [NotSerialized] public int Index;

        /// <summary>The picture on display, or -1 before the first step.</summary>
        [NotSerialized] public int Shown = -1;

        /// <summary>True while the student drags the pictures.</summary>
        [NotSerialized] public bool IsDragging { get; private set; }

        private double _nextStep = double.MaxValue;
        private float _dragOffset;
        private readonly List<Tween> _tweens = new();

        protected override void Awake()
        {
            itemTemplate?.Node.SetActive(false);
            indicatorTemplate?.Node.SetActive(false);
        }

        public void SetData(Page<Banner> data)
        {
            page = data;
            UpdateView();
            RotationStep();
        }

        /// <summary>Replaces the pictures and indicators with one pair per record.</summary>
        public void UpdateView()
        {
            foreach (var (item, indicator) in pairs)
            {
                Destroy(item.Node);
                Destroy(indicator.Node);
            }
            pairs.Clear();
            Shown = -1;
            if (page?.records == null || content == null || itemTemplate == null || indicatorStrip == null || indicatorTemplate == null) return;
            var i = 0;
            foreach (var banner in page.records)
            {
                var indicator = Instantiate(indicatorTemplate, indicatorStrip);
                indicator.Node.Name = "indicator" + i;
                indicator.SetIsOnWithoutNotify(false);
                indicator.Node.SetActive(true);
                var item = Instantiate(itemTemplate, content);
                item.Node.Name = "item" + i;
                item.SetData(banner);
                item.Node.AnchoredPosition = new System.Numerics.Vector2(0, 0);
                item.Node.SetActive(false);
                pairs.Add((item, indicator));
                i++;
            }
        }

        protected override void Update()
        {
            if (IsDragging) return;
            if (Time.time < _nextStep)
            {
                // Between slides the banner is still: the loop may sleep until the next one.
                Runtime?.RequestFrameIn(_nextStep - Time.time);
                return;
            }
            RotationStep();
        }

        /// <summary>Shows picture <c>Index mod n</c> (sliding in from the right after the first), marks its indicator and counts on.</summary>
        public void RotationStep()
        {
            _nextStep = Time.time + PeriodSeconds;
            var n = pairs.Count;
            if (n == 0) return;
            var k = Index % n;
            SlideTo(k, +1);
            Index++;
        }

        private float Width => content?.RectSize.X is > 0 and var w ? w : 686;

        private void SlideTo(int k, int direction)
        {
            foreach (var t in _tweens) t.Kill();
            _tweens.Clear();
            var previous = Shown;
            var width = Width;
            for (var i = 0; i < pairs.Count; i++)
            {
                var (item, indicator) = pairs[i];
                var on = i == k;
                indicator.SetIsOnWithoutNotify(on);
                var node = item.Node;
                if (on)
                {
                    node.SetActive(true);
                    if (previous >= 0 && previous != k)
                    {
                        node.AnchoredPosition = new System.Numerics.Vector2(direction * width + (IsDragging ? 0 : _dragOffset), 0);
                        _tweens.Add(node.TweenAnchoredPositionX(0, slideSeconds, Ease.OutCubic));
                    }
                    else if (node.AnchoredPosition.X != 0)
                        _tweens.Add(node.TweenAnchoredPositionX(0, slideSeconds, Ease.OutCubic));
                }
                else if (i == previous && previous != k)
                {
                    var index = i;
                    var tween = node.TweenAnchoredPositionX(-direction * width, slideSeconds, Ease.OutCubic);
                    tween.Completed += () => { if (Shown != index && EngineObject.IsAlive(node)) node.SetActive(false); };
                    _tweens.Add(tween);
                }
                else
                {
                    node.SetActive(false);
                }
            }
            Shown = k;
            _dragOffset = 0;
        }

        public void OnBeginDrag(PointerEventData eventData)
        {
            if (pairs.Count < 2 || Shown < 0) return;
            IsDragging = true;
            foreach (var t in _tweens) t.Kill();
            _tweens.Clear();
            _dragOffset = 0;
        }

        public void OnDrag(PointerEventData eventData)
        {
            if (!IsDragging || content == null) return;
            // The pointer moves in screen pixels; the pictures in the banner's own units.
            var pixels = content.WorldRect.Width;
            var scale = pixels > 0 ? Width / pixels : 1;
            _dragOffset += eventData.Delta.X * scale;
            _dragOffset = Math.Clamp(_dragOffset, -Width, Width);
            PlaceForDrag();
        }

        private void PlaceForDrag()
        {
            var n = pairs.Count;
            var width = Width;
            var left = (Shown - 1 + n) % n;
            var right = (Shown + 1) % n;
            for (var i = 0; i < n; i++)
            {
                var node = pairs[i].item.Node;
                float? x = i == Shown ? _dragOffset : i == right && _dragOffset < 0 ? _dragOffset + width : i == left && _dragOffset > 0 ? _dragOffset - width : null;
                node.SetActive(x != null);
                if (x is float v) node.AnchoredPosition = new System.Numerics.Vector2(v, 0);
            }
        }

        public void OnEndDrag(PointerEventData eventData)
        {
            if (!IsDragging) return;
            IsDragging = false;
            var n = pairs.Count;
            var threshold = Width / 5;
            int target = _dragOffset < -threshold ? (Shown + 1) % n : _dragOffset > threshold ? (Shown - 1 + n) % n : Shown;
            var direction = _dragOffset < 0 ? +1 : -1;
            if (target == Shown)
            {
                // Back into place; the neighbour that peeked in goes.
                for (var i = 0; i < n; i++) if (i != Shown) pairs[i].item.Node.SetActive(false);
                _tweens.Add(pairs[Shown].item.Node.TweenAnchoredPositionX(0, slideSeconds, Ease.OutCubic));
                _dragOffset = 0;
            }
            else
            {
                var offset = _dragOffset;
                SlideFromDrag(target, direction, offset);
                Index = target + 1;
            }
            _nextStep = Time.time + PeriodSeconds;
        }

        // The neighbour is already partly in; both move on from where the drag left them.
        private void SlideFromDrag(int target, int direction, float offset)
        {
            var width = Width;
            var previous = Shown;
            for (var i = 0; i < pairs.Count; i++)
            {
                var (item, indicator) = pairs[i];
                indicator.SetIsOnWithoutNotify(i == target);
                var node = item.Node;
                if (i == target)
                {
                    node.SetActive(true);
                    node.AnchoredPosition = new System.Numerics.Vector2(offset + direction * width, 0);
                    _tweens.Add(node.TweenAnchoredPositionX(0, slideSeconds, Ease.OutCubic));
                }
                else if (i == previous)
                {
                    var index = i;
                    var tween = node.TweenAnchoredPositionX(-direction * width, slideSeconds, Ease.OutCubic);
                    tween.Completed += () => { if (Shown != index && EngineObject.IsAlive(node)) node.SetActive(false); };
                    _tweens.Add(tween);
                }
                else node.SetActive(false);
            }
            Shown = target;
            _dragOffset = 0;
        }
    }
}
