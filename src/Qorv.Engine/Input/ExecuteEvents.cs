namespace Qorv.Engine.EventSystems;

/// <summary>
/// Delivers an event to the handler components of a node. A handler is a component of the node
/// that implements the handler interface and is active and enabled. Exceptions thrown by a
/// handler go to the runtime's unhandled-error report and do not stop the other handlers.
/// </summary>
public static class ExecuteEvents
{
    public static readonly Action<IPointerEnterHandler, BaseEventData> PointerEnter = (h, e) => h.OnPointerEnter((PointerEventData)e);
    public static readonly Action<IPointerExitHandler, BaseEventData> PointerExit = (h, e) => h.OnPointerExit((PointerEventData)e);
    public static readonly Action<IPointerDownHandler, BaseEventData> PointerDown = (h, e) => h.OnPointerDown((PointerEventData)e);
    public static readonly Action<IPointerUpHandler, BaseEventData> PointerUp = (h, e) => h.OnPointerUp((PointerEventData)e);
    public static readonly Action<IPointerClickHandler, BaseEventData> PointerClick = (h, e) => h.OnPointerClick((PointerEventData)e);
    public static readonly Action<IInitializePotentialDragHandler, BaseEventData> InitializePotentialDrag = (h, e) => h.OnInitializePotentialDrag((PointerEventData)e);
    public static readonly Action<IBeginDragHandler, BaseEventData> BeginDrag = (h, e) => h.OnBeginDrag((PointerEventData)e);
    public static readonly Action<IDragHandler, BaseEventData> Drag = (h, e) => h.OnDrag((PointerEventData)e);
    public static readonly Action<IEndDragHandler, BaseEventData> EndDrag = (h, e) => h.OnEndDrag((PointerEventData)e);
    public static readonly Action<IDropHandler, BaseEventData> Drop = (h, e) => h.OnDrop((PointerEventData)e);
    public static readonly Action<IScrollHandler, BaseEventData> Scroll = (h, e) => h.OnScroll((PointerEventData)e);
    public static readonly Action<ISelectHandler, BaseEventData> Select = (h, e) => h.OnSelect(e);
    public static readonly Action<IDeselectHandler, BaseEventData> Deselect = (h, e) => h.OnDeselect(e);
    public static readonly Action<IUpdateSelectedHandler, BaseEventData> UpdateSelected = (h, e) => h.OnUpdateSelected(e);
    public static readonly Action<ISubmitHandler, BaseEventData> Submit = (h, e) => h.OnSubmit(e);
    public static readonly Action<ICancelHandler, BaseEventData> Cancel = (h, e) => h.OnCancel(e);
    public static readonly Action<IKeyDownHandler, BaseEventData> KeyDown = (h, e) => h.OnKeyDown((KeyEventData)e);
    public static readonly Action<IKeyUpHandler, BaseEventData> KeyUp = (h, e) => h.OnKeyUp((KeyEventData)e);
    public static readonly Action<ITextInputHandler, BaseEventData> TextInput = (h, e) => h.OnTextInput((TextInputEventData)e);
    public static readonly Action<ITextCompositionHandler, BaseEventData> TextComposition = (h, e) => h.OnTextComposition((TextCompositionEventData)e);

    [ThreadStatic] static List<Component>? t_scratch;

    /// <summary>True when the node is live and has an active, enabled <typeparamref name="T"/> handler.</summary>
    public static bool CanHandle<T>(Node? node) where T : class, IEventSystemHandler
    {
        if (node is null || node.IsDestroyed || !node.ActiveInHierarchy) return false;
        var comps = node.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is T && IsLiveHandler(comps[i])) return true;
        }
        return false;
    }

    static bool IsLiveHandler(Component c) => c.IsActiveAndEnabled && !c.IsDestroyed;

    /// <summary>Calls every <typeparamref name="T"/> handler of <paramref name="target"/>; true when there was one.</summary>
    public static bool Execute<T>(Node? target, BaseEventData eventData, Action<T, BaseEventData> functor) where T : class, IEventSystemHandler
    {
        if (target is null || target.IsDestroyed || !target.ActiveInHierarchy) return false;
        var list = t_scratch ??= new List<Component>();
        int start = list.Count;
        var comps = target.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is T) list.Add(comps[i]);
        }
        int end = list.Count;
        bool any = false;
        try
        {
            for (int i = start; i < end; i++)
            {
                var c = list[i];
                // A handler earlier in the list may have disabled or destroyed this one.
                if (!IsLiveHandler(c)) continue;
                any = true;
                try
                {
                    functor((T)(object)c, eventData);
                }
                catch (Exception ex)
                {
                    ReportHandlerException(c, ex);
                }
            }
        }
        finally
        {
            list.RemoveRange(start, end - start);
        }
        return any;
    }

    /// <summary>
    /// Sends the event to the nearest node, from <paramref name="root"/> up through its ancestors,
    /// that has a <typeparamref name="T"/> handler. Returns that node, or null when none handled it.
    /// </summary>
    public static Node? ExecuteHierarchy<T>(Node? root, BaseEventData eventData, Action<T, BaseEventData> functor) where T : class, IEventSystemHandler
    {
        var handler = GetEventHandler<T>(root);
        if (handler is null) return null;
        Execute(handler, eventData, functor);
        return handler;
    }

    /// <summary>The nearest node, from <paramref name="root"/> up, with a <typeparamref name="T"/> handler.</summary>
    public static Node? GetEventHandler<T>(Node? root) where T : class, IEventSystemHandler
    {
        for (var n = root; n is not null; n = n.Parent)
        {
            if (CanHandle<T>(n)) return n;
        }
        return null;
    }

    internal static void ReportHandlerException(Component source, Exception ex)
    {
        var rt = source.Runtime ?? EngineRuntime.Current;
        if (rt is null) throw new InvalidOperationException($"Event handler {source} failed.", ex);
        rt.ReportException(ex);
    }
}
