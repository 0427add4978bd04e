namespace com.qorv.game
{
    /// <summary>A camera as the system names it.</summary>
    /// <param name="Id">What the camera service finds it by again (a device path for V4L2).</param>
    /// <param name="Name">The name shown to people, e.g. "Integrated Camera" or "UVC Camera".</param>
    public sealed record CameraDevice(string Id, string Name);
}
