using BenchmarkDotNet.Attributes;
using Qorv.Engine;

namespace Qorv.Bench;

/// <summary>Building the catalogue tree of a course with 500 entries (25 chapters of 19 lessons), rows and layout included.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class TreeBenchmarks
{
    private EngineRuntime _rt = null!;
    private PullDownList _tree = null!;
    private List<CourseCatalog> _catalogue = null!;

    [GlobalSetup]
    public void Setup()
    {
        _rt = EngineRuntime.CreateHeadless(ListScreen.Width, ListScreen.Height);
        _tree = ListScreen.Tree(_rt);
        _catalogue = ListScreen.Catalogue(500);
    }

    [GlobalCleanup]
    public void Cleanup() => _rt.Dispose();

    [Benchmark]
    public void Build500()
    {
        _tree.SetData(new PullDownData(_catalogue));
        _rt.RunFrame();
    }
}
