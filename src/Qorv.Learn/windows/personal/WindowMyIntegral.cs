using System.Globalization;
using Qorv.Engine;
using Qorv.Engine.Widgets;

namespace com.qorv.game
{
    /// <summary>
    /// The points page's content: the student's card (place, name, avatar, points) above the
    /// first <see cref="MaxRows"/> of the server's ranking.
    /// </summary>
    public class WindowMyIntegral : ViewControllerBase, IData<string>
    {
        /// <summary>Ranking rows shown at most.</summary>
        public const int MaxRows = 8;

        /// <summary>The place text of a student outside the ranking the server sends.</summary>
        public const string NotRankedText = "未上榜";

        public Text? myRank;
        public Text? myName;
        public Text? myIntegral;
        public Image? headImage;
        public Node? container;
        public IntegralItem? IntegralItem;

        [NotSerialized] public List<Student> rankTop = new();
        [NotSerialized] public Student? myInfo;

        /// <summary>Counts finished loads, so a test can wait for one.</summary>
        [NotSerialized] public int LoadCount { get; private set; }

        protected override void Awake() => IntegralItem?.Node.SetActive(false);

        /// <summary>Loads the ranking and the student's own record, then redraws; a failed load keeps what was shown and says so.</summary>
        public async void SetData(string data)
        {
            try
            {
                var ranking = await StudentAPI.Getintegralrankingtop();
                var id = LoginManager.Instance?.loginResult?.student?.id ?? 0;
                if (id == 0) return;
                var me = await StudentAPI.Querybyid(id);
                rankTop = ranking ?? new List<Student>();
                myInfo = me;
                UpdateView();
            }
            catch (Exception e)
            {
                DebugUtil.LogWarning("points not loaded: " + e.Message);
                // Left already: the tip would cover those of the page on screen now.
                if (Node.ActiveInHierarchy) FailedLoad.Show("积分加载失败：", e, () => SetData(data));
            }
            finally
            {
                LoadCount++;
            }
        }

        /// <summary>
        /// The place of <paramref name="me"/> in <paramref name="ranking"/> as the student reads it: the
        /// server's place of the row that is the student ("第 N 名"), or <see cref="NotRankedText"/>.
        /// The ranking carries no ids, so the row is the one with the student's name, class, avatar and points.
        /// </summary>
        public static string PlaceText(IReadOnlyList<Student> ranking, Student? me)
        {
            if (me == null) return NotRankedText;
            for (var i = 0; i < ranking.Count; i++)
            {
                var r = ranking[i];
                if (r.name == me.name && r.className1 == me.className1 && r.avatar == me.avatar && r.integrate == me.integrate)
                    return $"第 {(r.Index > 0 ? r.Index : i + 1).ToString(CultureInfo.InvariantCulture)} 名";
            }
            return NotRankedText;
        }

        public void UpdateView()
        {
            if (myRank != null) myRank.text = PlaceText(rankTop, myInfo);
            if (myName != null) myName.text = myInfo?.name ?? "";
            _ = ImageUtility.LoadByUrl(headImage, myInfo?.avatar);
            if (myIntegral != null) myIntegral.text = (myInfo?.integrate ?? 0).ToString(CultureInfo.InvariantCulture);
            if (container == null || IntegralItem == null) return;
            foreach (var child in container.Children.ToList())
                if (child != IntegralItem.Node) DestroyImmediate(child);
            for (var i = 0; i < rankTop.Count && i < MaxRows; i++)
            {
                var record = rankTop[i];
                record.Index = i + 1;
                var row = Instantiate(IntegralItem.Node, container);
                row.SetActive(true);
                row.GetComponent<IntegralItem>()?.SetData(record);
            }
        }
    }
}
