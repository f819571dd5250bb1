namespace Kesto;

/// <summary>Base of list-item components created with <see cref="KWindow_base.AddListItem{T}"/>.</summary>
public class KListItem_base : KObject
{
}
