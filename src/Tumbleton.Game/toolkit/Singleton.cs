namespace Corvane.Utils;

/// <summary>Find-or-create access to the one instance of a plain class (main thread only, no locking).</summary>
public class Singleton<T> where T : class, new()
{
    protected static T? singleton;

    protected Singleton()
    {
    }

    public static T Instance => singleton ??= new T();

    public static T instance => Instance;
}
