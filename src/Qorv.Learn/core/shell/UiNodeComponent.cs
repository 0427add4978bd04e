using Qorv.Engine;

namespace com.qorv.game
{
    /// <summary>
    /// Base of the client's UI behaviours that are made in code: <see cref="New"/> makes a new node
    /// with a <typeparamref name="T"/>; <see cref="NewFromTemplate"/> clones a template node under a parent.
    /// </summary>
    public abstract class UiNodeComponent<T> : Component where T : Component, new()
    {
        public static T New()
        {
            var scene = EngineRuntime.RequireCurrent().Scene;
            return scene.CreateRoot(typeof(T).Name).AddComponent<T>();
        }

        public static T NewFromTemplate(Node template, Node parent)
        {
            var copy = EngineObject.Instantiate(template, parent);
            return copy.GetComponent<T>() ?? copy.AddComponent<T>();
        }

        public static T NewFromTemplate(T template, Node parent) => NewFromTemplate(template.Node, parent);
    }
}
