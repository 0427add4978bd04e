using System.Runtime.CompilerServices;
using Qorv.Engine.Widgets;
using SkiaSharp;

namespace Qorv.Learn.EndToEnd.Tests;

/// <summary>
/// A screenshot is taken as a person would look at it: the picture is the window's size and not
/// blank, an open window shows a label with text on screen, and nothing was logged as an error
/// since the client's previous shot.
/// </summary>
internal static class ScreenshotChecks
{
    // How far into the client's log the previous shot looked.
    private static readonly ConditionalWeakTable<HeadlessClient, StrongBox<int>> s_logSeen = new();

    /// <summary>
    /// Lets fades and pictures settle for <paramref name="settleSeconds"/>, saves the screen as
    /// <paramref name="folder"/>/<paramref name="name"/>.png and checks it (errors logged are what
    /// the shot shows when <paramref name="errorsExpected"/>: a lost server, say).
    /// </summary>
    public static string Take(HeadlessClient c, string folder, string name, double settleSeconds, bool errorsExpected = false)
    {
        c.Driver.RunFor(settleSeconds);
        var path = Path.Combine(folder, name + ".png");
        c.Driver.Screenshot(path);

        using (var picture = SKBitmap.Decode(path))
        {
            Assert.True(picture != null, $"{name}: the screenshot is not a picture");
            Assert.True(picture!.Width >= c.Size.Width && picture.Height >= c.Size.Height, $"{name}: {picture.Width}x{picture.Height} is smaller than the window");
            Assert.True(DistinctColours(picture) >= 4, $"{name}: the screen is blank");
        }

        var labels = ShownLabels(c).ToList();
        Assert.True(labels.Count > 0, $"{name}: no open window shows a label with text");

        var seen = s_logSeen.GetOrCreateValue(c);
        var entries = c.Log.Entries;
        var errors = entries.Skip(seen.Value).Where(e => e.Level == Qorv.Framework.LogLevel.Error).Select(e => e.Message).ToList();
        seen.Value = entries.Count;
        Assert.True(errors.Count == 0 || errorsExpected, $"{name}: errors were logged before the shot:\n" + string.Join("\n", errors));
        return path;
    }

    /// <summary>The texts of the labels of open windows that are switched on, have text and a size.</summary>
    public static IEnumerable<string> ShownLabels(HeadlessClient c)
    {
        foreach (var window in c.Ui.LoadedWindows.Where(w => w.IsOpen && w.Root.ActiveInHierarchy))
            foreach (var label in window.Root.GetComponentsInChildren<Text>(false))
            {
                if (string.IsNullOrWhiteSpace(label.text) || !label.Node.ActiveInHierarchy) continue;
                var box = label.Node.WorldRect;
                if (box.Width > 0 && box.Height > 0) yield return label.text;
            }
    }

    private static int DistinctColours(SKBitmap picture)
    {
        var colours = new HashSet<uint>();
        for (int y = 0; y < picture.Height; y += Math.Max(1, picture.Height / 64))
            for (int x = 0; x < picture.Width; x += Math.Max(1, picture.Width / 64))
            {
                colours.Add((uint)picture.GetPixel(x, y));
                if (colours.Count >= 16) return colours.Count;
            }
        return colours.Count;
    }
}
