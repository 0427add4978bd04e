namespace Qorv.Bench.Media;
public static class VideoFigures { public static int Run(string[] args) => 1; }
