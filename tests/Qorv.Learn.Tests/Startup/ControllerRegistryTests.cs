/*
 * Checks the controller registry, from offering tagged types through Init to lookup by id, and the
 * two singleton base classes. The small controllers at the top carry tags that set up the cases:
 * two different ids, a duplicate id and a constructor that throws. Types are only offered by the
 * Registry helper; nothing is constructed until Init runs, so each test decides when creation, and
 * its logging, happens.
 */
using com.qorv.game;
using Qorv.Framework;

namespace Qorv.Learn.Tests.Startup;

[ControlerManager(ControllerManagerEnum.Cookie)]
public sealed class FakeCookie : IControlerManager { }

[ControlerManager(ControllerManagerEnum.Login)]
public sealed class FakeLogin : IControlerManager { }

/// <summary>
/// Shares the Cookie id with FakeCookie and counts its constructions, so a test can tell "skipped"
/// from "built and then dropped".
/// </summary>
[ControlerManager(ControllerManagerEnum.Cookie)]
public sealed class SecondCookie : IControlerManager
{
    public static int Made;
    public SecondCookie() => Made++;
}

[ControlerManager(ControllerManagerEnum.Examination)]
public sealed class FailingController : IControlerManager
{
    public FailingController() => throw new InvalidOperationException("constructor failed");
}

[Collection(StartupCollection.Name)]
public class ControllerRegistryTests
{
    /// <summary>
    /// Offers the types in the given order without calling Init; the caller must do that before any
    /// lookup.
    /// </summary>
    private static ControllerManagerManager Registry(params Type[] types)
    {
        var reg = new ControllerManagerManager();
        reg.OfferAll(types);
        return reg;
    }

    [Fact]
    public void Init_creates_one_controller_per_tag_in_collection_order_and_logs_each_in_green()
    {
        // The counter is static and outlives a test, so it is reset before use.
        SecondCookie.Made = 0;
        // The string type has no tag and must be passed over without a log line.
        var reg = Registry(typeof(FakeCookie), typeof(string), typeof(FakeLogin), typeof(SecondCookie));
        using var log = FrameworkLog.Capture();

        reg.Init();

        // Cookie logs 3 and Login logs 0, so the order is that of the offered list and not of the
        // ids.
        Assert.Equal(new (string, string?)[] { ("create ControlerManage:3", "green"), ("create ControlerManage:0", "green") },
            log.Entries.Select(e => (e.Message, e.Color)));
        Assert.IsType<FakeCookie>(reg.controlers[ControllerManagerEnum.Cookie]);
        Assert.Equal(0, SecondCookie.Made); // the duplicate is skipped without being built
        Assert.Same(reg, ControllerManagerManager.Instance);
    }

    [Fact]
    public void Lookup_returns_the_controller_null_silently_for_a_wrong_type_and_logs_a_missing_id()
    {
        var reg = Registry(typeof(FakeCookie));
        reg.Init();
        // Opened after Init, so the creation line does not count against the empty log expected
        // below.
        using var log = FrameworkLog.Capture();

        Assert.IsType<FakeCookie>(reg.GetController<FakeCookie>(ControllerManagerEnum.Cookie));
        Assert.Null(reg.GetController<FakeLogin>(ControllerManagerEnum.Cookie));
        Assert.Empty(log.Entries);

        Assert.Null(reg.GetController<IControlerManager>(ControllerManagerEnum.Sqlite));
        Assert.Equal(new[] { "missing ControlerManage: Sqlite" }, log.Errors);
    }

    [Fact]
    public void A_failing_constructor_propagates_and_earlier_controllers_stay()
    {
        var reg = Registry(typeof(FakeLogin), typeof(FailingController), typeof(FakeCookie));

        // Init builds controllers one at a time: Login is stored, the second constructor throws,
        // and FakeCookie is never reached, leaving Login as the only key.
        var e = Assert.Throws<InvalidOperationException>(reg.Init);

        Assert.Equal("constructor failed", e.Message);
        Assert.Equal(new[] { ControllerManagerEnum.Login }, reg.controlers.Keys);
    }

    private sealed class Made : SingletonI<Made> { }

    private sealed class Lazy : Singleton<Lazy>
    {
        public static int Count;
        public Lazy() => Interlocked.Increment(ref Count);
    }

    [Fact]
    public void Singletons_SingletonI_publishes_the_latest_and_Singleton_creates_once_across_threads()
    {
        // Nothing has constructed Made yet, so the instance is null; each construction then
        // replaces the published one, and b wins over a.
        Assert.Null(SingletonI<Made>.Instance);
        var a = new Made();
        var b = new Made();
        Assert.Same(b, Made.Instance);
        Assert.NotSame(a, b);

        // Sixteen calls may race for the first creation. The constructor counts with Interlocked
        // so that a double creation could not be hidden by a lost increment.
        var all = new Lazy[16];
        Parallel.For(0, all.Length, i => all[i] = Lazy.getInstance());
        Assert.Equal(1, Lazy.Count);
        Assert.All(all, x => Assert.Same(all[0], x));
    }
}
