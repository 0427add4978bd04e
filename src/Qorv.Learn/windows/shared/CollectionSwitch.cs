using Qorv.Engine.Widgets;

namespace com.qorv.game
{
    /// <summary>
    /// The collection star of a course or a resource: the server is asked first, and only its
    /// answer is told ("已收藏" / "已取消收藏"); a refusal or no answer puts the star back as it
    /// was and says why.
    /// </summary>
    public static class CollectionSwitch
    {
        public const string CollectedText = "已收藏";
        public const string ReleasedText = "已取消收藏";

        /// <summary>The tip before the reason when the change was not taken.</summary>
        public const string FailedText = "收藏未能更改：";

        /// <summary>Collects or lets go the item; completes with whether the server took it.</summary>
        public static async Task<bool> Change(Toggle? star, bool collect, QueryType type, int studentId, int tagId)
        {
            var refusal = collect
                ? await ServerMessage.RefusalOf(MycollectionAPI.AddResult(studentId, tagId, (int)type))
                : await ServerMessage.RefusalOf(MycollectionAPI.DeletecollectionResult(studentId, tagId, (int)type));
            if (refusal == null)
            {
                TipUtility.OpenTip(collect ? CollectedText : ReleasedText, true, false);
                return true;
            }
            if (star != null && !star.IsDestroyed && star.isOn == collect) star.SetIsOnWithoutNotify(!collect);
            TipUtility.OpenTip(FailedText + refusal, true, false);
            return false;
        }
    }
}
