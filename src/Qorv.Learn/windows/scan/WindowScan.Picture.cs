using Qorv.Engine;
using Qorv.Engine.Assets;
using Qorv.Engine.Widgets;
using Qorv.Framework;

namespace com.qorv.game
{
    public partial class WindowScan
    {
        /// <summary>The tip for a file that is not a picture this app reads.</summary>
        public const string NotAPictureText = "无法读取该图片";

        /// <summary>The tip for a picture without a readable code.</summary>
        public const string NoCodeText = "图片中未识别到二维码";

        /// <summary>The most pictures the app's own list shows.</summary>
        public const int MaxListedPictures = 200;

        /// <summary>
        /// Where the app's own picture list looks when the system has no file dialog: the home
        /// folder and the download and picture folders (top level only).
        /// </summary>
        public static Func<IEnumerable<string>> PictureFolders { get; set; } = DefaultPictureFolders;

        [BindNode("PictureList")] public Node? pictureList;
        [BindNode("PictureList/Card/Scroll View/Viewport/Content")] public Node? pictureContainer;
        [BindNode("PictureList/Card/Scroll View/Viewport/Content/PictureRow")] public PictureFileRow? pictureRow;
        [BindNode("PictureList/Card/Empty")] public Node? pictureEmpty;

        /// <summary>The rows of the picture list on display.</summary>
        public readonly List<PictureFileRow> pictureRows = new();

        /// <summary>True while a picture file is being read.</summary>
        public bool ReadingPicture { get; private set; }

        /// <summary>Picture files whose reading has finished (with a code, a tip or a fault) since the window was created.</summary>
        public int PicturesRead { get; private set; }

        private static IEnumerable<string> DefaultPictureFolders()
        {
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            if (string.IsNullOrEmpty(home)) yield break;
            yield return home;
            foreach (var name in new[] { "Downloads", "下载", "Pictures", "图片", "Desktop", "桌面" })
                yield return Path.Combine(home, name);
        }

        /// <summary>Lets the student pick a picture file and reads a code from it: the system's dialog, else the app's own list.</summary>
        [BindClick("Canvas/Top/ChooseImage")]
        public async Task ChooseImage()
        {
            PictureFileChoice choice;
            try
            {
                choice = await Platform.PictureFilePicker.PickPictureAsync();
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                choice = PictureFileChoice.NoDialog(e.Message);
            }
            switch (choice.Outcome)
            {
                case PictureFileOutcome.Picked when choice.Path != null:
                    await ReadPicture(choice.Path);
                    break;
                case PictureFileOutcome.NoDialog:
                    DebugUtil.Log("no file dialog (" + choice.Reason + "): the app's own picture list");
                    ShowPictureList();
                    break;
            }
        }

        /// <summary>The same as the title bar's picture button, from the no-camera notice.</summary>
        [BindClick("Canvas/NoCamera/ChooseImage")]
        public Task ChooseImageFromNotice() => ChooseImage();

        /// <summary>Reads a code from the picture at <paramref name="path"/> and acts on it; a tip when there is none.</summary>
        public async Task<bool> ReadPicture(string path)
        {
            if (ReadingPicture) return false;
            ReadingPicture = true;
            try
            {
                string? text;
                try
                {
                    text = await Task.Run(() =>
                    {
                        var picture = PixelImage.Load(path);
                        return Platform.BarcodeDecoder.Decode(picture.Rgba, picture.Width, picture.Height);
                    });
                }
                catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or ArgumentException)
                {
                    DebugUtil.LogWarning("picture not read: " + path + ": " + e.Message);
                    TipUtility.OpenTip(NotAPictureText, true, false);
                    return false;
                }
                DebugUtil.Log("Decoderesult " + (text ?? "null"));
                if (text == null)
                {
                    TipUtility.OpenTip(NoCodeText, true, false);
                    return false;
                }
                _lastRefused = null;
                var accepted = IsOpen && await DecodeProcess(text);
                if (accepted) Accepted = true;
                return accepted;
            }
            finally
            {
                ReadingPicture = false;
                PicturesRead++;
            }
        }

        /// <summary>The PNG and JPEG files of the picture folders, newest first.</summary>
        public static List<string> ListPictures()
        {
            var files = new List<FileInfo>();
            foreach (var folder in PictureFolders().Distinct())
            {
                try
                {
                    if (!Directory.Exists(folder)) continue;
                    foreach (var path in Directory.EnumerateFiles(folder))
                        if (PictureFileChoice.Extensions.Contains(Path.GetExtension(path).TrimStart('.').ToLowerInvariant()))
                            files.Add(new FileInfo(path));
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    DebugUtil.LogWarning("pictures not listed in " + folder + ": " + e.Message);
                }
            }
            return files.OrderByDescending(f => f.LastWriteTimeUtc).Take(MaxListedPictures).Select(f => f.FullName).ToList();
        }

        /// <summary>Shows the app's own list of picture files.</summary>
        public void ShowPictureList()
        {
            if (pictureList == null || pictureContainer == null || pictureRow == null) return;
            foreach (var child in pictureContainer.Children.ToList())
                if (child != pictureRow.Node) EngineObject.Destroy(child);
            pictureRows.Clear();
            foreach (var path in ListPictures())
            {
                var row = EngineObject.Instantiate(pictureRow, pictureContainer);
                row.Node.Name = "PictureRow" + pictureRows.Count;
                row.SetData(path);
                row.OnPick += PickFromList;
                row.Node.SetActive(true);
                pictureRows.Add(row);
            }
            pictureEmpty?.SetActive(pictureRows.Count == 0);
            pictureList.SetActive(true);
        }

        private void PickFromList(string path)
        {
            pictureList?.SetActive(false);
            _ = ReadPictureFromList(path);
        }

        // Nothing awaits a pick from the list: a fault while reading or acting on the code is logged
        // and told, not dropped with the task (the student would see nothing happen).
        private async Task ReadPictureFromList(string path)
        {
            try
            {
                await ReadPicture(path);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                DebugUtil.LogError("picture not read: " + path + ": " + e);
                TipUtility.OpenTip(NotAPictureText, true, false);
            }
        }

        [BindClick("PictureList/Card/Cancel")]
        public void ClosePictureList() => pictureList?.SetActive(false);
    }
}
