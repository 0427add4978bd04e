namespace Qorv.Learn.Desktop;

/// <summary>The desktop app's start: reads the options, then runs the window.</summary>
public static class DesktopApp
{
    public static int Main(string[] args)
    {
        DesktopOptions options;
        try
        {
            options = DesktopOptions.Parse(args);
        }
        catch (FormatException e)
        {
            Console.Error.WriteLine($"Qorv.Learn.Desktop: {e.Message}");
            Console.Error.WriteLine(DesktopOptions.Usage);
            return 2;
        }
        if (options.ShowHelp)
        {
            Console.WriteLine(DesktopOptions.Usage);
            return 0;
        }
        return 0;
    }
}
