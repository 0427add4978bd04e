namespace com.qorv.game
{
    /// <summary>Identifies each long-lived controller; exactly one class carries each value.</summary>
    public enum ControllerManagerEnum
    {
        Login = 0,
        HttpRequest = 1,
        Home = 2,
        Cookie = 3,
        Course = 4,
        StudyResource = 5,
        Examination = 6,
        MyCollection = 7,
        MyWrongQuestion = 8,
        CategoryAPI = 9,
        Exception = 10,
        Sqlite = 11,
    }
}
