namespace com.qorv.game
{
    /// <summary>Input of a centre frame: what to list, its title and the most items to show (-1: no limit).</summary>
    public class ComponentCenterData
    {
        public FrontData frontData;
        public string tilteName;
        public int Limit;

        public ComponentCenterData(FrontData frontData, string tilteName, int limit = -1)
        {
            this.frontData = frontData;
            this.tilteName = tilteName;
            Limit = limit;
        }
    }
}
