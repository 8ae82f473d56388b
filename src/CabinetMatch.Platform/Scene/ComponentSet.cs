namespace CabinetMatch.Platform.Scene;

/// <summary>Live components of one kind (for example every enabled renderer), in registration order.</summary>
public sealed class ComponentSet<T> where T : Component
{
    private readonly List<T> _items = new();

    public IReadOnlyList<T> Items => _items;
    public int Count => _items.Count;

    public void Add(T item)
    {
        if (!_items.Contains(item)) _items.Add(item);
    }

    public void Remove(T item) => _items.Remove(item);
}
