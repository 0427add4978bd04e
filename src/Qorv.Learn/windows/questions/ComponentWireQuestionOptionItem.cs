using Qorv.Engine;
using Qorv.Engine.EventSystems;
using Qorv.Engine.Widgets;
using Image = Qorv.Engine.Widgets.Image;

namespace com.qorv.game
{
    /// <summary>
    /// One item of a line-connection row: the picture or text on the left, or the text on the right (the same class
    /// serves both columns). Dragging from an item draws a line that follows the pointer (the item under the pointer
    /// lights up when the line may end there); dropping it on an item of the other column joins the two, anywhere else
    /// removes it. Every item is joined to one other at most, and starting a drag on a joined item takes its line
    /// away at once. <see cref="OnLink"/> is raised whenever <see cref="Link"/> is assigned.
    /// </summary>
    public class ComponentWireQuestionOptionItem : Component, IData<ComponentWireQuestionOptionData>,
        IStyle<ComponentWireQuestionOptionItemStyle>, IViewMode<ComponentQuestionMode>, IResult,
        IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        /// <summary>The column: two items with the same value are never joined.</summary>
        public int GroupID;
        /// <summary>Where lines start and end; the item itself when the template names none.</summary>
        public Node? linkPoint;
        public Image? introduceImage;
        public Text? introduceText;
        /// <summary>True for the left column (a picture or a text).</summary>
        public bool isLeft;
        /// <summary>The item's card, lit up while a line may end on it.</summary>
        public Image? frame;

        public ComponentWireQuestionOptionItemStyle RightStyle = new();
        public ComponentWireQuestionOptionItemStyle WrongStyle = new();
        /// <summary>The colour of a line while it is drawn and once it joins two items.</summary>
        public Color lineColor = Color.Black;
        public Color normalBorder = Color.White;
        public Color hoverBorder = Color.White;

        [NotSerialized] public Line? line;
        [NotSerialized] public bool isDragging;
        [NotSerialized] public ComponentWireQuestionOptionData? _data;

        /// <summary>Raised with the new partner (or null) whenever <see cref="Link"/> is assigned.</summary>
        public event Action<ComponentWireQuestionOptionItem?>? OnLink;

        private ComponentWireQuestionOptionItem? _link;
        private ComponentWireQuestionOptionItem? _hovered;
        private bool _disabled;

        /// <summary>The item this one is joined to, or null.</summary>
        [NotSerialized]
        public ComponentWireQuestionOptionItem? Link
        {
            get => _link;
            set
            {
                _link = value;
                OnLink?.Invoke(value);
            }
        }

        public ComponentWireQuestionOptionData? Data => _data;

        /// <summary>The row letter.</summary>
        public string AnswerID => _data?.AnswerID ?? "";

        private Node Point => linkPoint ?? Node;

        public void SetData(ComponentWireQuestionOptionData data)
        {
            _data = data;
            UpdateView();
        }

        /// <summary>The left item shows the row's picture, or its text when the option field holds no picture
        /// address; the right one the row's text. Of a picture and a text node the one not used is hidden.</summary>
        public void UpdateView()
        {
            var text = isLeft ? _data?.leftText : _data?.description;
            var picture = isLeft && text is null;
            if (introduceText != null)
            {
                introduceText.Node.SetActive(!picture);
                introduceText.text = text ?? "";
            }
            if (introduceImage != null && introduceImage.Node != Node) introduceImage.Node.SetActive(picture);
            if (picture) OptionPicture.Load(introduceImage, _data?.coverURL);
            line?.SetColor(lineColor);
        }

        /// <summary>Takes the item's line away and leaves it unjoined.</summary>
        public void ClearLink()
        {
            Link = null;
            line?.ClearLine();
        }

        /// <summary>Joins this item to <paramref name="target"/> after a drag: the line is this item's.</summary>
        public void SetLink(ComponentWireQuestionOptionItem target)
        {
            if (target.GroupID == GroupID)
            {
                line?.ClearLine();
                return;
            }
            line?.SetLine(Point, target.Point);
            target.Link?.ClearLink();
            target.ClearLink();
            Link = target;
            target.Link = this;
        }

        /// <summary>Joins the two items without raising <see cref="OnLink"/> (a stored answer drawn again).</summary>
        public void SetLinkWithoutNotify(ComponentWireQuestionOptionItem target)
        {
            if (target.GroupID == GroupID)
            {
                line?.ClearLine();
                return;
            }
            Unjoin(this);
            Unjoin(target);
            line?.SetLine(Point, target.Point);
            _link = target;
            target._link = this;
        }

        // Takes an item and its partner apart without events, each drawing no line.
        private static void Unjoin(ComponentWireQuestionOptionItem item)
        {
            if (item._link is { } partner)
            {
                partner._link = null;
                partner.line?.ClearLine();
            }
            item._link = null;
            item.line?.ClearLine();
        }

        public void SetStyle(ComponentWireQuestionOptionItemStyle style) => line?.SetColor(style.color);

        public void SetRight() => SetStyle(RightStyle);

        public void SetWrong() => SetStyle(WrongStyle);

        /// <summary>A review cannot be changed: drags are ignored.</summary>
        public void SetViewMode(ComponentQuestionMode mode)
        {
            if (mode == ComponentQuestionMode.Mistakes) _disabled = true;
        }

        public void OnBeginDrag(PointerEventData eventData)
        {
            if (_disabled || line == null) return;
            Link?.ClearLink();
            ClearLink();
            isDragging = true;
            line.SetColor(lineColor);
            line.SetLine(Point, eventData.Position);
        }

        public void OnDrag(PointerEventData eventData)
        {
            if (!isDragging || line == null) return;
            line.SetLine(Point, eventData.Position);
            var over = Target(eventData);
            if (over == _hovered) return;
            _hovered?.SetHovered(false);
            _hovered = over;
            _hovered?.SetHovered(true);
        }

        public void OnEndDrag(PointerEventData eventData)
        {
            if (!isDragging) return;
            isDragging = false;
            _hovered?.SetHovered(false);
            _hovered = null;
            var target = eventData.PointerCurrentRaycast.Node?.GetComponentInParent<ComponentWireQuestionOptionItem>();
            if (target == null) line?.ClearLine();
            else SetLink(target);
        }

        // The item of the other column under the pointer, where the line may end.
        private ComponentWireQuestionOptionItem? Target(PointerEventData eventData)
        {
            var item = eventData.PointerCurrentRaycast.Node?.GetComponentInParent<ComponentWireQuestionOptionItem>();
            return item != null && item.GroupID != GroupID && !item._disabled ? item : null;
        }

        private void SetHovered(bool on)
        {
            if (frame != null) frame.borderColor = on ? hoverBorder : normalBorder;
        }
    }
}
