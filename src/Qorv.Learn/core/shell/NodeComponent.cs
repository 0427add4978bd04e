using System.Reflection;
using Qorv.Engine;

namespace com.qorv.game
{
    /// <summary>
    /// Base of the client's node components: <see cref="New"/> makes a new node with a
    /// <typeparamref name="T"/>; <see cref="NewFromTemplate"/> clones a template node under a parent.
    /// Derived classes override Awake, Start and Update (empty here).
    /// </summary>
    public abstract class NodeComponent<T> : AutoSetBind where T : Component, new()
    {
        public static T New()
        {
            var scene = EngineRuntime.RequireCurrent().Scene;
            var node = scene.CreateRoot(typeof(T).Name);
            return node.AddComponent<T>();
        }

        public static T NewFromTemplate(Node template, Node parent)
        {
            var copy = EngineObject.Instantiate(template, parent);
            return copy.GetComponent<T>() ?? copy.AddComponent<T>();
        }

        public static T NewFromTemplate(T template, Node parent) => NewFromTemplate(template.Node, parent);
    }
}
