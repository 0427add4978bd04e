using System.Reflection;

namespace com.qorv.game
{
    /// <summary>The list of the client's types handed to the framework at launch.</summary>
    public static class ClientTypes
    {
        /// <summary>
        /// Every type of the client assembly in definition order, except that the controller classes
        /// come first, ordered by their <see cref="ControllerManagerEnum"/> value, so they are
        /// created (and logged) in identifier order.
        /// </summary>
        public static IReadOnlyList<Type> All()
        {
            var types = typeof(ClientTypes).Assembly.GetTypes().OrderBy(t => t.MetadataToken).ToList();
            var controllers = types
                .Select(t => (t, tag: t.GetCustomAttribute<ControlerManagerAttribute>(inherit: false)))
                .Where(x => x.tag is not null)
                .OrderBy(x => x.tag!.Tag)
                .Select(x => x.t)
                .ToList();
            return controllers.Concat(types.Except(controllers)).ToList();
        }
    }
}
