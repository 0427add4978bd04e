/*
 * Starts the gallery through ClientLaunch on a headless driver and uses it as a person would: it
 * scrolls to the client's widgets, taps them and reads their state back. The steps form one
 * sequence, as each tap depends on the scrolling done before it. Two screenshots are saved along
 * the way for viewing and are not compared with anything.
 */
using System.Numerics;
using com.qorv.game;
using InfiniteList;
using Qorv.Engine.Hosting;
using Qorv.Learn.Desktop;

namespace Qorv.Learn.Desktop.Tests;

/// <summary>The gallery run shows the client's own widgets under the engine's, filled with sample data.</summary>
public sealed class GalleryShowcaseTests
{
    [Fact]
    public void The_gallery_ends_with_the_client_widgets_and_they_can_be_scrolled_to_and_used()
    {
        var driver = Driver.CreateHeadless();
        using var rt = driver.Runtime;
        ClientLaunch.Start(rt, DesktopOptions.Parse(["--gallery"]), Path.GetTempPath());
        driver.RunFrames(3);

        var showcase = driver.Find("GalleryCanvas/Gallery/Page/Viewport/Content/Showcase");
        var list = showcase.Find("ListCard/InfiniteList")!.GetComponent<InfiniteListScrollRect>()!;
        Assert.Equal(1000, list.Datas.Count);
        Assert.Contains(showcase.GetComponentsInChildren<ItemPanel>(), p => p._data?.courseCatalog.name == "第二章 用电安全");
        var chips = showcase.Find("CategoryCard/ComponentCategory")!.GetComponent<ComponentCategory>()!;
        Assert.Equal(new[] { "全部", "视频", "案例", "文档", "图片" }, chips.componentCategoryItems.Select(c => c.Data!.data.name));

        // scrolled down to it, as a person would, the chips take a tap
        var chip = chips.componentCategoryItems[2].Node;
        // World Y grows upwards, so Max.Y is the showcase's top edge. Scrolling goes on until that
        // edge is within 100 pixels of the top of the screen, and stops after 100 rounds so that a
        // stuck page cannot hang the test.
        for (int i = 0; i < 100 && showcase.WorldRect.Max.Y < driver.Host.PixelHeight - 100; i++)
        {
            driver.Scroll("GalleryCanvas/Gallery/Page", -3);
            driver.RunFrames(2);
        }
        driver.RunFor(1);
        driver.Click(chip);
        // Index 2 is the third chip, "案例", in the order checked above.
        Assert.True(chips.componentCategoryItems[2].check!.isOn);

        // A set, non-empty variable chooses the screenshot folder; otherwise the system's
        // temporary folder is used.
        var dir = Environment.GetEnvironmentVariable("QORV_SCREENSHOT_DIR") is { Length: > 0 } d ? d : Path.GetTempPath();
        driver.Screenshot(Path.Combine(dir, "gallery-client.png"));
        // the end of the page
        driver.Find("GalleryCanvas/Gallery/Page").GetComponent<Qorv.Engine.Widgets.ScrollRect>()!.verticalNormalizedPosition = 0;
        driver.RunFor(1);
        // Normalised position 0 is the bottom of the page, so the showcase's lower edge must be on
        // screen, with one pixel allowed for rounding.
        Assert.True(showcase.WorldRect.Min.Y >= -1, $"the showcase's end is at {showcase.WorldRect.Min.Y}");
        // the small behaviours: the fold-out group opens, the toggles are exclusive
        var card = "GalleryCanvas/Gallery/Page/Viewport/Content/Showcase/BehavioursCard";
        driver.Click(card + "/Fold/Button");
        Assert.True(driver.IsShown(card + "/Fold/Details"));
        driver.Click(card + "/Options/B");
        // Turning B on must also turn A off, which is why both marks are read after a single tap.
        Assert.True(driver.IsShown(card + "/Options/B/On"));
        Assert.False(driver.IsShown(card + "/Options/A/On"));
        driver.Screenshot(Path.Combine(dir, "gallery-client-end.png"));
    }
}
