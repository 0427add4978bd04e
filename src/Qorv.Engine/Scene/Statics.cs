using System.Numerics;

namespace Qorv.Engine;

/// <summary>Engine time of the current runtime (the one running frames on this thread).</summary>
public static class Time
{
    static EngineRuntime Rt => EngineRuntime.RequireCurrent();

    /// <summary>Seconds of scaled engine time at the start of this frame.</summary>
    public static float time => (float)Rt.Time;

    /// <summary>Scaled seconds since the previous frame.</summary>
    public static float deltaTime => (float)Rt.DeltaTime;

    public static float unscaledTime => (float)Rt.UnscaledTime;

    public static float unscaledDeltaTime => (float)Rt.UnscaledDeltaTime;

    public static double timeAsDouble => Rt.Time;

    public static float timeScale
    {
        get => Rt.TimeScale;
        set => Rt.TimeScale = value;
    }

    /// <summary>Frames started so far (1 during the first frame).</summary>
    public static int frameCount => Rt.FrameCount;
}

/// <summary>Application-wide settings of the current runtime.</summary>
public static class Application
{
    /// <summary>Frames per second the loop aims at (60 by default).</summary>
    public static int targetFrameRate
    {
        get => EngineRuntime.Current?.TargetFrameRate ?? 60;
        set
        {
            EngineRuntime.RequireCurrent().TargetFrameRate = value;
        }
    }

    /// <summary>The folder where the application keeps its data; set by the host at start-up.</summary>
    public static string persistentDataPath { get; set; } =
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Qorv");

    public static string version { get; set; } = "1.0.0";

    public static bool isPlaying => EngineRuntime.Current != null;
}

/// <summary>The current runtime's screen (pixels, y up).</summary>
public static class Screen
{
    static EngineRuntime Rt => EngineRuntime.RequireCurrent();

    public static int width => Rt.Host.PixelWidth;

    public static int height => Rt.Host.PixelHeight;

    public static float dpiScale => Rt.Host.DisplayScale;

    public static Rect safeArea => Rt.Host.SafeArea;

    public static Hosting.ScreenOrientation orientation
    {
        get => Rt.Host.Orientation;
        set => Rt.Host.Orientation = value;
    }

    public static Vector2 size => new(width, height);
}
