using System.Text.Json;

namespace com.qorv.game
{
    /// <summary>The learning-resource controller.</summary>
    [ControlerManager(ControllerManagerEnum.StudyResource)]
    public class StudyResourceManagerManager : IControlerManager
    {
        /// <summary>Sent with the cookies only, without the authentication headers.</summary>
        public Task<Page<Course>?> getCoursePage(int sortType, int current, int size) =>
            WebUtils.Send<Page<Course>>("/frontIndex/getCoursePage", "POST",
                FormEncoder.Stringify(new { sortType, current, size }), null, authenticated: false);
    }
}
