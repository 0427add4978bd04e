using Qorv.Engine;

namespace com.qorv.game
{
    /// <summary>
    /// A pool of paper entries: new ones are cloned from <see cref="target"/> (the hidden entry of a
    /// list's template), returned ones are kept hidden until rented again.
    /// </summary>
    public class FrameItemExaminationPaperPool : SingletonPool<FrameItemExaminationPaperPool, FrameItemExaminationPaper>
    {
        /// <summary>The entry new ones are cloned from, under its parent.</summary>
        public FrameItemExaminationPaper? target;

        public override FrameItemExaminationPaper CreateInstance()
        {
            if (target == null || target.IsDestroyed) throw new InvalidOperationException("the paper pool has no entry to clone");
            var item = EngineObject.Instantiate(target, target.Node.Parent);
            item.Node.SetActive(true);
            return item;
        }
    }
}
