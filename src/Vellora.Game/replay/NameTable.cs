namespace Vellora.Game;

/// <summary>Object paths and placement names, each written once and then referred to by its index.</summary>
public sealed class NameTable
{
    private readonly Dictionary<string, int> index = new(StringComparer.Ordinal);
    private readonly List<string> names = new();

    public int IndexOf(string name)
    {
        if (index.TryGetValue(name, out int i)) return i;
        i = names.Count;
        names.Add(name);
        index[name] = i;
        return i;
    }

    public void Clear()
    {
        index.Clear();
        names.Clear();
    }

    public string[] ToArray() => names.ToArray();
}
