/*
 * Turns one ComponentCenterData into child nodes of content by cloning a hidden template per
 * entry. SetData stores the data, binds the button once and calls UpdateView, which clears the
 * earlier clones and builds new ones for the category of the front data. Templates may sit inside
 * content among the clones, so clearing and Items both tell them apart through IsTemplate.
 */
using Qorv.Engine;
using Qorv.Engine.Widgets;

namespace com.qorv.game
{
    /// <summary>
    /// A titled frame of the home page listing papers, or courses then resources, up to a limit
    /// shared by both lists; its "more" button raises <see cref="OnMore"/>.
    /// </summary>
    public class ComponentCenterFrame : ViewControllerBase, IData<ComponentCenterData>, IView
    {
        public Text? title;
        public Button? more;
        public Node? content;
        public HomePaperItem? examCloneTarget;
        public FrameItemCourse? courseCloneTarget;
        public FrameItemResourceCenter? resourceCloneTarget;

        /// <summary>The data shown, or null.</summary>
        [NotSerialized] public ComponentCenterData? _data;

        /// <summary>The "more" button was clicked.</summary>
        public event Action? OnMore;

        /// <summary>
        /// Keeps repeated SetData calls from adding a second listener, which would raise OnMore
        /// twice per click. It stays false while the button is null, so a later call can still bind
        /// it.
        /// </summary>
        private bool _moreBound;

        protected override void Awake() => HideTemplates();

        private void HideTemplates()
        {
            examCloneTarget?.Node.SetActive(false);
            courseCloneTarget?.Node.SetActive(false);
            resourceCloneTarget?.Node.SetActive(false);
        }

        public void SetData(ComponentCenterData data)
        {
            _data = data;
            if (!_moreBound && more != null)
            {
                // The lambda reads OnMore at click time, so handlers subscribed after SetData are
                // still called.
                more.onClick.AddListener(() => OnMore?.Invoke());
                _moreBound = true;
            }
            UpdateView();
        }

        /// <summary>The items built by the last update, in order.</summary>
        public IEnumerable<Node> Items => content == null ? Enumerable.Empty<Node>() : content.Children.Where(c => !IsTemplate(c) && !c.IsDestroyPending);

        /// <summary>
        /// Destroying a template would leave later updates nothing to clone. An unset template
        /// compares as null and so matches no child.
        /// </summary>
        private bool IsTemplate(Node n) => n == examCloneTarget?.Node || n == courseCloneTarget?.Node || n == resourceCloneTarget?.Node;

        public void UpdateView()
        {
            HideTemplates();
            if (title != null) title.text = _data?.tilteName ?? "";
            if (content == null) return;
            // Loops over a copy, because destroying nodes may change the child list during the
            // loop.
            foreach (var child in content.Children.ToList())
                if (!IsTemplate(child)) Destroy(child);
            var front = _data?.frontData;
            if (front == null) return;
            var limit = _data!.Limit;
            var count = 0;
            switch (front.enumCategory)
            {
                case EnumCategory.Examination:
                    if (front.examinationPaperList == null || examCloneTarget == null) return;
                    foreach (var paper in front.examinationPaperList)
                    {
                        // Tested before each clone: a limit of 0 builds nothing, and -1 never
                        // equals a count that starts at 0 and only grows.
                        if (count == limit) break;
                        var item = Instantiate(examCloneTarget, content);
                        item.Node.Name = "paper" + count;
                        item.SetData(paper);
                        item.Node.SetActive(true);
                        count++;
                    }
                    break;
                case EnumCategory.Course:
                    if (front.courseList != null && courseCloneTarget != null)
                        foreach (var course in front.courseList)
                        {
                            if (count == limit) break;
                            var item = Instantiate(courseCloneTarget, content);
                            item.Node.Name = "course" + count;
                            item.SetData(course);
                            item.Node.SetActive(true);
                            count++;
                        }
                    if (front.resourceList != null && resourceCloneTarget != null)
                        foreach (var resource in front.resourceList)
                        {
                            // The count carries on from the courses: with limit 8 and five
                            // courses, at most three resources follow, named resource5 to
                            // resource7. Eight courses leave room for none.
                            if (count == limit) break;
                            var item = Instantiate(resourceCloneTarget, content);
                            item.Node.Name = "resource" + count;
                            item.SetData(resource);
                            item.Node.SetActive(true);
                            count++;
                        }
                    break;
            }
        }
    }
}
