namespace Orla;

/// <summary>
/// Components that take one per-frame hook, in the order they were added. Removal is lazy (destroyed entries
/// are skipped and compacted between frames), so a dispatch can walk it by index while hooks add or destroy.
/// </summary>
internal sealed class ComponentList
{
    private static readonly Predicate<Component> s_isDestroyed = static c => c._destroyed;
    private readonly List<Component> _items = new();
    private bool _dirty;

    public int Count => _items.Count;

    public Component this[int index] => _items[index];

    public void Add(Component c) => _items.Add(c);

    public void MarkDirty() => _dirty = true;

    public void Compact()
    {
        if (_dirty)
        {
            _items.RemoveAll(s_isDestroyed);
            _dirty = false;
        }
    }

    public void Clear()
    {
        _items.Clear();
        _dirty = false;
    }
}
