using Qorv.Engine;
using Qorv.Engine.EventSystems;
using Qorv.Engine.Layout;
using Qorv.Engine.Rendering;
using Qorv.Engine.Widgets;
using Image = Qorv.Engine.Widgets.Image;

namespace com.qorv.game
{
    /// <summary>
    /// A picture option the student drags onto a target: while dragging, a lifted copy follows the pointer; dropping
    /// it on a node tagged "InventorySlot" chooses the option (<see cref="ListenOnSelect"/>). Dropped anywhere else,
    /// nothing changes. A review disables it, so drags are ignored.
    /// </summary>
    public class ComponentImageOption : UiNodeComponent<ComponentImageOption>, IData<ComponentImageOptionData>,
        ISelect<ComponentImageOption>, IStyle<ComponentImageOptionStyle>, IViewMode<ComponentQuestionMode>, IResult,
        IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerEnterHandler
    {
        /// <summary>The tag of the node a picture is dropped on to choose it.</summary>
        public const string SlotTag = "InventorySlot";

        public ComponentImageOptionStyle RightStyle = new();
        public ComponentImageOptionStyle WrongStyle = new();
        public Toggle? check;
        public Text? text;
        public Image? image;
        public Image? bgImage;

        /// <summary>The frame's colour while the option is chosen and no style marks it.</summary>
        public Color checkedColor = Color.White;

        [NotSerialized] public ComponentImageOptionData? _data;
        [NotSerialized] public Action<ComponentImageOption>? _onSelect;
        [NotSerialized] public Node? tempItem;
        [NotSerialized] public bool isDraging;

        /// <summary>Where the lifted copy goes while dragging; next to the option when null.</summary>
        [NotSerialized] public Node? dragLayer;

        private bool _disabled;
        private bool _listening;
        private ComponentImageOptionStyle? _style;

        public ComponentImageOptionData? Data => _data;

        /// <summary>False in a review: drags are ignored.</summary>
        public bool IsUsable => !_disabled;

        public void SetData(ComponentImageOptionData data)
        {
            _data = data;
            UpdateView();
        }

        /// <summary>Shows the record; the picture loads in the background, and one that fails leaves the frame empty.</summary>
        public void UpdateView()
        {
            if (check != null && !_listening)
            {
                _listening = true;
                check.onValueChanged.AddListener(_ => UpdateLook());
            }
            if (check != null) check.isOn = _data?.isCheck ?? false;
            if (text != null) text.text = _data?.description ?? "";
            UpdateLook();
            OptionPicture.Load(image, _data?.coverUrl);
        }

        public void ListenOnSelect(Action<ComponentImageOption> onSelect) => _onSelect = onSelect;

        /// <summary>Tells the listener <paramref name="item"/> was chosen, then ticks this option.</summary>
        public void Select(ComponentImageOption item)
        {
            _onSelect?.Invoke(item);
            if (check != null) check.isOn = true;
        }

        public void Select() => Select(this);

        /// <summary>Does nothing (the name is spelled so).</summary>
        public void SelectSlient(ComponentImageOption item) { }

        public void UnSelect()
        {
            if (check != null) check.isOn = false;
        }

        public void SetStyle(ComponentImageOptionStyle style)
        {
            _style = style;
            UpdateLook();
        }

        public void SetRight()
        {
            if (check != null) check.isOn = true;
            SetStyle(RightStyle);
        }

        public void SetWrong() => SetStyle(WrongStyle);

        public void SetViewMode(ComponentQuestionMode mode)
        {
            if (mode != ComponentQuestionMode.Mistakes) return;
            _disabled = true;
            if (check != null) check.interactable = false;
        }

        private void UpdateLook()
        {
            if (bgImage != null)
            {
                var on = check?.isOn ?? false;
                bgImage.Enabled = _style?.bgImageEnabled ?? on;
                bgImage.Color = _style?.color ?? checkedColor;
            }
            if (text != null && _style != null) text.Color = _style.textColor;
        }

        public void OnBeginDrag(PointerEventData eventData)
        {
            DebugUtil.Log("[trace] OnBeginDrag");
            if (_disabled || Node.Parent == null) return;
            isDraging = true;
            var size = Node.RectSize;
            tempItem = EngineObject.Instantiate(Node, dragLayer ?? Node.Parent);
            tempItem.Name = Node.Name + "(drag)";
            // The copy is only a picture under the pointer: it keeps out of the layout and lets the drop target be hit.
            if (tempItem.GetComponent<ComponentImageOption>() is { } copy) copy.Enabled = false;
            tempItem.GetOrAddComponent<LayoutElement>().IgnoreLayout = true;
            var group = tempItem.GetOrAddComponent<CanvasGroup>();
            group.BlocksRaycasts = false;
            group.Alpha = 0.9f;
            tempItem.SetSizeWithCurrentAnchors(RectAxis.Horizontal, size.X);
            tempItem.SetSizeWithCurrentAnchors(RectAxis.Vertical, size.Y);
            // Lifted, the copy shows its frame (drawn scaled, a moving copy costs several times more a frame).
            if (tempItem.Find("bgImage")?.GetComponent<Image>() is { } lifted)
            {
                lifted.Enabled = true;
                lifted.Color = checkedColor;
            }
            tempItem.SetAsLastSibling();
            Follow(eventData);
        }

        public void OnDrag(PointerEventData eventData)
        {
            DebugUtil.Log("[trace] OnDrag");
            if (isDraging) Follow(eventData);
        }

        public void OnEndDrag(PointerEventData eventData)
        {
            DebugUtil.Log("[trace] OnEndDrag");
            if (!isDraging) return;
            var hit = eventData.PointerCurrentRaycast.Node;
            DebugUtil.Log("Raycast = " + hit?.Name);
            if (hit != null && hit.CompareTag(SlotTag)) Select(this);
            if (tempItem != null && !tempItem.IsDestroyed) EngineObject.Destroy(tempItem);
            tempItem = null;
            isDraging = false;
        }

        public void OnPointerEnter(PointerEventData eventData) { }

        private void Follow(PointerEventData eventData)
        {
            if (tempItem != null && eventData.TryGetWorldPosition(tempItem, out var world)) tempItem.Position = world;
        }

        protected override void OnDestroy()
        {
            if (tempItem != null && !tempItem.IsDestroyed) EngineObject.Destroy(tempItem);
        }
    }
}
