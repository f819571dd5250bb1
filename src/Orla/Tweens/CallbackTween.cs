namespace Orla.Tweens;

/// <summary>A zero-length tween that runs an action once when its time is reached.</summary>
public sealed class CallbackTween : Tween
{
    private readonly Action _action;

    public CallbackTween(Action action)
    {
        _action = action ?? throw new ArgumentNullException(nameof(action));
    }

    internal override void Render(float time)
    {
        if (IsComplete)
        {
            return;
        }

        try
        {
            _action();
        }
        catch (Exception exception)
        {
            Log.Exception(exception, "Tween callback");
        }
    }
}
