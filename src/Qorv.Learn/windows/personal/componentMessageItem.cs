using InfiniteList;
using Qorv.Engine;
using Qorv.Engine.Widgets;

namespace com.qorv.game
{
    /// <summary>One row of the message box: sender, text, time and the unread mark.</summary>
    public class componentMessageItem : InfiniteListElement
    {
        public Node? redNotify;
        public Text? title;
        public Text? message;
        public Text? time;

        /// <summary>The notice shown now, or null.</summary>
        [NotSerialized] public Message? _data;

        public override void OnUpdateData(InfiniteListScrollRect scrollRect, InfiniteListData data)
        {
            _data = (data as MessageRowData)?.message;
            UpdateView();
        }

        public override void OnClearData() => _data = null;

        /// <summary>Copies the notice into the labels; the unread mark shows exactly while its status is 0.</summary>
        public void UpdateView()
        {
            redNotify?.SetActive(_data is { status: 0 });
            if (title != null) title.text = _data?.createByName ?? "";
            if (message != null) message.text = _data?.remark ?? "";
            if (time != null) time.text = _data?.createTime ?? "";
        }
    }
}
