using Qorv.Framework;

namespace com.qorv.game
{
    /// <summary>Files a window class under its <see cref="WinEnum"/> id with its template resource.</summary>
    [AttributeUsage(AttributeTargets.Class, AllowMultiple = false, Inherited = false)]
    public sealed class WindowAttribute : WindowTagAttribute
    {
        public WindowAttribute(WinEnum id, string resourcePath) : base((int)id, resourcePath)
        {
            Id = id;
        }

        public WinEnum Id { get; }
    }
}
