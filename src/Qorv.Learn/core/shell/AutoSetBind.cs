using System.Reflection;
using Qorv.Engine;

namespace com.qorv.game
{
    /// <summary>
    /// Scene component base with two path-binding helpers: put the node (or the component of the
    /// member's type) at a child path into a field or property of this component.
    /// </summary>
    public abstract class AutoSetBind : Component
    {
        private const BindingFlags Members = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

        public bool AutoSetField(string path, string field)
        {
            var f = GetType().GetField(field, Members);
            if (f is null) return false;
            var value = Resolve(path, f.FieldType);
            if (value is null) return false;
            f.SetValue(this, value);
            return true;
        }

        public bool AutoSetProperty(string path, string property)
        {
            var p = GetType().GetProperty(property, Members);
            if (p is null || !p.CanWrite) return false;
            var value = Resolve(path, p.PropertyType);
            if (value is null) return false;
            p.SetValue(this, value);
            return true;
        }

        private object? Resolve(string path, Type type)
        {
            var node = Node.Find(path);
            if (node is null) return null;
            if (type == typeof(Node)) return node;
            return node.GetComponent(type);
        }
    }
}
