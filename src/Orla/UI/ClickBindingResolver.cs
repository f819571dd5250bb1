/*
 * Turns click bindings, which name a component type and a method as text, into calls that can be
 * made without further lookup. ResolveAll walks an object tree and has each button resolve its own
 * bindings; Resolve handles one binding, checking its fields, then finding the component, the
 * overload and the argument in that order. Fit scores each overload against the argument, and
 * ClickCall.Create builds the delegate for the winner. A failed step returns null with a readable
 * reason instead of throwing. The class keeps no state between calls.
 */
using System.Reflection;
using System.Text;

namespace Orla.UI;

/// <summary>
/// Turns <see cref="ClickBinding"/>s into <see cref="ClickCall"/>s: finds the component, the public method and the
/// argument, and reports in the log, once, each binding that does not resolve.
/// </summary>
internal static class ClickBindingResolver
{
    /// <summary>Resolves the bindings of every button in <paramref name="root"/>'s hierarchy; problems name <paramref name="file"/>.</summary>
    public static void ResolveAll(SceneObject root, string file)
    {
        foreach (var button in root.GetComponents<Button>())
        {
            button.ResolveClickBindings(file, null);
        }

        // Recursion goes depth first through the children, with no test for active objects, so
        // buttons on hidden panels are resolved too.
        for (int i = 0; i < root.Transform.ChildCount; i++)
        {
            ResolveAll(root.Transform.GetChild(i).SceneObject, file);
        }
    }

    /// <summary>
    /// The call for <paramref name="binding"/>, or null with the reason in <paramref name="problem"/>.
    /// </summary>
    public static ClickCall? Resolve(ClickBinding? binding, out string? problem)
    {
        // Stays null on success; each path below that returns null sets it first, so callers can
        // rely on exactly one of the two being non-null.
        problem = null;
        if (binding == null)
        {
            problem = "the binding is empty (null)";
            return null;
        }

        if (binding.Target == null)
        {
            problem = "no target object";
            return null;
        }

        if (binding.Target.IsDestroyed)
        {
            problem = $"the target object '{binding.Target.Name}' was destroyed";
            return null;
        }

        if (string.IsNullOrWhiteSpace(binding.ComponentType))
        {
            problem = "no component type";
            return null;
        }

        if (string.IsNullOrWhiteSpace(binding.Operation))
        {
            problem = "no operation";
            return null;
        }

        // Fit looks at the argument fields in a fixed order and stops at the first one set, so a
        // second argument would be silently ignored if it got past this check.
        if (binding.ArgumentCount > 1)
        {
            problem = "more than one argument is set; an operation takes at most one";
            return null;
        }

        Component? target = FindComponent(binding.Target, binding.ComponentType);
        if (target == null)
        {
            problem = $"'{binding.Target.Name}' has no component {binding.ComponentType}";
            return null;
        }

        // Overloads are gathered before any is judged, so that a failure message can list them
        // all.
        var candidates = new List<MethodInfo>();
        foreach (var method in target.GetType().GetMethods(BindingFlags.Public | BindingFlags.Instance))
        {
            // The name match is case-sensitive, and inherited public methods count. Open generic
            // methods are left out because a binding has no way to give their type arguments.
            if (method.Name == binding.Operation && !method.ContainsGenericParameters)
            {
                candidates.Add(method);
            }
        }

        if (candidates.Count == 0)
        {
            problem = $"{target.GetType().Name} has no public method {binding.Operation}";
            return null;
        }

        MethodInfo? best = null;
        Type? bestParameter = null;
        object? bestArgument = null;
        // Starting at 0 with a strict comparison below means an overload of rank 0 is never
        // chosen, and among equal ranks the first one met stays. With IntArgument 5 and overloads
        // taking float and int, the ranks are 2 and 3, so int wins in either order.
        int bestRank = 0;
        string? argumentProblem = null;
        foreach (var method in candidates)
        {
            var parameters = method.GetParameters();
            if (binding.ArgumentCount == 0)
            {
                if (parameters.Length == 0)
                {
                    // bestParameter stays null here, which tells ClickCall.Create to build a
                    // delegate without a parameter.
                    best = method;
                    bestRank = int.MaxValue;
                    break;
                }

                continue;
            }

            // By-reference parameters are refused because their types cannot be type arguments of
            // the Action and Func delegates that ClickCall builds.
            if (parameters.Length != 1 || parameters[0].ParameterType.IsByRef || parameters[0].IsOut)
            {
                continue;
            }

            Type parameterType = parameters[0].ParameterType;
            int rank = Fit(binding, parameterType, out object? argument, out string? why);
            // Keeps the first specific reason, such as an unknown enum name. It is used only if no
            // overload fits, so one that rejects the argument does no harm when another accepts
            // it.
            argumentProblem ??= why;
            if (rank > bestRank)
            {
                (best, bestParameter, bestArgument, bestRank) = (method, parameterType, argument, rank);
            }
        }

        if (best == null)
        {
            string operation = target.GetType().Name + "." + binding.Operation;
            problem = argumentProblem
                ?? (binding.ArgumentCount == 0
                    ? $"{operation} needs an argument; it takes {Signatures(candidates)}"
                    : $"{operation} does not take {DescribeArgumentKind(binding)}; it takes {Signatures(candidates)}");
            return null;
        }

        // Building the delegate can throw ArgumentException for a signature it cannot bind; that
        // becomes a reported problem, while other exception types pass through to the caller.
        try
        {
            return ClickCall.Create(target, best, bestParameter, bestArgument, $"{binding} on '{binding.Target.Name}'");
        }
        catch (ArgumentException e)
        {
            problem = $"{target.GetType().Name}.{binding.Operation} cannot be bound: {e.Message}";
            return null;
        }
    }

    /// <summary>The path of <paramref name="obj"/> from the root of its hierarchy ("Lobby/GradeSelect/Grade3").</summary>
    public static string PathOf(SceneObject obj)
    {
        var names = new List<string>();
        for (Transform? t = obj.Transform; t != null; t = t.Parent)
        {
            names.Add(t.SceneObject.Name);
        }

        names.Reverse();
        return string.Join("/", names);
    }

    /// <summary>
    /// The outer loop runs over components, so the first one with a matching type or base type
    /// wins, even if a later one matches by its own type. The walk stops before Component itself,
    /// so that name matches nothing.
    /// </summary>
    private static Component? FindComponent(SceneObject target, string typeName)
    {
        var components = target.GetComponents<Component>();
        foreach (var component in components)
        {
            for (Type? type = component.GetType(); type != null && type != typeof(Component); type = type.BaseType)
            {
                if (type.Name == typeName || ComponentRegistry.FullName(type) == typeName)
                {
                    return component;
                }
            }
        }

        return null;
    }

    // How directly the argument fits a parameter: 3 exactly, 2 through a conversion (a widening number, an object's
    // component, a component's object), 0 not at all.
    private static int Fit(ClickBinding binding, Type parameter, out object? argument, out string? problem)
    {
        argument = null;
        problem = null;
        // The number is converted to the parameter's exact type before boxing, as ClickCall stores
        // it in a field of that type. A float holds whole numbers exactly only up to 16777216, so
        // 16777217 arrives as 16777216.
        if (binding.IntArgument is int i)
        {
            (argument, int rank) = parameter == typeof(int) ? ((object?)i, 3)
                : parameter == typeof(long) ? ((long)i, 2)
                : parameter == typeof(float) ? ((float)i, 2)
                : parameter == typeof(double) ? ((double)i, 2)
                : (null, 0);
            return rank;
        }

        if (binding.FloatArgument is float f)
        {
            (argument, int rank) = parameter == typeof(float) ? ((object?)f, 3) : parameter == typeof(double) ? ((double)f, 2) : (null, 0);
            return rank;
        }

        if (binding.BoolArgument is bool b)
        {
            // Set even when the rank is 0; the caller reads the argument only for a rank above its
            // best so far.
            argument = b;
            return parameter == typeof(bool) ? 3 : 0;
        }

        if (binding.StringArgument is { } s)
        {
            argument = s;
            return parameter == typeof(string) ? 3 : 0;
        }

        if (binding.EnumArgument is { } name)
        {
            if (!parameter.IsEnum)
            {
                return 0;
            }

            // TryParse also accepts numeric text, so IsDefined rejects values without a member.
            // Flags enums skip that test because a combination need not be a member: "A, B" with
            // values 1 and 2 gives 3.
            if (Enum.TryParse(parameter, name, ignoreCase: false, out object? value) && value != null
                && (parameter.IsDefined(typeof(FlagsAttribute)) || Enum.IsDefined(parameter, value)))
            {
                argument = value;
                return 3;
            }

            problem = $"\"{name}\" is not a member of {parameter.Name} ({string.Join(", ", Enum.GetNames(parameter))})";
            return 0;
        }

        if (binding.ObjectArgument is { } obj)
        {
            if (parameter == typeof(SceneObject))
            {
                argument = obj;
                return 3;
            }

            if (parameter == typeof(Transform))
            {
                argument = obj.Transform;
                return 3;
            }

            if (typeof(Component).IsAssignableFrom(parameter) || parameter.IsInterface)
            {
                argument = obj.GetComponent(parameter);
                if (argument != null)
                {
                    return 2;
                }

                problem = $"the argument '{obj.Name}' has no {parameter.Name}";
            }

            return 0;
        }

        if (binding.ComponentArgument is { } component)
        {
            // Also true for a parameter typed as a base class or interface of the component, so
            // those rank 3 as well.
            if (parameter.IsInstanceOfType(component))
            {
                argument = component;
                return 3;
            }

            // Tested before the component's object or transform is read below.
            if (component.IsDestroyed)
            {
                problem = "the component argument was destroyed";
                return 0;
            }

            if (parameter == typeof(SceneObject))
            {
                argument = component.SceneObject;
                return 2;
            }

            if (parameter == typeof(Transform))
            {
                argument = component.Transform;
                return 2;
            }
        }

        return 0;
    }

    /// <summary>
    /// Expects one argument to be set: the last branch reads ComponentArgument without a null
    /// check.
    /// </summary>
    private static string DescribeArgumentKind(ClickBinding binding) =>
        binding.IntArgument.HasValue ? "an int argument"
        : binding.FloatArgument.HasValue ? "a float argument"
        : binding.BoolArgument.HasValue ? "a bool argument"
        : binding.StringArgument != null ? "a string argument"
        : binding.EnumArgument != null ? "an enum argument"
        : binding.ObjectArgument != null ? "a scene object argument"
        : $"a {binding.ComponentArgument!.GetType().Name} argument";

    /// <summary>
    /// Uses runtime type names, so overloads without parameters and with an int and a string read
    /// "() or (Int32, String)".
    /// </summary>
    private static string Signatures(List<MethodInfo> methods)
    {
        var text = new StringBuilder();
        foreach (var method in methods)
        {
            if (text.Length > 0)
            {
                text.Append(" or ");
            }

            text.Append('(');
            var parameters = method.GetParameters();
            for (int i = 0; i < parameters.Length; i++)
            {
                text.Append(i > 0 ? ", " : string.Empty).Append(parameters[i].ParameterType.Name);
            }

            text.Append(')');
        }

        return text.ToString();
    }
}
