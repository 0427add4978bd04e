namespace Qorv.Bench.Media;
public static class PdfFigures { public static int Run(string[] args) => 1; }
