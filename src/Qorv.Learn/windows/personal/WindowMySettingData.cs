namespace com.qorv.game
{
    /// <summary>The profile page's texts, taken from the signed-in student as the login returned it (with later name changes).</summary>
    public class WindowMySettingData
    {
        /// <summary>Shown for the sex, which the student record does not hold.</summary>
        public const string NotSetText = "未设置";

        public string accountName;
        public string sex;
        public string className;
        public string realName;
        public string avatar;

        public WindowMySettingData(Student? student)
        {
            accountName = student?.name ?? "";
            sex = NotSetText;
            className = student?.className1 ?? "";
            realName = student?.name ?? "";
            avatar = student?.avatar ?? "";
        }
    }
}
