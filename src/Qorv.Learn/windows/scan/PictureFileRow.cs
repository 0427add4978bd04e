using Qorv.Engine;
using Qorv.Engine.Widgets;

namespace com.qorv.game
{
    /// <summary>One picture file in the scan screen's own picture list: its name and folder; a tap picks it.</summary>
    public class PictureFileRow : ViewControllerBase, IData<string>
    {
        public Text? fileName;
        public Text? folder;
        public Button? pick;

        [NotSerialized] public string path = "";

        /// <summary>The student picked this file.</summary>
        public event Action<string>? OnPick;

        private bool _hooked;

        public void SetData(string data)
        {
            path = data ?? "";
            if (!_hooked && pick != null)
            {
                _hooked = true;
                pick.onClick.AddListener(() => OnPick?.Invoke(path));
            }
            UpdateView();
        }

        public void UpdateView()
        {
            if (fileName != null) fileName.text = Path.GetFileName(path);
            if (folder != null) folder.text = Path.GetDirectoryName(path) ?? "";
        }
    }
}
