using System.Reflection;

namespace Kesto;

/// <summary>Reflection shortcuts over members and types.</summary>
public static class TypeExtensions
{
    /// <summary>The value of the field or property on <paramref name="obj"/>; none for other members or no member.</summary>
    public static object? GetValue(this MemberInfo? member, object? obj) => member switch
    {
        FieldInfo field => field.GetValue(obj),
        PropertyInfo property when property.GetIndexParameters().Length == 0 => property.GetValue(obj),
        _ => null,
    };

    /// <summary>The type of the field or property; none otherwise.</summary>
    public static Type? GetMemberType(this MemberInfo? member) => member switch
    {
        FieldInfo field => field.FieldType,
        PropertyInfo property => property.PropertyType,
        _ => null,
    };

    /// <summary>Whether the type (inherited attributes included) carries an attribute of class <typeparamref name="T"/>.</summary>
    public static bool HasAttribute<T>(this Type type)
        where T : Attribute => type.IsDefined(typeof(T), inherit: true);

    /// <summary>The first attribute of class <typeparamref name="T"/> on the type, inherited included, or none.</summary>
    public static T? GetAttribute<T>(this Type type)
        where T : Attribute => type.GetCustomAttributes(typeof(T), inherit: true).OfType<T>().FirstOrDefault();
}
