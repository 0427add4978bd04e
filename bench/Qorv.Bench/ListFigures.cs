/*
 * Times the list widgets with a stopwatch and prints the results to the console. Run warms up one
 * ListRun per list size, flings them in alternating rounds, then reports and disposes each before
 * TreeFigures measures the catalogue tree on a runtime of its own. Samples are kept in
 * milliseconds and sorted in place when a median is taken, so their time order is lost from then
 * on.
 */
using System.Diagnostics;
using System.Numerics;
using Qorv.Engine;

namespace Qorv.Bench;

/// <summary>
/// Prints the list widgets' figures: for recycling lists of 1,000, 10,000 and 100,000 cover rows
/// the median and 95th-percentile frame while flung at 750 x 1334 and the live row views against
/// the rows in sight; for a 500-entry catalogue tree the build time (rows, then the first laid-out
/// frame) and which rows change size when one chapter is closed and opened.
/// </summary>
public static class ListFigures
{
    /// <summary>
    /// The optional first argument is the number of frames per list, and text that isn't an integer
    /// throws.
    /// </summary>
    public static int Run(string[] args)
    {
        int frames = args.Length > 0 ? int.Parse(args[0]) : 1200;
        Console.WriteLine($"recycling list, cover rows, flung at {ListScreen.FlingSpeed} units/s, {ListScreen.Width}x{ListScreen.Height}, {frames} frames:");
        // The three lists take turns, a few hundred frames at a time, so that a busy machine slows
        // them alike.
        int[] sizes = [1_000, 10_000, 100_000];
        // ToArray builds and warms up the runs once; left as a lazy query, each loop below would
        // construct new ones and lose the recorded samples.
        var runs = sizes.Select(rows => new ListRun(rows)).ToArray();
        const int rounds = 4;
        // Integer division sets the share of each round: 1200 frames give four rounds of 300.
        for (int round = 0; round < rounds; round++)
            foreach (var run in runs) run.Fling(frames / rounds);
        var medians = new List<double>();
        foreach (var run in runs)
        {
            medians.Add(run.Report());
            run.Dispose();
        }
        // How far the slowest median lies above the fastest: 2.2 ms against 2.0 ms prints 10.0 %.
        Console.WriteLine($"  spread of the medians: {(medians.Max() / medians.Min() - 1) * 100:F1} %");

        TreeFigures();
        return 0;
    }

    /// <summary>
    /// Samples the complete SetData call and the frame after it, then repeats the work in
    /// separately timed parts, and finally closes and reopens one chapter to see which rows change
    /// height.
    /// </summary>
    static void TreeFigures()
    {
        using var rt = EngineRuntime.CreateHeadless(ListScreen.Width, ListScreen.Height);
        var tree = ListScreen.Tree(rt);
        var catalogue = ListScreen.Catalogue(500);
        for (int i = 0; i < 20; i++) // warm up (the code reaches its optimised form)
        {
            tree.SetData(new PullDownData(catalogue));
            rt.RunFrame();
        }
        var build = new List<double>();
        var firstFrame = new List<double>();
        var dataTimes = new List<double>();
        var jsonTimes = new List<double>();
        var rowTimes = new List<double>();
        for (int i = 0; i < 30; i++)
        {
            rt.RunFrame(); // the previous rows are destroyed at the end of a frame
            long t0 = Stopwatch.GetTimestamp();
            tree.SetData(new PullDownData(catalogue));
            build.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            t0 = Stopwatch.GetTimestamp();
            rt.RunFrame();
            firstFrame.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);

            // The parts: the tree data, the log line's JSON, the rows.
            rt.RunFrame();
            t0 = Stopwatch.GetTimestamp();
            var data = new PullDownData(catalogue);
            dataTimes.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            t0 = Stopwatch.GetTimestamp();
            _ = JsonUtils.ToJson(data);
            jsonTimes.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            // Assigning the data and calling UpdateView directly times the rows apart from
            // SetData, whose whole cost was sampled above.
            tree.pullDownData = data;
            t0 = Stopwatch.GetTimestamp();
            tree.UpdateView();
            rowTimes.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            rt.RunFrame();
        }
        // Sorted here because the line below reads both the best value, at index 0, and the
        // median.
        build.Sort();
        firstFrame.Sort();
        Console.WriteLine($"catalogue tree, 500 entries (25 chapters of 19 lessons):");
        Console.WriteLine($"  build (tree data and rows) median {build[build.Count / 2]:F2} ms, best {build[0]:F2} ms; first frame after it (layout and draw) median {firstFrame[firstFrame.Count / 2]:F2} ms");
        Console.WriteLine($"    of the build: tree data {Median(dataTimes):F2} ms, the log line's JSON {Median(jsonTimes):F2} ms, rows {Median(rowTimes):F2} ms");

        var rows = tree.Node.GetComponentsInChildren<ItemPanel>();
        // Chapters start where (id - 1) % 20 is 0, so 241 is a chapter, the 13th, with lessons 242
        // to 260 under it.
        var chapter = rows.First(r => r._data?.courseCatalog.id == 241);
        // Heights are keyed by row object, so the same rows can be compared after closing and
        // again after opening.
        var before = rows.ToDictionary(r => r, r => r.Node.RectSize.Y);
        long t1 = Stopwatch.GetTimestamp();
        chapter.CloseChild();
        chapter.isOpen = false;
        // The frame belongs to the measured time and has to run before the heights are read, since
        // it applies the new layout.
        rt.RunFrame();
        double close = Stopwatch.GetElapsedTime(t1).TotalMilliseconds;
        var resized = rows.Where(r => r.Node.RectSize.Y != before[r]).Select(Name).ToList();
        t1 = Stopwatch.GetTimestamp();
        chapter.Open();
        rt.RunFrame();
        double open = Stopwatch.GetElapsedTime(t1).TotalMilliseconds;
        // Compared with the heights from before closing, so 0 means that reopening restored each
        // row exactly.
        var back = rows.Where(r => r.Node.RectSize.Y != before[r]).Select(Name).ToList();
        Console.WriteLine($"  closing chapter {Name(chapter)}: rows resized {resized.Count} of {rows.Count} ({string.Join(", ", resized)}); close and frame {close:F2} ms");
        Console.WriteLine($"  opening it again: {open:F2} ms; rows whose size differs from before closing: {back.Count}");
    }

    /// <summary>One list being flung: its frame times, drawing times and view counts.</summary>
    sealed class ListRun : IDisposable
    {
        readonly EngineRuntime _rt;
        readonly InfiniteList.InfiniteListScrollRect _list;
        readonly List<double> _times = new(), _draws = new();
        readonly int _rows;
        /// <summary>
        /// Kept between Fling calls so that a later round carries on in the direction the last one
        /// ended with.
        /// </summary>
        float _direction = 1;
        int _maxShown;
        /// <summary>
        /// Sums the growth of DrawCount inside Fling only, which leaves out setup and warm-up
        /// draws.
        /// </summary>
        long _drawn;

        public ListRun(int rows)
        {
            _rows = rows;
            _rt = EngineRuntime.CreateHeadless(ListScreen.Width, ListScreen.Height);
            _list = ListScreen.List(_rt, rows);
            for (int i = 0; i < 120; i++) ListScreen.FlingFrame(_rt, _list, ref _direction); // warm up
        }

        public void Fling(int frames)
        {
            long drawsBefore = _rt.DrawCount;
            for (int i = 0; i < frames; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                ListScreen.FlingFrame(_rt, _list, ref _direction);
                _times.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                _draws.Add(_rt.Renderer.LastDrawMilliseconds);
                _maxShown = Math.Max(_maxShown, _list.DisplayElements.Count);
            }
            _drawn += _rt.DrawCount - drawsBefore;
        }

        /// <summary>
        /// Sorts the samples, prints one line for this list and returns the median frame time for
        /// the spread. At least one frame must have been flung, as the indexing fails on empty
        /// lists.
        /// </summary>
        public double Report()
        {
            _times.Sort();
            _draws.Sort();
            int n = _times.Count;
            // With 1200 samples these are indices 600 and 1140 of the sorted times.
            double median = _times[n / 2], p95 = _times[(int)(n * 0.95)];
            int step = _list.Height + _list.Interval;
            // The extra row covers a partly visible one at each edge: a 1334 high view with a step
            // of 200 gives 7 + 1 = 8.
            int inSight = (int)Math.Ceiling(_list.UITransform.Rect.Height / step) + 1;
            Console.WriteLine($"  {_rows,7:N0} rows: frame median {median:F2} ms (drawing {_draws[n / 2]:F2} ms), p95 {p95:F2} ms; {_drawn} of {n} frames drawn; " +
                              $"row views created {_list.CreatedElementCount}, at most {_maxShown} shown at once, up to {inSight} rows in sight");
            return median;
        }

        public void Dispose() => _rt.Dispose();
    }

    /// <summary>
    /// Sorts the caller's list in place and takes the upper middle for an even count: index 15 of
    /// 30.
    /// </summary>
    static double Median(List<double> values)
    {
        values.Sort();
        return values[values.Count / 2];
    }

    /// <summary>
    /// A panel without data, or without a catalogue name, is printed as "root".
    /// </summary>
    static string Name(ItemPanel r) => r._data?.courseCatalog.name ?? "root";
}
