using com.qorv.game;

namespace Qorv.Learn.Tests.Questions;

/// <summary>The seed server's question pictures put into the picture cache under their addresses
/// ("questions/sign-1.png"), so views built without a server show real pictures.</summary>
public static class QuestionPictures
{
    public static void Preload()
    {
        var dir = SeedFolder();
        foreach (var file in Directory.GetFiles(dir, "*.png"))
        {
            var url = "questions/" + Path.GetFileName(file);
            if (ImageUtility.SpritesCache.ContainsKey(url)) continue;
            using var data = SkiaSharp.SKData.Create(file);
            ImageUtility.CreateSprite(url, SkiaSharp.SKImage.FromEncodedData(data));
        }
    }

    private static string SeedFolder()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            var candidate = Path.Combine(d.FullName, "src", "Qorv.Learn.Server", "SeedMedia", "questions");
            if (Directory.Exists(candidate)) return candidate;
        }
        throw new DirectoryNotFoundException("SeedMedia/questions not found above " + AppContext.BaseDirectory);
    }
}
