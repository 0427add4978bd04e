using Qorv.Framework;

namespace com.qorv.game
{
    /// <summary>Files a controller class in <see cref="ControllerManagerManager"/> under its id.</summary>
    [AttributeUsage(AttributeTargets.Class, AllowMultiple = false, Inherited = false)]
    public sealed class ControlerManagerAttribute : ManagerTagAttribute
    {
        public ControlerManagerAttribute(ControllerManagerEnum id) : base((int)id)
        {
            Id = id;
        }

        public ControllerManagerEnum Id { get; }
    }
}
