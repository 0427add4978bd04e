using InfiniteList;
using Qorv.Engine;
using Qorv.Framework;

namespace com.qorv.game
{
    /// <summary>The message box's props: none.</summary>
    public class MyMessageData : PropsBase
    {
    }

    /// <summary>
    /// The message box (window 26): the signed-in student's notices, newest first, a page at a
    /// time as the list nears its end. Opening tells the server they have been read (the rows
    /// still mark those that were unread); the all-read button does the same and clears the marks
    /// once the server agrees.
    /// </summary>
    [Window(WinEnum.MyMessage, "Windows/WindowMyMessage")]
    public class MyMessage : WindowBase<MyMessageData>, IView
    {
        /// <summary>Notices asked for per page.</summary>
        public const int PageSize = 20;

        /// <summary>The tip when the server did not take the read mark.</summary>
        public const string MarkReadFailedText = "标记已读失败：";

        [BindNode("Canvas/Center/Scroll View/Viewport/Content/componentMessageItem")] public componentMessageItem? componentMessageItem;
        [BindNode("Canvas/Center/noItemBG")] public Node? noItemBG;
        [BindNode("Canvas/Center/Scroll View/Viewport/Content")] public Node? containerTransform;
        [BindNode("Canvas/Center/Scroll View")] public InfiniteListScrollRect? list;

        /// <summary>The page last loaded.</summary>
        public Page<Message>? messageList;

        /// <summary>Every notice loaded since the window was opened, in order.</summary>
        public readonly List<Message> messages = new();

        /// <summary>True once the server has answered the first page (even with an error).</summary>
        public bool Loaded { get; private set; }

        private bool _loadingPage;
        private int _openCount;

        public override void Init()
        {
            base.Init();
            componentMessageItem?.Node.SetActive(false);
            list?.onNearEnd.AddListener(() => _ = LoadNextPage());
        }

        public override async void Open()
        {
            base.Open();
            var open = ++_openCount;
            Loaded = false;
            messages.Clear();
            messageList = null;
            list?.ClearData();
            noItemBG?.SetActive(false);
            await LoadPage(1, open);
            Loaded = true;
            if (open != _openCount || messageList == null) return;
            // The box has been seen: the server marks the notices read (the badge goes with them).
            var id = StudentId;
            if (id == 0) return;
            var refusal = await ServerMessage.RefusalOf(MessageAPI.UpdatemessagestatusResult(id));
            if (refusal != null) DebugUtil.LogWarning("messages not marked read: " + refusal);
        }

        private static int StudentId => LoginManager.Instance?.loginResult?.student?.id ?? 0;

        private async Task LoadNextPage()
        {
            if (messageList == null || messages.Count >= messageList.total) return;
            await LoadPage(messageList.current + 1, _openCount);
        }

        private async Task LoadPage(int current, int open)
        {
            var id = StudentId;
            if (id == 0 || _loadingPage) return;
            _loadingPage = true;
            try
            {
                var page = await MessageAPI.Getpagelist(current: current, size: PageSize, userId: id);
                if (open != _openCount || page == null) return;
                messageList = page;
                messages.AddRange(page.records);
                list?.AddDatas(page.records.Select(m => new MessageRowData(m)));
                UpdateView();
            }
            catch (Exception e)
            {
                // The window keeps what it showed; the student is told why the list is short.
                DebugUtil.LogWarning("messages not loaded: " + e.Message);
                if (open == _openCount && IsOpen) FailedLoad.Show("消息加载失败：", e, () => _ = LoadPage(current, open));
            }
            finally
            {
                _loadingPage = false;
            }
        }

        /// <summary>Shows the empty picture exactly when nothing was loaded and redraws the rows in sight.</summary>
        public void UpdateView()
        {
            noItemBG?.SetActive(messages.Count == 0);
            if (list == null) return;
            foreach (var row in list.DisplayElements.Values.OfType<componentMessageItem>()) row.UpdateView();
        }

        /// <summary>
        /// Asks the server to mark every notice read and waits for it; the marks go only when it
        /// agrees, otherwise they stay and a tip says why.
        /// </summary>
        [BindClick("Canvas/Top/allread")]
        public async Task Onclickallread()
        {
            var id = StudentId;
            if (id == 0) return;
            var refusal = await ServerMessage.RefusalOf(MessageAPI.UpdatemessagestatusResult(id));
            if (refusal != null)
            {
                TipUtility.OpenTip(MarkReadFailedText + refusal, true, false);
                return;
            }
            foreach (var m in messages) m.status = 1;
            UpdateView();
            TipUtility.OpenTip("已全部标为已读", true, false);
        }

        [BindClick("Canvas/Top/return")]
        public void OnclickReturn() => ScreenNavigation.Back();
    }

    /// <summary>Screen 14: the message box on the top layer.</summary>
    [ScreenView(ScreenViewEnum.MyMessage)]
    public class MyMessageView : WindowScreenView
    {
        public MyMessageView() : base(WinEnum.MyMessage, WindowLayer.Top) { }
    }
}
