using InfiniteList;

namespace com.qorv.game
{
    /// <summary>One notice as a row of the message list.</summary>
    public class MessageRowData : InfiniteListData
    {
        public readonly Message message;

        public MessageRowData(Message message) => this.message = message;

        public override string ToString() => $"MessageRowData({message.id})";
    }
}
