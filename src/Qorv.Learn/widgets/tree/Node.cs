using System.Text.Json.Serialization;

namespace Tree
{
    // This record lives in its own namespace: a global type named Node would hide the scene node
    // (Qorv.Engine.Node) from every file of the client that imports the engine.

    /// <summary>A node of a tree built from a flat list: its depth, its parent and its children in order.</summary>
    public class Node
    {
        public int depth;

        /// <summary>The parent, or null for the root (not written to JSON: it points back up the tree).</summary>
        [JsonIgnore] public Node? parent;

        public List<Node> childs = new();

        public bool isLeaf => childs.Count == 0;

        /// <summary>Makes <paramref name="node"/> the last child of this node, one level deeper than this node is now.</summary>
        public void AddChild(Node node)
        {
            node.parent = this;
            node.depth = depth + 1;
            childs.Add(node);
        }

        public void SetParent(Node node) => node.AddChild(this);

        /// <summary>This node's children (the argument is not used).</summary>
        public List<Node> GetChild(Node node) => childs;
    }
}
