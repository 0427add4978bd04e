namespace Qorv.Framework;

/// <summary>
/// The screen-view registry: creates one object of each tagged screen-view class, names it with
/// its screen id and registers it with the main navigation layer; its start step enters the
/// default screen (id 0).
/// </summary>
public sealed class ScreenViewManager : ManagerRegistryBase<ScreenViewManager, ScreenViewTagAttribute>
{
    public const int DefaultScreen = 0;

    public ScreenNavigator Navigator { get; set; } = ScreenNavigator.Main;

    public override void Init()
    {
        foreach (var entry in Registered)
        {
            if (Navigator.Get(entry.Tag) is not null) continue;
            var screen = (ScreenViewBase)CreateInstance(entry.Type);
            screen.Name = entry.Tag;
            Navigator.Register(screen);
        }
    }

    public override void Start() => Navigator.Navigate(DefaultScreen, record: false);
}
