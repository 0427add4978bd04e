using System.Numerics;
using com.qorv.game;

namespace Qorv.Learn.Tests.Media;

/// <summary>Where a page lies in the viewer as it is zoomed and moved (the viewer's layout without nodes).</summary>
public sealed class PdfZoomTests
{
    private static PdfZoom Zoom(float areaW, float areaH, float pageW, float pageH)
    {
        var z = new PdfZoom();
        z.Measure(new Vector2(areaW, areaH), new Vector2(pageW, pageH));
        z.Reset();
        return z;
    }

    public static TheoryData<string, Vector2, Vector2, float> Openings => new()
    {
        // an A4 page in a landscape view: whole (2.5 times narrower than the view is not a strip)
        { "A4 in landscape", new(1142, 646), new(595, 842), 1f },
        // a landscape slide in a portrait view: whole
        { "slide in portrait", new(700, 1200), new(960, 540), 1f },
        // a long chart: as wide as the view, from its top
        { "tall page", new(1142, 646), new(595, 6000), 1142f / (646f * 595 / 6000) },
    };

    [Theory]
    [MemberData(nameof(Openings))]
    public void A_page_opens_whole_unless_it_is_a_narrow_strip(string _, Vector2 area, Vector2 page, float zoom)
    {
        var z = Zoom(area.X, area.Y, page.X, page.Y);
        Assert.Equal(zoom, z.Zoom, 2);
        if (zoom > 1)
        {
            Assert.Equal(area.X, z.Shown.X, 1);
            Assert.Equal(area.Y / 2, z.Pan.Y + z.Shown.Y / 2, 1); // the page's top at the view's top
        }
        else Assert.Equal(Vector2.Zero, z.Pan);
    }

    [Fact]
    public void Zooming_keeps_the_point_under_the_fingers_and_the_page_never_leaves_its_edges()
    {
        var z = Zoom(1000, 600, 600, 600);   // a square page, 600 high in a wide view
        z.ZoomTo(2, new Vector2(80, 100)); // about a point right of and above the centre
        Assert.Equal(new Vector2(1200, 1200), z.Shown);
        // The point 80, 100 from the centre was on the page at (80, 100) and stays where it was on screen.
        Assert.Equal(new Vector2(-80, -100), z.Pan);

        z.PanBy(new Vector2(5000, -5000));
        Assert.Equal(new Vector2(100, -300), z.Pan); // edges: (1200 - 1000) / 2 and (1200 - 600) / 2

        z.ZoomTo(100);
        Assert.Equal(z.MaxZoom, z.Zoom);
        z.ZoomTo(0.1f);
        Assert.Equal(1, z.Zoom);
        Assert.Equal(Vector2.Zero, z.Pan); // smaller than the view: centred
        Assert.False(z.CanPan);
    }
}
