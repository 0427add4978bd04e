using BenchmarkDotNet.Attributes;
using InfiniteList;
using Qorv.Engine;

namespace Qorv.Bench;

/// <summary>
/// A frame of the recycling list being flung (rows leave and enter, views are recycled, the
/// screen is redrawn) for lists of 1,000, 10,000 and 100,000 cover rows: the cost should not
/// depend on the number of rows.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class ListBenchmarks
{
    private EngineRuntime _rt = null!;
    private InfiniteListScrollRect _list = null!;
    private float _direction = 1;

    [Params(1_000, 10_000, 100_000)]
    public int Rows;

    [GlobalSetup]
    public void Setup()
    {
        _rt = EngineRuntime.CreateHeadless(ListScreen.Width, ListScreen.Height);
        _list = ListScreen.List(_rt, Rows);
    }

    [GlobalCleanup]
    public void Cleanup() => _rt.Dispose();

    [Benchmark]
    public void FlingFrame() => ListScreen.FlingFrame(_rt, _list, ref _direction);
}
