namespace CabinetMatch.Platform.Scene;

/// <summary>Live components of one kind (for example every enabled renderer), in registration order.</summary>
public sealed class ComponentSet<T> where T : Component
{
    private readonly List<T> _items = new();

    /// <summary>The members in registration order.</summary>
    public ReadOnlyListView<T> Items => new(_items);

    /// <summary>Number of members.</summary>
    public int Count => _items.Count;

    /// <summary>Adds a member once.</summary>
    public void Add(T item)
    {
        if (!_items.Contains(item)) _items.Add(item);
    }

    /// <summary>Removes a member; absent ones are ignored.</summary>
    public void Remove(T item) => _items.Remove(item);
}
