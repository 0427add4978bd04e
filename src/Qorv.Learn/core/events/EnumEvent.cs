/// <summary>Names of events raised on the notification hubs.</summary>
public static class EnumEvent
{
    /// <summary>A row or option was selected.</summary>
    public static readonly string Select = "Select";
}
