using System.Collections.Specialized;
using Qorv.Engine;
using Qorv.Framework;

namespace com.qorv.game
{
    /// <summary>
    /// The learning centre (window 15), the second main screen: its bottom bar, and the query a
    /// page switch hands it ("page://app/Learn/Resource?courseForms=Case" gives courseForms=Case).
    /// The course and resource lists are filled in by the learning centre itself.
    /// </summary>
    [Window(WinEnum.Learn, "Windows/WindowLearn")]
    public class WindowLearn : MainScreenWindow, IData<NameValueCollection>
    {
        protected override ScreenViewEnum MainScreen => ScreenViewEnum.Learn;

        /// <summary>The query of the last page switch to this screen; empty when it had none.</summary>
        public NameValueCollection currentQuery = new();

        public void SetData(NameValueCollection data)
        {
            currentQuery = data ?? new NameValueCollection();
            UpdateView();
        }

        public void UpdateView() { }
    }

    /// <summary>Screen 7: the learning centre on the bottom layer.</summary>
    [ScreenView(ScreenViewEnum.Learn)]
    public class ScreenViewLearn : WindowScreenView
    {
        public ScreenViewLearn() : base(WinEnum.Learn, WindowLayer.Bottom) { }
    }
}
