using Qorv.Engine;
using Image = Qorv.Engine.Widgets.Image;

namespace com.qorv.game
{
    /// <summary>
    /// One row of an ordering question: the row's own piece on the left (in <see cref="home"/>) and the row's target
    /// slot on the right. <see cref="OnItem"/> is raised each time the slot receives a piece. The slot lights up
    /// while a piece is held over it; a review disables the row and marks its slot right or wrong.
    /// </summary>
    public class ComponentSortQuestionOption : UiNodeComponent<ComponentSortQuestionOption>,
        IData<ComponentSortQuestionOptionData>, ISelect<ComponentSortQuestionOptionItem>,
        IStyle<ComponentSortQuestionOptionStyle>, IViewMode<ComponentQuestionMode>, IResult
    {
        /// <summary>The row's own piece.</summary>
        public ComponentSortQuestionOptionItem? left;
        /// <summary>The row's target slot.</summary>
        public ComponentInventoryItemSlot? right;
        /// <summary>Where the row's piece lies while it is in no slot.</summary>
        public Node? home;
        /// <summary>The slot's frame.</summary>
        public Image? slotFrame;

        public ComponentSortQuestionOptionStyle RightStyle = new();
        public ComponentSortQuestionOptionStyle WrongStyle = new();
        /// <summary>The slot while a piece is held over it.</summary>
        public ComponentSortQuestionOptionStyle HoverStyle = new();
        public ComponentSortQuestionOptionStyle NormalStyle = new();

        [NotSerialized] public ComponentSortQuestionOptionData? _data;
        [NotSerialized] public Action<ComponentSortQuestionOptionItem>? _onSelect;

        /// <summary>Raised each time the row's slot receives a piece.</summary>
        public event Action? OnItem;

        private bool _listening;
        private ComponentSortQuestionOptionStyle? _mark;
        private bool _hovered;

        public ComponentSortQuestionOptionData? Data => _data;

        /// <summary>The piece lying in the row's slot, or null.</summary>
        public ComponentSortQuestionOptionItem? SlotPiece =>
            right?._data is ComponentSortQuestionOptionItem piece && !piece.IsDestroyed && piece.Node.Parent == right.Node ? piece : null;

        public void SetData(ComponentSortQuestionOptionData data)
        {
            DebugUtil.Log("ComponentSortQuestionOptionData " + JsonUtils.ToJson(data));
            _data = data;
            if (right != null && !_listening)
            {
                _listening = true;
                right.OnItem.AddListener(RaiseOnItem);
            }
            UpdateView();
        }

        public void UpdateView()
        {
            if (_data != null) left?.SetData(_data);
            ApplyLook();
        }

        private void RaiseOnItem() => OnItem?.Invoke();

        public void ListenOnSelect(Action<ComponentSortQuestionOptionItem> onSelect) => _onSelect = onSelect;

        public void Select(ComponentSortQuestionOptionItem item) => _onSelect?.Invoke(item);

        public void SelectSlient(ComponentSortQuestionOptionItem item) { }

        /// <summary>Puts <paramref name="piece"/> back where it lies when in no slot.</summary>
        public void TakeHome(ComponentSortQuestionOptionItem piece)
        {
            if (home == null) return;
            if (piece.CurrentSlot is { } slot && slot._data == piece) slot._data = null;
            piece.SetParent(home);
            piece.CurrentSlot = null;
        }

        public void SetStyle(ComponentSortQuestionOptionStyle style)
        {
            _mark = style;
            ApplyLook();
        }

        public void SetRight() => SetStyle(RightStyle);

        public void SetWrong() => SetStyle(WrongStyle);

        /// <summary>Lights the slot up while a piece is held over it.</summary>
        public void SetHovered(bool hovered)
        {
            if (_hovered == hovered) return;
            _hovered = hovered;
            ApplyLook();
        }

        /// <summary>A review cannot be changed: no piece of the row can be dragged.</summary>
        public void SetViewMode(ComponentQuestionMode mode)
        {
            if (mode != ComponentQuestionMode.Mistakes) return;
            if (left != null) left.Enabled = false;
            if (right != null) right.Enabled = false;
        }

        private void ApplyLook()
        {
            if (slotFrame == null) return;
            var style = _mark ?? (_hovered ? HoverStyle : NormalStyle);
            slotFrame.borderColor = style.color;
            slotFrame.Color = style.background;
        }

        protected override void OnDestroy()
        {
            if (_listening) right?.OnItem.RemoveListener(RaiseOnItem);
        }
    }
}
