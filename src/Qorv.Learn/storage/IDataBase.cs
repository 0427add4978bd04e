/// <summary>The settings store behind <c>Engine.DB</c>.</summary>
public interface IDataBase
{
    /// <summary>The stored records of <typeparamref name="T"/>, or null when none are stored.</summary>
    List<T>? Get<T>();

    /// <summary>Stores <paramref name="applicationState"/>, replacing what was stored; true on success.</summary>
    bool Set<T>(T applicationState);
}
