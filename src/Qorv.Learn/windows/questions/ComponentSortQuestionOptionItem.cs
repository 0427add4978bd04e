using System.Numerics;
using Qorv.Engine;
using Image = Qorv.Engine.Widgets.Image;
using Text = Qorv.Engine.Widgets.Text;

namespace com.qorv.game
{
    /// <summary>A picture piece of an ordering question, dragged into the slots of the rows. While it is dragged it
    /// lifts (a little larger, see-through) under the pointer.</summary>
    public class ComponentSortQuestionOptionItem : ComponentInventoryItem
    {
        public Image? introduceImage;
        /// <summary>The piece's letter.</summary>
        public Text? letter;

        /// <summary>How much larger a lifted piece is drawn.</summary>
        public float liftScale = 1.08f;

        [NotSerialized] public ComponentSortQuestionOptionData? _data;

        /// <summary>Where the piece is lifted while dragged (the question's drag layer); the slot grid when null.</summary>
        [NotSerialized] public Node? liftOnto;

        private bool _lifted;

        public ComponentSortQuestionOptionData? Data => _data;

        /// <summary>Shows the piece's letter and starts loading its picture.</summary>
        public void SetData(ComponentSortQuestionOptionData data)
        {
            _data = data;
            if (letter != null) letter.text = data.description ?? data.AnswerID;
            OptionPicture.Load(introduceImage, data.coverUrl);
        }

        protected override void Start()
        {
            base.Start();
            if (liftOnto != null) parent = liftOnto;
        }

        protected override void Update()
        {
            if (isDragging == _lifted) return;
            _lifted = isDragging;
            Node.LocalScale = new Vector3(_lifted ? liftScale : 1f);
            if (itemCanvasGroup != null) itemCanvasGroup.Alpha = _lifted ? 0.92f : 1f;
        }
    }
}
