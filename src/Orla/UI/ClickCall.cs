namespace Orla.UI;

/// <summary>
/// A resolved <see cref="ClickBinding"/>: a delegate bound to the target component, with its argument stored in
/// its own type, so a click calls it without reflection, boxing or allocation.
/// </summary>
internal abstract class ClickCall
{
    protected ClickCall(Component target, string description)
    {
        Target = target;
        Description = description;
    }

    /// <summary>The component the operation is called on.</summary>
    public Component Target { get; }

    /// <summary>How the log names the call.</summary>
    public string Description { get; }

    /// <summary>Calls the operation.</summary>
    public abstract void Invoke();

    /// <summary>A call of <paramref name="method"/> on <paramref name="target"/> with no argument or the one given.</summary>
    public static ClickCall Create(Component target, System.Reflection.MethodInfo method, Type? parameterType, object? argument, string description)
    {
        bool returnsVoid = method.ReturnType == typeof(void);
        Type callType;
        Type delegateType;
        if (parameterType == null)
        {
            callType = returnsVoid ? typeof(ActionCall) : typeof(FuncCall<>).MakeGenericType(method.ReturnType);
            delegateType = returnsVoid ? typeof(Action) : typeof(Func<>).MakeGenericType(method.ReturnType);
        }
        else
        {
            callType = returnsVoid
                ? typeof(ActionCall<>).MakeGenericType(parameterType)
                : typeof(FuncCall<,>).MakeGenericType(parameterType, method.ReturnType);
            delegateType = returnsVoid
                ? typeof(Action<>).MakeGenericType(parameterType)
                : typeof(Func<,>).MakeGenericType(parameterType, method.ReturnType);
        }

        var function = Delegate.CreateDelegate(delegateType, target, method);
        object?[] arguments = parameterType == null
            ? new object?[] { target, description, function }
            : new object?[] { target, description, function, argument };
        return (ClickCall)Activator.CreateInstance(callType, arguments)!;
    }

    // A task an operation returns is not awaited (a click starts it); one that failed at once is logged here.
    private static void Report<TResult>(TResult result, string description)
    {
        if (result is Task { IsFaulted: true } task)
        {
            Log.Exception(task.Exception!, "Click binding " + description);
        }
    }

    private sealed class ActionCall(Component target, string description, Action action) : ClickCall(target, description)
    {
        public override void Invoke() => action();
    }

    private sealed class ActionCall<T>(Component target, string description, Action<T> action, T argument) : ClickCall(target, description)
    {
        public override void Invoke() => action(argument);
    }

    private sealed class FuncCall<TResult>(Component target, string description, Func<TResult> function) : ClickCall(target, description)
    {
        public override void Invoke() => Report(function(), Description);
    }

    private sealed class FuncCall<T, TResult>(Component target, string description, Func<T, TResult> function, T argument) : ClickCall(target, description)
    {
        public override void Invoke() => Report(function(argument), Description);
    }
}
