namespace Tolmar.Various;

/// <summary>A key and a value that serialise by field name ("Obj", "Key").</summary>
[Serializable]
public class StringObjectPair<T>
{
    public T Obj = default!;
    public string Key = string.Empty;

    public StringObjectPair()
    {
    }

    public StringObjectPair(string key, T obj)
    {
        Key = key;
        Obj = obj;
    }
}
