namespace com.qorv.game
{
    /// <summary>One tile of a "my" frame: its name and cover (null for a question).</summary>
    public class ComponentMyFrameItemData
    {
        public string Name = "";
        public string? coverUrl;

        public ComponentMyFrameItemData() { }

        public ComponentMyFrameItemData(string? name, string? coverUrl)
        {
            Name = name ?? "";
            this.coverUrl = coverUrl;
        }
    }
}
