using System.Globalization;

namespace Orla.UI;

/// <summary>
/// A click handler stored as data, so that a template can wire a <see cref="Button"/> to an operation of a component
/// without code: on click the button calls the public instance method <see cref="Operation"/> of the first component
/// on <see cref="Target"/> whose type (or a base type) is named <see cref="ComponentType"/>, with no argument or with
/// the one argument that is set. The button resolves a binding once (when its template is read, when it is
/// instantiated, or at the first click for one built in code) into a cached delegate; one that does not resolve is
/// reported in the log with the file, the object and the operation, and does nothing on click.
/// <para>
/// Of the argument fields at most one is set (non-null): <see cref="IntArgument"/> (for an int, long, float or
/// double parameter), <see cref="FloatArgument"/> (float or double), <see cref="BoolArgument"/>,
/// <see cref="StringArgument"/>, <see cref="EnumArgument"/> (the name of a member of the parameter's enum type),
/// <see cref="ObjectArgument"/> (for a <see cref="SceneObject"/>, <see cref="Orla.Transform"/> or component parameter:
/// the object, its transform or its first component of the parameter's type) or <see cref="ComponentArgument"/> (for
/// a parameter the component fits, or its object or transform). Overloads are told apart by the argument: a method
/// without parameters for no argument, otherwise the overload whose parameter takes the argument most directly.
/// </para>
/// <para>
/// Instantiation copies bindings with the button, and references to objects and components inside the copied
/// hierarchy (<see cref="Target"/>, <see cref="ObjectArgument"/>, <see cref="ComponentArgument"/>) point to the copy's
/// own, so a copied window's buttons call the copied window.
/// </para>
/// </summary>
[Serializable]
public sealed class ClickBinding
{
    /// <summary>The object that carries the component to call.</summary>
    public SceneObject? Target;

    /// <summary>The component's type name: short ("VlWindow_Lobby") or full ("Kesto.Vellora.VlWindow_Lobby"), or a base type's.</summary>
    public string ComponentType = string.Empty;

    /// <summary>The name of the public method to call.</summary>
    public string Operation = string.Empty;

    /// <summary>A whole-number argument, or null.</summary>
    public int? IntArgument;

    /// <summary>A floating-point argument, or null.</summary>
    public float? FloatArgument;

    /// <summary>A boolean argument, or null.</summary>
    public bool? BoolArgument;

    /// <summary>A text argument, or null.</summary>
    public string? StringArgument;

    /// <summary>The name of an enum member, for a parameter of that enum type ("Normal", or "A, B" for flags), or null.</summary>
    public string? EnumArgument;

    /// <summary>A scene object argument (also passed as its transform or one of its components), or null.</summary>
    public SceneObject? ObjectArgument;

    /// <summary>A component argument (also passed as its object or transform), or null.</summary>
    public Component? ComponentArgument;

    /// <summary>An empty binding (the fields are set afterwards, as a template reader does).</summary>
    public ClickBinding()
    {
    }

    /// <summary>A binding to <paramref name="operation"/> of the component named <paramref name="componentType"/> on <paramref name="target"/>, without argument.</summary>
    public ClickBinding(SceneObject target, string componentType, string operation)
    {
        Target = target;
        ComponentType = componentType;
        Operation = operation;
    }

    /// <summary>A binding to <paramref name="operation"/> of <paramref name="component"/> (named by its full type name), without argument.</summary>
    public static ClickBinding For(Component component, string operation)
    {
        ArgumentNullException.ThrowIfNull(component);
        return new ClickBinding(component.SceneObject, ComponentRegistry.FullName(component.GetType()), operation);
    }

    /// <summary>How many argument fields are set (a binding that resolves has 0 or 1).</summary>
    public int ArgumentCount =>
        (IntArgument.HasValue ? 1 : 0) + (FloatArgument.HasValue ? 1 : 0) + (BoolArgument.HasValue ? 1 : 0)
        + (StringArgument != null ? 1 : 0) + (EnumArgument != null ? 1 : 0) + (ObjectArgument != null ? 1 : 0)
        + (ComponentArgument != null ? 1 : 0);

    /// <summary>"ComponentType.Operation(argument)", as the log names the binding.</summary>
    public override string ToString() => $"{ComponentType}.{Operation}({DescribeArgument()})";

    private string DescribeArgument()
    {
        var parts = new List<string>(1);
        if (IntArgument is int i)
        {
            parts.Add(i.ToString(CultureInfo.InvariantCulture));
        }

        if (FloatArgument is float f)
        {
            parts.Add(f.ToString("R", CultureInfo.InvariantCulture));
        }

        if (BoolArgument is bool b)
        {
            parts.Add(b ? "true" : "false");
        }

        if (StringArgument != null)
        {
            parts.Add("\"" + StringArgument + "\"");
        }

        if (EnumArgument != null)
        {
            parts.Add(EnumArgument);
        }

        if (ObjectArgument != null)
        {
            parts.Add("'" + ObjectArgument.Name + "'");
        }

        if (ComponentArgument != null)
        {
            parts.Add(ComponentArgument.ToString());
        }

        return string.Join(", ", parts);
    }
}
