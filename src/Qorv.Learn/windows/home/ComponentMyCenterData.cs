namespace com.qorv.game
{
    /// <summary>
    /// Input of a "my" frame: its title, a progress text, the courses, resources and questions to
    /// show as tiles in that order, and the most tiles (0: no limit). The lists are never null.
    /// </summary>
    public class ComponentMyCenterData
    {
        public string title = "";
        public string progerss = "";
        public List<Course> CourseRecords = new();
        public List<ResourceCenter> ResourceCenterRecords = new();
        public List<QuestionBank> collectionExamination = new();
        public int Limit;
    }
}
