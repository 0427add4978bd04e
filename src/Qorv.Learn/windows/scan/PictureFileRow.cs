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
            if (folder != null) folder.text = FolderText(path, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));
        }

        /// <summary>
        /// Where the file lies, as a student reads it: a folder in the home folder starts with "~"
        /// ("~/Pictures"), others are shown whole.
        /// </summary>
        public static string FolderText(string path, string home)
        {
            var dir = Path.GetDirectoryName(path) ?? "";
            home = home.TrimEnd(Path.DirectorySeparatorChar);
            if (home.Length == 0) return dir;
            if (dir == home) return "~";
            if (dir.StartsWith(home + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return "~" + dir[home.Length..];
            return dir;
        }
    }
}
