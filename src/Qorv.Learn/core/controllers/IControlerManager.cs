namespace com.qorv.game
{
    /// <summary>Marker of every controller kept by <see cref="ControllerManagerManager"/>.</summary>
    public interface IControlerManager
    {
    }
}
