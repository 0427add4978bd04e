/*
 * Checks which types a registry accepts, which registry counts as the instance, and how its
 * factory creates objects. The small classes at the top are the material: some qualify, others are
 * abstract, untagged or carry another tag. Init creates the registered types in order, and Make
 * opens the inherited factory to the tests.
 */
using Qorv.Framework;

namespace Qorv.Framework.Tests.Registry;

public sealed class ThingTagAttribute : ManagerTagAttribute
{
    public ThingTagAttribute(int tag) : base(tag) { }
}

public sealed class OtherTagAttribute : ManagerTagAttribute
{
    public OtherTagAttribute(int tag) : base(tag) { }
}

[ThingTag(2)] public sealed class ThingB { }
[ThingTag(1)] public sealed class ThingA { }
[OtherTag(1)] public sealed class NotAThing { }
[ThingTag(3)] public abstract class AbstractThing { }
public sealed class Untagged { }
[ThingTag(4)] public sealed class Throwing { public Throwing() => throw new InvalidOperationException("boom"); }
[ThingTag(5)] public sealed class ThingWithArgs { public ThingWithArgs(string name) => Name = name; public string Name; }

public sealed class ThingRegistry : ManagerRegistryBase<ThingRegistry, ThingTagAttribute>
{
    public readonly List<object> Made = new();

    public override void Init()
    {
        foreach (var e in Registered) Made.Add(CreateInstance(e.Type));
    }

    public object Make(Type t, params object?[] args) => CreateInstance(t, args);
}

public class ManagerRegistryBaseTests
{
    [Fact]
    public void Keeps_only_concrete_classes_with_its_own_tag_in_offer_order()
    {
        var reg = new ThingRegistry();
        reg.OfferAll(new[] { typeof(ThingB), typeof(Untagged), typeof(NotAThing), typeof(AbstractThing), typeof(ThingA) });

        // Tag 2 stays before tag 1, so registering does not sort by tag.
        Assert.Equal(new[] { new RegisteredType(typeof(ThingB), 2), new RegisteredType(typeof(ThingA), 1) }, reg.Registered);
    }

    [Fact]
    public void The_most_recently_constructed_registry_is_the_instance()
    {
        var first = new ThingRegistry();
        Assert.Same(first, ThingRegistry.Instance);
        var second = new ThingRegistry();
        Assert.Same(second, ThingRegistry.Instance);
    }

    [Fact]
    public void Factory_passes_arguments_and_rethrows_the_constructors_own_error()
    {
        var reg = new ThingRegistry();
        Assert.Equal("x", ((ThingWithArgs)reg.Make(typeof(ThingWithArgs), "x")).Name);

        reg.OfferAll(new[] { typeof(ThingA), typeof(Throwing), typeof(ThingB) });
        // Assert.Throws wants this exact type, so a TargetInvocationException, which reflection
        // normally wraps round a constructor's error, would fail here.
        var e = Assert.Throws<InvalidOperationException>(reg.Init);
        Assert.Equal("boom", e.Message);
        // ThingA was made, Throwing stopped the loop, and ThingB was not reached.
        Assert.Single(reg.Made); // what was made before the failure stays
    }
}
