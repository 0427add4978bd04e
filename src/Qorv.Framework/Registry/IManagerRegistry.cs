namespace Qorv.Framework;

/// <summary>What the launch needs from a registry: offer it types, initialise it, start it.</summary>
public interface IManagerRegistry
{
    /// <summary>Keeps <paramref name="type"/> if it carries this registry's tag; returns whether it did.</summary>
    bool Offer(Type type);

    /// <summary>Runs once after every type was offered (creates the registered objects).</summary>
    void Init();

    /// <summary>Runs once after the start-up hooks and the completion callbacks.</summary>
    void Start();
}
