using Qorv.Engine;
using Qorv.Engine.Assets;
using Qorv.Engine.Widgets;

namespace com.qorv.game
{
    /// <summary>One row of the points ranking: place (a medal for the first three), avatar, name, class and points.</summary>
    public class IntegralItem : ViewControllerBase, IData<Student>
    {
        public Image? numImage;
        public Text? numImageText;
        public Image? head;
        public Text? name;
        public Text? classname;
        public Text? num;
        public Text? integral;

        /// <summary>The medals for places 1, 2 and 3.</summary>
        public List<Sprite> numImages = new();

        [NotSerialized] public Student? _data;

        public void SetData(Student data)
        {
            _data = data;
            UpdateView();
        }

        public void UpdateView()
        {
            if (_data == null) return;
            var index = _data.Index;
            if (num != null)
            {
                num.text = index.ToString(System.Globalization.CultureInfo.InvariantCulture);
                num.Node.SetActive(index > 3);
            }
            if (numImage != null)
            {
                numImage.Node.SetActive(index < 4);
                LoadNumImage(numImage, index);
            }
            if (numImageText != null) numImageText.text = index.ToString(System.Globalization.CultureInfo.InvariantCulture);
            _ = ImageUtility.LoadByUrl(head, _data.avatar);
            if (name != null) name.text = _data.name ?? "";
            if (classname != null) classname.text = _data.className1 ?? "";
            if (integral != null) integral.text = _data.integrate.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        /// <summary>Sets the medal of places 1 to 3; any other place leaves the image as it is.</summary>
        public void LoadNumImage(Image image, int index)
        {
            if (index is >= 1 and <= 3 && index <= numImages.Count) image.sprite = numImages[index - 1];
        }
    }
}
